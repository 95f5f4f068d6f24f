// Named layers (0..31) and layer masks. Tags are free text and need no declaration.
namespace Engine;

public static class LayerMask
{
    /// <summary>Layer index of a name, −1 when no layer has it.</summary>
    public static int NameToLayer(string layerName) => Layers.IndexOf(layerName);

    /// <summary>Name of a layer, "" when unnamed or out of range.</summary>
    public static string LayerToName(int layer) => Layers.Name(layer);

    /// <summary>Mask with a bit set for each named layer; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = Layers.IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>True when `mask` includes `layer`.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31u && (mask & (1 << layer)) != 0;

    public const int Everything = -1;
    public const int Nothing = 0;
}

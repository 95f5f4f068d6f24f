// Named layers (0..31) and layer masks. Tags are free text and need no declaration.
namespace Engine;

public static class Layers
{
    static readonly string[] s_names = new string[32];

    static Layers() => Reset();

    /// <summary>Names a layer (the built-in 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
    /// 4 "Water", 5 "UI" can be renamed too).</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index > 31u) throw new ArgumentOutOfRangeException(nameof(index), "Layers are numbered 0..31.");
        s_names[index] = name ?? "";
    }

    public static string Name(int index) => (uint)index <= 31u ? s_names[index] : "";

    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }
}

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

// The names of the 32 layers; the built-in ones are named from the start.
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

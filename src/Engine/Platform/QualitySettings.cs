// Quality settings that the renderer and the client read. Plain values; nothing here acts.
namespace Engine;

public enum AnisotropicFiltering
{
    Disable,
    Enable,
    ForceEnable,
}

public static class QualitySettings
{
    /// <summary>Names of the quality levels, lowest first.</summary>
    public static string[] Names { get; set; } = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    static int s_level = 3;

    /// <summary>The current level, an index into <see cref="Names"/> (clamped).</summary>
    public static int Level
    {
        get => s_level;
        set => s_level = Math.Clamp(value, 0, Math.Max(0, Names.Length - 1));
    }

    public static int GetQualityLevel() => Level;
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) => Level = level;

    /// <summary>Multisample count: 0, 2, 4 or 8. The window host reads it once, when it opens
    /// the window (any value from 2 up gives 4x multisampling).</summary>
    public static int AntiAliasing { get; set; }
    public static AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;
    /// <summary>Mip levels dropped from every texture (0 = full size).</summary>
    public static int MasterTextureLimit { get; set; }
    /// <summary>0 = no vertical sync; 1 = every vertical blank; 2 = every second one. The window
    /// host paces frames by Application.TargetFrameRate and does not apply this.</summary>
    public static int VSyncCount { get; set; }

    internal static void Reset()
    {
        Names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];
        s_level = 3;
        AntiAliasing = 0;
        AnisotropicFiltering = AnisotropicFiltering.Enable;
        MasterTextureLimit = 0;
        VSyncCount = 0;
    }
}

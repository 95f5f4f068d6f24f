// Bounds on what one bundle may make the loader allocate, checked before anything is allocated:
// the manifest, the entries, an image's pixels, a template's text. A bundle or entry past a
// bound is refused with a logged error. The client sets these from its deployment settings at
// start-up; the values here are the defaults.
namespace Engine;

public static class ContentLimits
{
    /// <summary>Most entries one bundle's manifest may list.</summary>
    public static int MaxEntries { get; set; } = 65_536;

    /// <summary>Most bytes of one bundle's manifest.</summary>
    public static int MaxManifestBytes { get; set; } = 16 << 20;

    /// <summary>Most bytes of one entry's data.</summary>
    public static long MaxEntryBytes { get; set; } = 256L << 20;

    /// <summary>Most pixels (width × height) of one image.</summary>
    public static long MaxImagePixels { get; set; } = 16L << 20;

    /// <summary>Most bytes of one template's or scene's text.</summary>
    public static long MaxTemplateBytes { get; set; } = 16L << 20;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        MaxEntries = 65_536;
        MaxManifestBytes = 16 << 20;
        MaxEntryBytes = 256L << 20;
        MaxImagePixels = 16L << 20;
        MaxTemplateBytes = 16L << 20;
    }
}

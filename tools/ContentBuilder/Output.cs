// The builder's output layout: <out>/assets/*.asset and <out>/resources/..., and when asked the
// demo web service's files.
namespace ContentBuilder;

public static class Output
{
    public const string BundleFolder = "assets";
    public const string ResourceFolder = "resources";

    public static bool WriteAll(string contentDir, string outputDir, string? resourceDir = null, string? webDir = null)
    {
        var bundles = Path.Combine(outputDir, BundleFolder);
        // Creates the output folder too when it is missing, since the path runs through it, and
        // does nothing when both exist.
        Directory.CreateDirectory(bundles);
        bool ok = DemoBundles.WriteAll(bundles);
        // This &= does not short-circuit, so a writer that returns false does not stop the later
        // ones, yet the final result is still false.
        ok &= LoaderDemoBundles.WriteAll(bundles);
        ok &= SoundBundles.WriteAll(bundles);
        ok &= WorldDemoBundles.WriteAll(bundles);
        ok &= PostDemoBundles.WriteAll(bundles);
        ok &= SceneDependContent.WriteAll(bundles);
        ok &= EffectDemoBundles.WriteAll(bundles);
        ok &= AnimDemoBundles.WriteAll(bundles);
        ok &= BuiltinResources.WriteAll(contentDir, resourceDir ?? Path.Combine(outputDir, ResourceFolder));
        ok &= HudDemoBundles.WriteAll(contentDir, bundles, resourceDir ?? Path.Combine(outputDir, ResourceFolder));
        // Without a web folder this step is left out and the result stays as it was.
        if (webDir != null) ok &= DemoWebContent.WriteAll(contentDir, webDir);
        return ok;
    }
}

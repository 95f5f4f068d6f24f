// The builder's output layout: <out>/assets/*.asset and <out>/resources/...
namespace ContentBuilder;

public static class Output
{
    public const string BundleFolder = "assets";
    public const string ResourceFolder = "resources";

    public static bool WriteAll(string contentDir, string outputDir)
    {
        var bundles = Path.Combine(outputDir, BundleFolder);
        Directory.CreateDirectory(bundles);
        bool ok = DemoBundles.WriteAll(bundles);
        ok &= BuiltinResources.WriteAll(contentDir, Path.Combine(outputDir, ResourceFolder));
        return ok;
    }
}

// The camera-effect demo's content: a lit pad that a unit stands on to show its texture shadow
// (a skinned renderer without bones, so that the shadow map hands it the light's data too).
using Engine;

namespace ContentBuilder;

public static class PostDemoBundles
{
    public const string ShadowPad = "demo_shadow_pad";

    public static BundleWriter Pad()
    {
        var w = new BundleWriter();
        var mesh = PrimitiveMeshes.Plane(2.4f, 8);
        mesh.Name = ShadowPad + "_mesh";
        w.AddMesh(mesh.Name, mesh);
        var mat = new Material("HX/PlayerShader_Shadow") { Name = ShadowPad + "_mat" };
        mat.SetColor("_Color", new Color(0.85f, 0.85f, 0.8f, 1f));
        w.AddMaterial(mat.Name, mat);
        var root = new TemplateObject(ShadowPad);
        root.AddComponent(new TemplateComponent("SkinnedMeshRenderer")
            .Set("sharedMesh", TemplateValues.AssetRef(mesh.Name, "Mesh"))
            .Set("materials", new System.Text.Json.Nodes.JsonArray(TemplateValues.AssetRef(mat.Name, "Material"))));
        w.AddTemplate(ShadowPad, new TemplateDocument(ShadowPad, root));
        return w;
    }

    public static bool WriteAll(string outputDir) => Pad().WriteFile(Path.Combine(outputDir, ShadowPad + ".asset"));
}

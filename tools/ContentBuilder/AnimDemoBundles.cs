// The body-part bundles that dress the demo units at run time ("part_demo_<asset>": the part's
// skinned mesh over the shared skeleton, its material and the part asset naming its bones, mesh,
// material and shader), and the ghost-trail shader the charging unit's after-images draw with.
using System.Text.Json.Nodes;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

public static class AnimDemoBundles
{
    public const string Folder = "demo";
    public const string GhostShader = "PelmoraGhostTrail";

    /// <summary>Part asset name, its mesh and its colour.</summary>
    static readonly (string Asset, Func<SkinnedMeshData> Mesh, (int R, int G, int B) Colour)[] Parts =
    [
        ("head", BodyParts.Head, (230, 190, 160)),
        ("body_blue", BodyParts.Body, (60, 90, 170)),
        ("body_red", BodyParts.Body, (190, 50, 40)),
        ("legs", BodyParts.Legs, (70, 60, 50)),
        ("weapon_sword", BodyParts.Weapon, (210, 210, 225)),
    ];

    public static BundleWriter Part(string asset, SkinnedMeshData data, (int R, int G, int B) colour)
    {
        var name = "part_" + Folder + "_" + asset;
        var w = new BundleWriter();
        var tex = Textures.Skin(name + "_tex", colour.R, colour.G, colour.B);
        w.AddTexture(tex.Name, tex);
        // The material's name carries the part kind ("body_", "weapon_").
        var kind = asset.StartsWith("weapon_", StringComparison.Ordinal) || asset.StartsWith("body_", StringComparison.Ordinal) ? "" : "body_";
        var mat = new Material("HX/PlayerShader") { Name = kind + asset, MainTexture = tex };
        mat.SetColor("_Color", Color.White);
        w.AddMaterial(mat.Name, mat);
        w.AddSkinnedMesh(name + "_mesh", data);
        var bones = new JsonArray();
        foreach (var b in data.BoneNames) bones.Add(b);
        w.AddData(name, new TemplateComponent(nameof(Client.World.CAvaPartData))
            .Set("content", bones)
            .Set("mesh", TemplateValues.AssetRef(name + "_mesh", "Mesh"))
            .Set("material", TemplateValues.AssetRef(mat.Name, "Material"))
            .Set("shader", "dalko|HX/PlayerShader"));
        return w;
    }

    public static BundleWriter GhostTrailShader()
    {
        var w = new BundleWriter();
        w.AddShader(GhostShader, Shader.Create(GhostShader, ShaderProgram.Unlit, BlendMode.AlphaBlend, 3000, twoSided: true,
            properties: ["_MainTex", "_TintColor", "_Opacity"]));
        return w;
    }

    public static bool WriteAll(string outputDir)
    {
        bool ok = true;
        foreach (var (asset, mesh, colour) in Parts)
            ok &= Part(asset, mesh(), colour).WriteFile(Path.Combine(outputDir, "part_" + Folder + "_" + asset + ".asset"));
        ok &= GhostTrailShader().WriteFile(Path.Combine(outputDir, GhostShader + ".asset"));
        return ok;
    }
}

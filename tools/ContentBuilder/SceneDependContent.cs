// What the demo level leaves to be put back when it loads: a row of pillars under
// "objsce_container" whose mesh filters come without their mesh and whose material comes without
// its shader, render queue and texture, and the CSceneDepend record that names them. The pillar
// mesh lives in the bundle "demo_props", the texture is the default background "tu_bg_0".
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;

namespace ContentBuilder;

public static class SceneDependContent
{
    public const string PropsBundle = "demo_props";
    public const string PillarMesh = "prop_pillar";
    public const string PropMaterial = "level_prop_mat";
    public const string Texture = "tu_bg_0";
    public const int Pillars = 8;

    /// <summary>The pillar positions: a row along the level's east edge, clear of the walks.</summary>
    public static Vector3 PillarAt(int i) => new(37.5f, 1.5f, 6f + 2f * i);

    /// <summary>Adds the stripped material to the level bundle and returns the level's extra roots.</summary>
    public static TemplateObject[] AddTo(BundleWriter level)
    {
        // Stored as the level bundle keeps it: a plain stand-in shader, no texture (the record puts them back).
        var mat = new Material("Unlit/Color") { Name = PropMaterial };
        mat.SetColor("_Color", new Color(0.8f, 0.75f, 0.7f, 1f));
        level.AddMaterial(mat.Name, mat);

        var container = new TemplateObject(Client.World.CSceneDepend.ContainerName);
        var meshes = new JsonArray();
        for (int i = 0; i < Pillars; i++)
        {
            var name = "pillar_" + i;
            var p = new TemplateObject(name) { LocalPosition = PillarAt(i), LocalScale = new Vector3(0.6f, 3f, 0.6f) };
            p.AddComponent(new TemplateComponent("MeshFilter"));
            p.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef(mat.Name, "Material")));
            container.AddChild(p);
            meshes.Add(new JsonObject
            {
                ["filter"] = TemplateValues.ComponentRef("/" + Client.World.CSceneDepend.ContainerName + "/" + name, "MeshFilter"),
                ["meshName"] = PropsBundle + "|" + PillarMesh,
                ["matName"] = PropMaterial,
            });
        }
        var record = new TemplateObject("scene_depend");
        record.AddComponent(new TemplateComponent("CSceneDepend")
            .Set("mListMaterial", new JsonArray(TemplateValues.AssetRef(mat.Name, "Material")))
            .Set("mListRenderQueue", new JsonArray(2000))
            .Set("mListShader", new JsonArray("dalko|Mobile/Diffuse"))
            .Set("mListProperty", new JsonArray("_MainTex"))
            .Set("mListTextureName", new JsonArray(Texture))
            .Set("mListMesh", meshes));
        return [container, record];
    }

    /// <summary>The bundle the pillar mesh comes from: a template whose child carries it.</summary>
    public static BundleWriter Props()
    {
        var w = new BundleWriter();
        var mesh = PrimitiveMeshes.Cylinder();
        mesh.Name = PillarMesh;
        w.AddMesh(PillarMesh, mesh);
        var root = new TemplateObject(PropsBundle);
        var pillar = new TemplateObject("pillar");
        pillar.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef(PillarMesh, "Mesh")));
        root.AddChild(pillar);
        w.AddTemplate(PropsBundle, new TemplateDocument(PropsBundle, root));
        return w;
    }

    public static bool WriteAll(string outputDir) => Props().WriteFile(Path.Combine(outputDir, PropsBundle + ".asset"));
}

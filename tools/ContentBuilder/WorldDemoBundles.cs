// The demo level "sce_demo": the height-field ground on "Map" with a raised bridge, a wall that
// the units walk round, and the stored walk grid on "map" (40 x 40 cells; the wall's cells and an
// island's fence blocked; the island is region 1, reached by the portal the scripts set up).
using System.Numerics;
using System.Text.Json.Nodes;
using Client.Core.Configuration;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

public static class WorldDemoBundles
{
    public const string LevelName = "sce_demo";
    public const int GridSize = 40;
    /// <summary>The wall: cells x = WallX, z from WallZ0 to WallZ1 (inclusive).</summary>
    public const int WallX = 20, WallZ0 = 2, WallZ1 = 30;
    /// <summary>The bridge deck: x 6..10, z 32..36, its top at BridgeTop.</summary>
    public const float BridgeTop = 1.6f;

    public static bool IsWall(int x, int z) =>
        (x == WallX && z >= WallZ0 && z <= WallZ1)
        || (z == 33 && x >= 29 && x <= 39) || (x == 29 && z >= 33); // the island's fence

    public static int Region(int x, int z) => x >= 30 && z >= 34 ? 1 : 0;

    public static BundleWriter Level()
    {
        var w = new BundleWriter();
        var tex = Textures.Grass();
        w.AddTexture(tex.Name, tex);
        var groundMat = new Material("Unlit/Texture") { Name = "level_ground_mat", MainTexture = tex };
        groundMat.SetTextureScale("_MainTex", new Vector2(8, 8));
        w.AddMaterial(groundMat.Name, groundMat);
        w.AddMesh("level_ground", Ground.Mesh());
        w.Add("level_ground_height", AssetType.Bytes, Ground.FieldBytes(Ground.Field()));
        var cube = PrimitiveMeshes.Cube();
        cube.Name = "level_cube";
        w.AddMesh(cube.Name, cube);
        var wallMat = new Material("Mobile/Diffuse") { Name = "level_wall_mat" };
        wallMat.SetColor("_Color", new Color(0.55f, 0.5f, 0.45f, 1f));
        w.AddMaterial(wallMat.Name, wallMat);
        var bridgeMat = new Material("Mobile/Diffuse") { Name = "level_bridge_mat" };
        bridgeMat.SetColor("_Color", new Color(0.45f, 0.3f, 0.15f, 1f));
        w.AddMaterial(bridgeMat.Name, bridgeMat);

        // The ground mesh spans -32..32 about its centre: centred on (32, 32) it covers the grid.
        var ground = new TemplateObject("level_ground") { Layer = WorldLayers.Map, LocalPosition = new Vector3(32, 0, 32) };
        ground.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef("level_ground", "Mesh")));
        ground.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef(groundMat.Name, "Material")));
        ground.AddComponent(new TemplateComponent("HeightCollider").Set("field", TemplateValues.AssetRef("level_ground_height", "TextAsset")));

        var bridge = Box("level_bridge", new Vector3(8.5f, BridgeTop - 0.2f, 34.5f), new Vector3(5, 0.4f, 5), bridgeMat.Name, WorldLayers.Map);
        var wall = Box("level_wall", new Vector3(WallX + 0.5f, 1f, (WallZ0 + WallZ1 + 1) / 2f), new Vector3(1, 2, WallZ1 - WallZ0 + 1), wallMat.Name, 0);
        var fenceA = Box("level_fence_a", new Vector3(34.5f, 0.5f, 33.5f), new Vector3(11, 1, 1), wallMat.Name, 0);
        var fenceB = Box("level_fence_b", new Vector3(29.5f, 0.5f, 36.5f), new Vector3(1, 1, 7), wallMat.Name, 0);

        var nodes = new JsonArray();
        for (int x = 0; x < GridSize; x++)
            for (int z = 0; z < GridSize; z++)
                nodes.Add(new JsonObject { ["walkable"] = IsWall(x, z) ? 0 : 1, ["height"] = 0f, ["region"] = Region(x, z) });
        var map = new TemplateObject("map");
        map.AddComponent(new TemplateComponent("SceneGridDrawer")
            .Set("mapWidth", GridSize).Set("mapHeight", GridSize).Set("mapGridNodes", nodes));

        w.AddScene(LevelName, new TemplateDocument(LevelName, [ground, bridge, wall, fenceA, fenceB, map, .. SceneDependContent.AddTo(w)]));
        return w;
    }

    static TemplateObject Box(string name, Vector3 centre, Vector3 size, string material, int layer)
    {
        var o = new TemplateObject(name) { Layer = layer, LocalPosition = centre, LocalScale = size };
        o.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef("level_cube", "Mesh")));
        o.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef(material, "Material")));
        o.AddComponent(new TemplateComponent("BoxCollider"));
        return o;
    }

    public static bool WriteAll(string outputDir) => Level().WriteFile(Path.Combine(outputDir, LevelName + ".asset"));
}

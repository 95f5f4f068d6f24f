/*
 * Checks that a walk grid stored as JSON cells on a template survives being written to text and
 * parsed again, and can then be read by coordinates from the instantiated SceneGridDrawer.
 */
using System.Text.Json.Nodes;

namespace Engine.Tests;

[Collection("Engine")]
public class SceneGridTests : IDisposable
{
    readonly FrameDriver _driver = new(0.05f);

    public void Dispose() => EngineWorld.Reset();

    [Fact]
    public void A_scene_carries_its_stored_walk_grid()
    {
        var cells = new JsonArray();
        // Cell 4 is the odd one out: walkable 0, height 4 * 0.5 = 2, region 4 / 3 = 1 by integer
        // division.
        for (int i = 0; i < 6; i++) cells.Add(new JsonObject { ["walkable"] = i == 4 ? 0 : 1, ["height"] = i * 0.5f, ["region"] = i / 3 });
        var map = new TemplateObject("map");
        map.AddComponent(new TemplateComponent("SceneGridDrawer").Set("mapWidth", 2).Set("mapHeight", 3).Set("mapGridNodes", cells));
        var doc = TemplateDocument.Parse(new TemplateDocument("level", map).ToJson(), "level");
        TemplateInstantiator.InstantiateAll(doc!);
        var grid = SceneGridDrawer.GetInstance()!;
        Assert.Equal((2, 3), (grid.mapWidth, grid.mapHeight));
        var cell = grid.GetGridNode(1, 1)!; // index 1 + 1 * 3
        Assert.Equal((0, 2f, 1), (cell.walkable, cell.height, cell.region));
        // Width 2 allows x of 0 and 1 only.
        Assert.Null(grid.GetGridNode(2, 0));
    }
}

using System.Numerics;
using Client.World;
using Engine;
using Toolkit;

namespace Client.Tests.UI;

/// <summary>The pointer ray dispatch under the real toolkit: a press on a widget stays with the interface.</summary>
public sealed class RayCastOverWidgetTests
{
    [Fact]
    public void A_press_on_a_widget_reaches_no_scene_listener_and_one_beside_it_does()
    {
        using var ui = new ToolkitUIScene();
        WorldLayers.Define();
        var main = GameObject.Find("Main Camera")!;
        main.AddComponent<Engine.Camera>();
        var rays = CRayCastManager.getInstance();
        Assert.NotNull(rays);
        Assert.Same(main, rays!.GameObject);
        var wall = new GameObject("wall") { Layer = WorldLayers.Avatar };
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(200f, 200f, 1f);
        var hits = new List<int>();
        CRayCastManager.AddListener("Avatar", (t, _) => hits.Add(t));
        ui.Widget<UIWidget>("button", ui.S.UiRoot.Transform, new Vector2(0f, 0f), 200, 100);
        ui.Driver.Step();

        ui.Click(new Vector2(0f, 0f));          // on the widget
        Assert.Empty(hits);
        ui.Click(new Vector2(400f, 200f));      // on the scene beside it
        Assert.Equal([1], hits);
    }
}

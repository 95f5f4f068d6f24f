/*
 * Exercises the transform, hierarchy, layer, destruction and scene-switch shortcuts, and the
 * camera-relative grid maths, on live engine objects. Tests build small hierarchies through Make,
 * which records only parentless objects; Dispose destroys those after the test and their children
 * go with them. Dispose also clears the two static fields of Util that remember switched-off scene
 * objects, because statics outlive the test instance. The shared "Engine" collection keeps xUnit
 * from running this class in parallel with others of that collection, which matters because
 * objects are also looked up by name in one common world.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Core;

/// <summary>Transform and object shortcuts of Util, UtilGameObject, UtilTransform and the
/// transform-relative grid functions of CMathX, on the engine's objects.</summary>
[Collection("Engine")]
public class UtilObjectShortcutTests : IDisposable
{
    /// <summary>
    /// Roots only, since a child goes down with its root. Some tests destroy a listed object
    /// themselves or hang it under another, so Dispose can meet one that is already gone.
    /// </summary>
    readonly List<GameObject> _made = [];

    GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // With false the child keeps its local values, so a new child starts at its parent's
        // origin instead of holding its world place.
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        else _made.Add(go);
        return go;
    }

    public void Dispose()
    {
        foreach (var go in _made) EngineObject.DestroyImmediate(go);
        Util.objSce = null;
        Util.objTexiao = null;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because results that pass through a rotation
    /// are rarely exact to the last bit.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Transform_setters_and_getters_by_type_and_index()
    {
        var parent = Make("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = Make("c", parent);

        Util.SetLocalPosition(child.Transform, 1, 2, 3);
        Util.SetLocalScale(child.Transform, 4, 5, 6);
        Util.SetLocalEulerAngles(child.Transform, 0, 90, 0);

        // The second argument picks position (1), Euler angles (2) or scale (3), and the third the
        // axis, counted from 1. A number outside these, or a null transform, gives 0 instead of
        // raising.
        Assert.Equal(2f, Util.GetTransformLocalValue(child.Transform, 1, 2));
        Assert.Equal(90f, Util.GetTransformLocalValue(child.Transform, 2, 2), 3);
        Assert.Equal(6f, Util.GetTransformLocalValue(child.Transform, 3, 3));
        // World x is the parent's 10 plus the local 1. The scale below stays 5 because the parent
        // is unscaled.
        Assert.Equal(11f, Util.GetTransformValue(child.Transform, 1, 1));
        Assert.Equal(5f, Util.GetTransformValue(child.Transform, 3, 2));
        Assert.Equal(0f, Util.GetTransformValue(child.Transform, 4, 1));
        Assert.Equal(0f, Util.GetTransformLocalValue(child.Transform, 1, 0));
        Assert.Equal(0f, Util.GetTransformValue(null, 1, 1));

        // The world origin, seen from a parent at x = 10, is local x = -10.
        Util.SetPosition(child.Transform, 0, 0, 0);
        Assert.Equal(-10f, child.Transform.LocalPosition.X);
        Util.SetEulerAngles(child.Transform, 0, 45, 0);
        Assert.Equal(45f, Util.GetTransformValue(child.Transform, 2, 2), 3);

        var other = Make("o");
        other.Transform.Position = new Vector3(0, 0, 5);
        // The object keeps its world place (0, 0, 5), so its local position has to become (-10, 0,
        // 5) under this parent.
        Util.SetParent(other.Transform, parent.Transform);
        Assert.Same(parent.Transform, other.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 5), other.Transform.Position);   // world placement kept

        Util.SetPosition(null, 1, 1, 1);                                // passed over
        Util.SetParent(null, parent.Transform);
    }

    [Fact]
    public void GetTarnsformByName_tries_the_path_then_itself_then_depth_first()
    {
        var root = Make("body");
        var a = Make("a", root);
        var hand = Make("hand", a);
        // Sits below b and is switched off, so finding it proves that the search goes down other
        // branches and includes inactive objects.
        var hidden = Make("hidden", Make("b", root));
        hidden.SetActive(false);

        Assert.Same(hand.Transform, Util.GetTarnsformByName(root.Transform, "a/hand"));
        // A bare name is no valid path from the root here, because hand lies below a; only the
        // depth-first search can find it.
        Assert.Same(hand.Transform, Util.GetTarnsformByName(root.Transform, "hand"));
        Assert.Same(root.Transform, Util.GetTarnsformByName(root.Transform, "body"));
        Assert.Same(hidden.Transform, Util.GetTarnsformByName(root.Transform, "hidden"));
        Assert.Null(Util.GetTarnsformByName(root.Transform, "none"));
        Assert.Same(hand.Transform, UtilTransform.FindChild(root.Transform, "a/hand"));
        // UtilTransform.FindChild resolves paths only and has no search to fall back on, unlike
        // the call above with the same name.
        Assert.Null(UtilTransform.FindChild(root.Transform, "hand"));
    }

    [Fact]
    public void Child_lookups_by_path_index_and_recursive_search()
    {
        var root = Make("root");
        var a = Make("a", root);
        var deep = Make("deep", Make("x", a));

        Assert.Same(a, UtilGameObject.GetChild(root, "a"));
        Assert.Null(UtilGameObject.GetChild(root, "deep"));
        Assert.Same(deep, UtilGameObject.FindChild(root, "deep"));
        // The path x/deep does not start at root but at a, so it is matched from a descendant
        // during the search.
        Assert.Same(deep, UtilGameObject.FindChild(root, "x/deep"));
        Assert.Same(a, UtilGameObject.GetChild(root, 0));
        // An index past the end raises, whereas a destroyed object, checked below, gives null.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => UtilGameObject.GetChild(root, 5));
        Assert.Same(deep.Transform, UtilGameObject.FindChild<Transform>(root, "deep"));

        // Takes x and deep along with it, so the search that succeeded above now finds nothing.
        EngineObject.DestroyImmediate(a);
        Assert.Null(UtilGameObject.FindChild(root, "deep"));

        // The C# reference is still not null after destruction; the helpers have to recognise the
        // destroyed state themselves and answer null.
        var gone = Make("gone");
        EngineObject.DestroyImmediate(gone);
        Assert.Null(UtilGameObject.GetChild(gone, "a"));
        Assert.Null(UtilGameObject.GetChild(gone, 0));
        Assert.Null(UtilGameObject.FindChild(null, "a"));
    }

    [Theory]
    [InlineData(true, "a/b/c")]
    [InlineData(false, "b/c")]
    public void GetFullPath_with_and_without_the_root(bool includeRoot, string expected)
    {
        var a = Make("a");
        var c = Make("c", Make("b", a));
        Assert.Equal(expected, UtilGameObject.GetFullPath(c, includeRoot));
        // A root keeps its own name even when the root is to be left out, so the path does not
        // come back empty.
        Assert.Equal("a", UtilGameObject.GetFullPath(a, includeRoot));
        Assert.Equal("b", UtilGameObject.GetFullPath(c.Transform.Parent!.GameObject, false));
    }

    [Fact]
    public void CopySelf_keeps_name_parent_and_local_placement()
    {
        var parent = Make("parent");
        var src = Make("item", parent);
        src.Transform.LocalPosition = new Vector3(1, 2, 3);
        src.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        src.Transform.LocalScale = new Vector3(2, 2, 2);

        // The copy needs no entry in _made: it hangs under the same parent as its source and is
        // destroyed with it.
        var copy = UtilGameObject.CopySelf(src);

        Assert.NotSame(src, copy);
        Assert.Equal("item", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Near(new Vector3(0, 30, 0), copy.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
    }

    [Fact]
    public void Layers_change_on_the_whole_hierarchy_including_inactive_objects()
    {
        var root = Make("root");
        var hidden = Make("hidden", Make("mid", root));
        hidden.SetActive(false);

        UtilGameObject.ChangeLayerRecursively(root, 7);
        Assert.All(new[] { root, hidden }, go => Assert.Equal(7, go.Layer));

        // Makes sure that the layer exists; otherwise the comparison after ChangeLayer would rest
        // on the result for an unknown name.
        int named = LayerMask.NameToLayer("UI");
        Assert.True(named >= 0);
        Util.ChangeLayer(root, "UI");
        Assert.Equal(named, hidden.Layer);

        using var log = new LogCapture();
        // An unknown layer name must leave the hierarchy on the layer it had, not move it to some
        // default.
        Util.ChangeLayer(root, "no such layer");
        Assert.Equal(named, hidden.Layer);
    }

    /// <summary>
    /// An empty component type, so that its presence on the object depends on nothing but the calls
    /// under test.
    /// </summary>
    sealed class Marker : Behaviour;

    [Fact]
    public void Destruction_shortcuts_follow_the_frame()
    {
        var driver = new FrameDriver();
        var go = Make("victim");
        go.AddComponent<Marker>();

        // Removal and DestroySelf only take effect when a frame is stepped, so the state is
        // checked on both sides of Step. DestroyImmediateSelf needs no frame.
        UtilGameObject.RemoveComponent<Marker>(go);
        Assert.NotNull(go.GetComponent<Marker>());      // still there until the frame ends
        driver.Step();
        Assert.Null(go.GetComponent<Marker>());

        UtilGameObject.DestroySelf(go);
        Assert.False(go.IsDestroyed);
        driver.Step();
        Assert.True(go.IsDestroyed);

        var now = Make("now");
        UtilGameObject.DestroyImmediateSelf(now);
        Assert.True(now.IsDestroyed);

        var later = Make("later");
        UtilGameObject.DestroySelf(later, 0.5f);
        // Three frames stay below the half second of delay; the 0.6 s that follow pass it.
        driver.Step(3);
        Assert.False(later.IsDestroyed);
        driver.StepSeconds(0.6f);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Scene_switches_remember_the_object_while_it_is_off()
    {
        Util.SceObjEnable(false);                        // nothing to switch
        Assert.Null(Util.objSce);

        var container = Make("objsce_container");
        // Switching off stores the object in Util.objSce, because a lookup by name does not find
        // inactive objects. Switching on uses that reference and then clears it.
        Util.SceObjEnable(false);
        Assert.False(container.ActiveSelf);
        Assert.Same(container, Util.objSce);
        Util.SceObjEnable(true);                         // found through the remembered object
        Assert.True(container.ActiveSelf);
        Assert.Null(Util.objSce);

        var fx = Make("texiao");
        Util.SceTexiaoEnable(false);
        // The second call can no longer find the object by name and must not overwrite the
        // remembered reference with null, or the object could not be switched on again.
        Util.SceTexiaoEnable(false);
        Assert.Same(fx, Util.objTexiao);
        Util.SceTexiaoEnable(true);
        Assert.True(fx.ActiveSelf);
    }

    /// <summary>
    /// The transform's cell is (10, 4), the floors of 10.3 and 4.9. On either axis the result is
    /// floor(cell + step + 0.5) + 0.5, a cell centre. In the last row z is floor(4 - 1.5 + 0.5) +
    /// 0.5 = 3.5. Without the first floor, an unmoved z would become floor(4.9 + 0.5) + 0.5 = 5.5
    /// instead of 4.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 12.5f, 4.5f)]   // a straight step is stretched to 1.5: two cells away
    [InlineData(1, 0, 1, 11.5f, 5.5f)]   // a diagonal step lands on the diagonal neighbour
    [InlineData(-1, 0, 0, 9.5f, 4.5f)]   // backwards: floor(-1.5 + 10 + 0.5) = 9, one cell away
    [InlineData(0, 0, -1, 10.5f, 3.5f)]
    public void PositionNextGridCamera_from_the_transform_cell(float dx, float dy, float dz, float x, float z)
    {
        var self = Make("self");
        self.Transform.Position = new Vector3(10.3f, 3f, 4.9f);
        var p = CMathX.PositionNextGridCamera(self.Transform, new Vector3(dx, dy, dz));
        Assert.Equal(x, p.X);
        Assert.Equal(z, p.Z);
    }

    [Fact]
    public void Camera_relative_directions_use_the_transform_axes()
    {
        var cam = Make("cam");
        cam.Transform.Position = new Vector3(5, 2, 5);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);   // forward is world +X, right is world -Z

        Near(new Vector3(1, 0, 0), CMathX.DirectionGridCamera(cam.Transform, new Vector3(0, 0, 1), out var d1));
        Assert.Equal(JoyDirection.forward, d1);
        // Right (0, 0, -1) plus forward (1, 0, 0) gives (1, 0, -1). The grid form returns whole
        // steps per axis, so a diagonal is longer than 1.
        Near(new Vector3(1, 0, -1), CMathX.DirectionGridCamera(cam.Transform, new Vector3(1, 0, 1), out var d2));
        Assert.Equal(JoyDirection.forwardright, d2);
        Near(new Vector3(0, 0, 1), CMathX.DirectionGridCamera(cam.Transform, new Vector3(-1, 0, 0), out var d3));
        Assert.Equal(JoyDirection.left, d3);
        // The input's length does not count: -3 still gives one step back.
        Near(new Vector3(-1, 0, 0), CMathX.DirectionGridCamera(cam.Transform, new Vector3(0, 0, -3), out var d4));
        Assert.Equal(JoyDirection.back, d4);

        // Unlike the grid form, DirectionCamera returns a vector of length 1.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), CMathX.DirectionCamera(cam.Transform, new Vector3(2, 0, 2), out var d5));
        Assert.Equal(JoyDirection.forwardright, d5);

        // From (5, 2, 5) the target lies straight along +X, which is a yaw of 90 degrees.
        Assert.Equal(90f, CMathX.GetEualrAngleYFormTransform(cam.Transform, new Vector3(9, 2, 5)), 3);
        Assert.Equal(0f, CMathX.GetEualrAngleYFormTransform(null, new Vector3(9, 2, 5)));
        // A zero target counts as no target and gives 0; as a real point it would lie at 225
        // degrees from the camera.
        Assert.Equal(0f, CMathX.GetEualrAngleYFormTransform(cam.Transform, Vector3.Zero));
    }

    /// <summary>
    /// The rectangle spans 0 to 10 in x and 0 to 20 in y, and a point has to lie strictly between
    /// the limits on both axes.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(0, 5, false)]    // on the left edge
    [InlineData(10, 5, false)]   // on the right edge
    [InlineData(5, 20, false)]   // on the top edge
    [InlineData(9.99f, 19.99f, true)]
    public void GetIfInRectArea_excludes_the_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, CMathX.GetIfInRectArea(new Vector2(x, y), new Rect(0, 0, 10, 20)));

    /// <summary>
    /// Holds the two functions to each other only; the digest's own value is not pinned here.
    /// </summary>
    [Fact]
    public void StringMD5_matches_Util() => Assert.Equal(Util.GetMD5HashCode("abc"), StringMD5.strToMD5("abc"));
}

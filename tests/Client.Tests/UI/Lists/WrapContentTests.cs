/*
 * Checks the wrap-content list by moving its scroll view and comparing child positions, entry
 * indices and callbacks with values worked out by hand. Make builds a view and its list inside the
 * scene _s and returns both; a test that needs the first layout then steps a frame, and scrolls
 * with MoveRelative. The list's handler writes to _calls, so a test clears that list just before
 * the action it observes. xUnit creates a new instance, and with it a new scene, for each test
 * case, and the shared collection keeps the classes in it from running in parallel.
 */
using Scripting;
using System.Numerics;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Lists;

/// <summary>The wrap-content list on the real toolkit: a scroll view with a 300 × 400 clip area
/// around (0, 0), six children, items 100 apart.</summary>
[Collection("Engine")]
public sealed class WrapContentTests : IDisposable
{
    readonly ToolkitUIScene _s = new();
    /// <summary>
    /// Filled by the handler that Make installs: the child's name, its index among the children,
    /// and the entry it shows. A child may be reported more than once, so the tests compare through
    /// Distinct or TakeLast where a layout is involved.
    /// </summary>
    readonly List<(string Name, int Wrap, int Real)> _calls = [];

    public void Dispose() => _s.Dispose();

    (UIScrollView View, UIWrapContent List) Make(UIScrollView.Movement movement, int min, int max, bool circle = false, int children = 6)
    {
        var sv = new GameObject("sv");
        sv.Transform.SetParent(_s.S.UiRoot.Transform, false);
        var panel = sv.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 400);
        var view = sv.AddComponent<UIScrollView>();
        view.movement = movement;
        view.restrictWithinPanel = false;
        var node = new GameObject("items");
        // The node stays inactive until its children, range and handler are in place, so the list
        // starts with its full configuration and the callbacks of the first layout reach _calls.
        node.SetActive(false);
        node.Transform.SetParent(sv.Transform, false);
        for (int i = 0; i < children; i++)
        {
            var w = _s.Widget<UIWidget>("item" + i, node.Transform, default, 90, 90);
            w.GameObject.AddComponent<UIDragScrollView>().scrollView = view;
        }
        var list = node.AddComponent<UIWrapContent>();
        list.minIndex = min;
        list.maxIndex = max;
        list.wrapInCircle = circle;
        list.onInitializeItem = (go, wrap, real) => _calls.Add((go.Name, wrap, real));
        node.SetActive(true);
        return (view, list);
    }

    /// <summary>
    /// Takes the index in the hierarchy, not the order on screen: a recycled child keeps its index,
    /// so child 0 can end up as the lowest one.
    /// </summary>
    static float Y(UIWrapContent list, int child) => list.Transform.GetChild(child).LocalPosition.Y;

    [Fact]
    public void AVerticalListMovesItsTopChildASpanDownOnceItIsHalfASetAboveTheCentre()
    {
        var (view, list) = Make(UIScrollView.Movement.Vertical, 0, 50);
        _s.Driver.Step();
        Assert.True(list.isStart);
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], Enumerable.Range(0, 6).Select(i => Y(list, i)));
        Assert.Equal(Enumerable.Range(0, 6), _calls.Where(c => c.Name != "").Select(c => c.Real).Distinct());
        Assert.Equal(200f - 45f - 4f, list.Transform.LocalPosition.Y); // the first item inside the top edge and its softness

        _calls.Clear();
        // Half a set is 6 × 100 / 2 = 300 units. The first item stands at 151, so this move brings
        // it to 291, still under the limit, and the next 20 units bring it to 311, over it.
        view.MoveRelative(new Vector3(0, 140, 0));               // 290 above the centre: not yet
        Assert.Equal(0f, Y(list, 0));
        view.MoveRelative(new Vector3(0, 20, 0));                // 310: moves by 600
        Assert.Equal(-600f, Y(list, 0));
        // The child index stays 0 while the entry becomes 600 / 100 = 6, and the five children
        // that did not move get no callback.
        Assert.Equal(("item0", 0, 6), Assert.Single(_calls));
        Assert.Equal(6, list.getRealIndex(new Vector3(0, -600, 0)));
    }

    [Fact]
    public void TheRangesEndsStopTheChildrenAndAnEmptyRangeShowsNothing()
    {
        var (view, list) = Make(UIScrollView.Movement.Vertical, 0, 8);
        _s.Driver.Step();
        // Scrolls 20 × 50 = 1000 units, more than the 800 that eight entries take up, so the
        // children are pushed against the end of the range.
        for (int i = 0; i < 20; i++) view.MoveRelative(new Vector3(0, 50, 0));
        _s.Driver.Step();
        // entries 0..7 only: the lowest child shows 7 and none moved past it
        var reals = Enumerable.Range(0, 6).Select(i => list.getRealIndex(list.Transform.GetChild(i).LocalPosition)).ToList();
        // maxIndex is exclusive: with 8 the highest entry is 7, and the six children must still
        // show six different entries.
        Assert.Equal(7, reals.Max());
        Assert.Equal(6, reals.Distinct().Count());
        Assert.DoesNotContain(_calls, c => c.Real >= 8);

        _calls.Clear();
        list.minIndex = list.maxIndex = 0;                      // as created: nothing is shown
        list.RefreshChildData();
        Assert.Empty(_calls);
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(list.Transform.GetChild(i).GameObject.ActiveSelf));

        list.minIndex = list.maxIndex = -1;                     // unbounded, no wrapping of the index
        list.RefreshChildData();
        Assert.Equal(6, _calls.Count);
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(list.Transform.GetChild(i).GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 10, 10, 0)]
    [InlineData(0, 10, -1, 9)]
    [InlineData(0, 10, 23, 3)]
    [InlineData(0, 10, -13, 7)]
    [InlineData(5, 5, 3, 8)]     // equal ends: no division, the index plus minIndex
    public void CircleIndicesWrapIntoTheRange(int min, int max, int position, int real)
    {
        // The circle wraps negative positions upwards as well: -13 leaves -3 after division by 10,
        // and adding 10 gives entry 7. With the ends equal at 5, position 3 gives 3 + 5 = 8.
        var (_, list) = Make(UIScrollView.Movement.Vertical, min, max, circle: true);
        // Entries run downwards in a vertical list, so position 3 lies at y -300.
        Assert.Equal(real, list.getRealIndex(new Vector3(0, -position * 100, 0)));
    }

    [Fact]
    public void HorizontalIndicesSpringLimitsAndTheJump()
    {
        var (view, list) = Make(UIScrollView.Movement.Horizontal, 0, 50);
        _s.Driver.Step();
        Assert.Equal(2, list.getRealIndex(new Vector3(250, 0, 0)));   // half to even
        Assert.Equal(4, list.getRealIndex(new Vector3(350, 0, 0)));
        // Entry 13 belongs to child 13 mod 6 = 1.
        Assert.Equal(1, list.getIndexWithRealIndex(13));
        // Fifty entries of 100 units make 5000; less the 300 units in view, the content can travel
        // 4700 to the left. Entry 49 would need -4900 and is therefore held at that limit below.
        Assert.Equal(new Vector2(-(5000 - 300), 0), list.getMinSpringPos());
        Assert.Equal(new Vector2(0, 0), list.getMaxSpringPos());
        Assert.Equal(new Vector3(-2000, 0, 0), list.getRealIndexShouldSpringPOS(20));
        Assert.Equal(new Vector3(-4700, 0, 0), list.getRealIndexShouldSpringPOS(49));  // clamped
        // The view still stands at its start position, so just one of the two directions has room.
        Assert.False(list.couldSpringForward());
        Assert.True(list.couldSpringBack());

        // the jump: scroll there, then re-arrange the children around entry 20
        var pos = list.getRealIndexShouldSpringPOS(20);
        // MoveRelative takes a difference, so the current position is subtracted from the target.
        view.MoveRelative(pos - view.Transform.LocalPosition);
        _calls.Clear();
        list.WrapChildPosWithRealIndex(20);
        var reals = Enumerable.Range(0, 6).Select(i => list.getRealIndex(list.Transform.GetChild(i).LocalPosition)).Order().ToList();
        Assert.Contains(20, reals);
        Assert.Equal(reals.First() + 5, reals.Last());
        Assert.Equal(Enumerable.Range(0, 6), _calls.TakeLast(6).Select(c => c.Wrap));   // every child called back
        Assert.Equal(reals, _calls.TakeLast(6).Select(c => c.Real).Order());
        // Goes back the other way: entry 20 maps to child 20 mod 6 = 2, and that child's position
        // must convert to 20 again.
        var child = list.Transform.GetChild(list.getIndexWithRealIndex(20));
        Assert.Equal(20, list.getRealIndex(child.LocalPosition));
    }

    [Fact]
    public void ANegativeJumpOrOneWithoutChildrenIsRefusedAndLogged()
    {
        var (_, list) = Make(UIScrollView.Movement.Vertical, 0, 50);
        _s.Driver.Step();
        var before = Enumerable.Range(0, 6).Select(i => Y(list, i)).ToList();
        list.WrapChildPosWithRealIndex(-3);
        Assert.Equal(before, Enumerable.Range(0, 6).Select(i => Y(list, i)));
        Assert.True(_s.S.Logged("UIWrapContent.WrapChildPosWithRealIndex"));

        // Without children there is no child count to divide by: the position falls back to zero
        // and the index comes back unchanged.
        var (_, empty) = Make(UIScrollView.Movement.Vertical, 0, 50, children: 0);
        empty.WrapChildPosWithRealIndex(4);
        Assert.Equal(Vector3.Zero, empty.getRealShouldPos(4));
        Assert.Equal(4, empty.getIndexWithRealIndex(4));
    }

    [Fact]
    public void AListWithoutAOneAxisScrollViewLeavesItsChildrenAlone()
    {
        // Unrestricted movement gives the list no single axis to lay out along, so the children
        // keep the y of 0 they were created with and no callback arrives.
        var (view, list) = Make(UIScrollView.Movement.Unrestricted, 0, 50);
        _s.Driver.Step();
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0f, Y(list, i)));
        Assert.Empty(_calls);
    }

    [Fact]
    public void AScriptFunctionFillsTheItems()
    {
        var errors = new List<string>();
        _s.S.Lua.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(_s.S.Lua);
        var (_, list) = Make(UIScrollView.Movement.Vertical, 0, 50);
        // Removes the handler set by Make, so what the script records can come from the script
        // function alone.
        list.onInitializeItem = null;
        _s.S.Lua.SetGlobal("theList", list);
        _s.S.Lua.DoString("""
            shown = {}
            theList.onInitializeItem = function(go, wrap, real) shown[#shown + 1] = go.Name .. ":" .. wrap .. ":" .. real end
            theList:ReStart()
            """);
        Assert.Empty(errors);
        var shown = (ScriptTable)_s.S.Lua.GetGlobal("shown")!;
        Assert.Equal("item0:0:0", shown[1L]);
        // Lua tables count from 1, and twelve slots cover two passes over the six children. A slot
        // that was not filled becomes null through the cast and does not match.
        Assert.Contains("item5:5:5", Enumerable.Range(1, 12).Select(i => shown[(long)i] as string));
    }
}

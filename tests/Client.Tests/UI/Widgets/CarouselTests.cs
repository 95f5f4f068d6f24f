/*
 * Checks how the carousel places, sizes and turns its models, using plain objects as models and
 * direct calls to its drag and centring methods. Make sets up a carousel without running a frame,
 * so each test steps the driver before it looks at the layout. Turns are started by OnDrag with
 * OnDragEnd or by Center, and the driver then plays them out over frames. Reports through
 * onCenterChange collect in _centred, in order.
 */
using System.Numerics;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The three-model carousel: slots, turns the short way, the drag that picks the next or
/// the previous slot, sizes by closeness, and a single model (all at one depth).</summary>
[Collection("Engine")]
public sealed class CarouselTests : IDisposable
{
    readonly ToolkitUIScene _t = new();
    readonly List<object?> _centred = [];

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a carousel of radius 10 with the given number of models, which may be zero. All
    /// settings are in place before the first frame.
    /// </summary>
    CCenterOnAvatar Make(int models)
    {
        var parent = new GameObject("stage");
        var node = new GameObject("carousel");
        node.Transform.SetParent(parent.Transform, false);
        var c = node.AddComponent<CCenterOnAvatar>();
        c.radius = 10f;
        c.centerStrength = 6f;
        c.scaleMin = 0.8f;
        c.scaleMax = 1.2f;
        c.offsetY = 2f;
        c.targetArr = [];
        for (int i = 0; i < models; i++)
        {
            var m = new GameObject("model" + i);
            m.Transform.SetParent(node.Transform, false);
            c.targetArr.Add(m.AddComponent<ProbeWidget>());
        }
        c.onCenterChange = i => _centred.Add(i);
        return c;
    }

    [Fact]
    public void ThreeModelsStandRoundTheNodeAndTakeTheirSizeAndHeightFromHowCloseTheyStand()
    {
        var c = Make(3);
        _t.Driver.Step();
        var m = c.targetArr!.Select(x => x!.Transform).ToList();
        // Slot 0 stands at -10; the other two are a third of a turn away, at -10 · cos 120° = 5.
        Assert.Equal(-10f, m[0].LocalPosition.Z, 3);
        Assert.Equal(5f, m[1].LocalPosition.Z, 3);                // turned by -120 and -240 degrees
        Assert.Equal((5f, 10f), (c.zMin, c.zMax), new ToleranceComparer());
        // Depths count by size: 10 gives closeness 0 and 5 gives 1. Scale then runs from 0.8 to
        // 1.2 and height from 0 to offsetY, 2.
        Assert.Equal((0f, 1f, 1f), (c.Closeness(m[0]), c.Closeness(m[1]), c.Closeness(m[2])), new ToleranceComparer());
        Assert.Equal(new Vector3(0.8f), m[0].LocalScale);
        Assert.Equal(1.2f, m[1].LocalScale.X, 4);
        Assert.Equal((0f, 2f), (m[0].LocalPosition.Y, m[1].LocalPosition.Y), new ToleranceComparer());
    }

    [Fact]
    public void DragsTurnToTheNextOrPreviousSlotTheShortWayAndReportIt()
    {
        var c = Make(3);
        _t.Driver.Step();
        c.OnDrag(c.GameObject, new Vector2(-30, 5));   // left: the next slot
        c.OnDragEnd(c.GameObject);
        Assert.Equal((1, 0f, 120f), (c.curIndex, c.appointAngleLast, c.appointAngle));
        // Sixty frames of 1/30 second give the turn two seconds to end.
        _t.Driver.Step(60);
        Assert.False(c.appointState);
        Assert.Equal(120f, c.Transform.LocalEulerAngles.Y, 0);

        c.OnDrag(c.GameObject, new Vector2(40, -3));   // right: the previous slot, back to 0
        c.OnDragEnd(c.GameObject);
        Assert.Equal((0, 120f, 0f), (c.curIndex, c.appointAngleLast, c.appointAngle));
        c.Center(2);                                   // a second turn starts from the slot chosen before
        // No frame has run since the drag, so the model is still near 120, yet the start is slot
        // 0's angle. Slot 2 lies at 240, which is reached the short way as -120.
        Assert.Equal((2, 0f, -120f), (c.curIndex, c.appointAngleLast, c.appointAngle));
        _t.Driver.Step(60);
        c.Center(0);                                   // from 2 to 0 the short way: 240 → 360
        Assert.Equal((240f, 360f), (c.appointAngleLast, c.appointAngle));

        c.OnDrag(c.GameObject, new Vector2(0.5f, 0.5f)); // too short to count
        c.OnDragEnd(c.GameObject);
        c.OnDrag(c.GameObject, new Vector2(2, 40));    // upwards: slot 0 (already there)
        c.OnDragEnd(c.GameObject);
        c.Center(0);
        c.Center(5);
        // Only real changes are reported: the two drags, Center(2) and the first Center(0). The
        // short drag, the upward drag, the repeated Center(0) and the index 5, outside 0 to 2, add
        // nothing.
        Assert.Equal([1, 0, 2, 0], _centred);
    }

    [Fact]
    public void ASingleModelHasNoDepthSpanAndStaysAtTheSmallSize()
    {
        var c = Make(1);
        _t.Driver.Step(3);
        var m = c.targetArr![0]!.Transform;
        // With one depth the span is zero, and a ratio over it would not be a number; closeness
        // must be 0 and the height finite instead.
        Assert.Equal(c.zMin, c.zMax);
        Assert.Equal(0f, c.Closeness(m));
        Assert.Equal(new Vector3(0.8f), m.LocalScale);
        Assert.True(float.IsFinite(m.LocalPosition.Y));

        // Without models the component switches itself off during the step.
        var empty = Make(0);
        _t.Driver.Step();
        Assert.False(empty.Enabled);
    }

    /// <summary>
    /// Compares float pairs and triples with a tolerance of 0.001. The hash is constant because
    /// values that count as equal must share one.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float)>, IEqualityComparer<(float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public bool Equals((float, float) a, (float, float) b) => Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2);
        public int GetHashCode((float, float) v) => 0;
        public bool Equals((float, float, float) a, (float, float, float) b) => Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3);
        public int GetHashCode((float, float, float) v) => 0;
    }
}

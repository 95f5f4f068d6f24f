// Flies the camera along a Bezier spline with the spline walker, optionally looking at a target
// the whole way; the callback comes when the walk ends or the flight is stopped.
using System.Numerics;
using Client.Core.Utilities;
using Client.World;
using Engine;

namespace CCutscenesCtrl;

public class CtrlBezierMove : CtrlBase
{
    public EVENT_ELEMENT? onFinish;
    public BezierSplineWalker? walker;
    public Transform? target;
    public Transform? camera;

    /// <summary>Starts the walk; the empty text on success, else the walker's complaint, and then
    /// nothing changes (a flight already under way goes on with its own callback).</summary>
    public string Move(EVENT_ELEMENT? finish, GameObject self, Vector3 worldPos, Vector3[]? points, BezierControlPointMode[]? modes,
        bool loop, float duration, SplineWalkerMode walkerMode, Transform? lookAt, bool lookForward)
    {
        var problem = BezierSplineWalker.StartWalk(self, worldPos, points, modes, loop, duration, walkerMode, lookForward, true);
        if (problem.Length > 0) return problem;
        onFinish = finish;
        target = lookAt;
        camera = self.Transform;
        walker = self.GetComponent<BezierSplineWalker>();
        return "";
    }

    public override void Update()
    {
        if (onFinish == null) return;
        if (walker == null || !walker || !walker.Enabled) CutsceneCallback.Fire(ref onFinish);
    }

    public override void LateUpdate()
    {
        if (target == null || !target || camera == null || !camera) return;
        camera.LookAt(target.Position + Vector3.UnitY);
    }

    public override void OnDestroy()
    {
        if (walker != null && walker) BezierSplineWalker.StopWalk(walker.GameObject);
        walker = null;
        CutsceneCallback.Fire(ref onFinish);
        target = null;
    }
}

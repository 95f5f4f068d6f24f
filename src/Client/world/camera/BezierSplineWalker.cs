// Walks its object along a Bezier spline over a set time, once, in a loop or back and forth,
// optionally facing along the curve; StartWalk and StopWalk set a walk up on any object and take
// it down again. Each walked object gets a spline object of its own, kept on its walker.
using System.Numerics;
using Engine;

namespace Client.World;

[ComponentType]
public class BezierSplineWalker : Behaviour
{
    public BezierSpline? spline;
    public float duration = 1f;
    public bool lookForward = true;
    public bool disabledOnFinish = true;
    public SplineWalkerMode mode = SplineWalkerMode.Once;
    public float progress;
    public bool goingForward = true;

    /// <summary>Sets a walk up on <paramref name="go"/>; gives the empty text, or what was wrong
    /// (then nothing changes).</summary>
    public static string StartWalk(GameObject? go, Vector3 curvePos, Vector3[]? points, BezierControlPointMode[]? modes,
        bool loop, float duration, SplineWalkerMode walkerMode, bool lookForward, bool disabledOnFinish)
    {
        if (go == null || !go) return "args 1 error : target gameObject is null";
        var problem = BezierSpline.CheckArrays(points, modes);
        if (problem.Length > 0)
        {
            Debug.LogError(problem);
            return "args 3 error : " + problem;
        }
        var walker = go.GetComponent<BezierSplineWalker>();
        // The spline belongs to this object's walker, not to whatever object carries the name, so
        // two walked objects of one name never share (and fight over) one spline.
        var splineGo = walker != null && walker.spline != null && walker.spline
            ? walker.spline.GameObject
            : new GameObject("BezierSpline(" + go.Name + ")");
        splineGo.Transform.Position = curvePos;
        var spline = splineGo.GetComponent<BezierSpline>() ?? splineGo.AddComponent<BezierSpline>();
        spline.Reset(points, modes);
        spline.Loop = loop;

        walker ??= go.AddComponent<BezierSplineWalker>();
        walker.spline = spline;
        walker.duration = duration;
        walker.mode = walkerMode;
        walker.lookForward = lookForward;
        walker.disabledOnFinish = disabledOnFinish;
        walker.Enabled = true;
        walker.progress = 0f;
        walker.goingForward = true;
        return "";
    }

    public static void StopWalk(GameObject? go)
    {
        if (go == null || !go) return;
        var walker = go.GetComponent<BezierSplineWalker>();
        if (walker == null) return;
        if (walker.spline != null && walker.spline) Destroy(walker.spline.GameObject);
        Destroy(walker);
    }

    protected override void Update()
    {
        float step = Time.DeltaTime / duration;
        if (goingForward)
        {
            bool wasAtEnd = progress >= 1f;
            progress += step;
            if (progress > 1f)
            {
                switch (mode)
                {
                    case SplineWalkerMode.Loop:
                        progress -= 1f;
                        break;
                    case SplineWalkerMode.PingPong:
                        progress = 2f - progress;
                        goingForward = false;
                        break;
                    default:
                        progress = 1f;
                        if (wasAtEnd && disabledOnFinish) Enabled = false;
                        break;
                }
            }
        }
        else
        {
            progress -= step;
            if (progress < 0f)
            {
                progress = -progress;
                goingForward = true;
            }
        }
        if (spline == null || !spline) return;
        var point = spline.GetPoint(progress);
        // A world point: set as the world position, so a parented object lands on the curve too.
        Transform.Position = point;
        if (lookForward) Transform.LookAt(point + spline.GetDirection(progress));
    }
}

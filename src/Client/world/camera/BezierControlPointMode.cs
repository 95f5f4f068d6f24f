// How the two handles beside a joint of a Bezier spline are kept: free, on one line, or mirrored.
namespace Client.World;

public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}

// How a spline walker goes on at the end of its spline: stop, start again, or turn back.
namespace Client.World;

public enum SplineWalkerMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}

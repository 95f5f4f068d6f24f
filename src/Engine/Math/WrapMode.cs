// How time beyond a clip's (or curve's) end maps back onto it. The numbers are the stored values.
namespace Engine;

public enum WrapMode
{
    /// <summary>Take the wrap mode of the clip (which itself defaults to Once).</summary>
    Default = 0,
    /// <summary>Play to the end, then stop (the state rewinds and is disabled).</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Play to the end and keep holding the last pose.</summary>
    ClampForever = 8,
}

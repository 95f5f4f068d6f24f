// Local or world space, for moves and turns of a transform.
namespace Engine;

/// <summary>Which frame a translation or rotation is expressed in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

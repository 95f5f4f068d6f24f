// How a transition's condition reads its parameter.
namespace Engine;

public enum AnimatorConditionMode
{
    /// <summary>A bool (or trigger) parameter is set.</summary>
    If = 1,
    /// <summary>A bool parameter is not set.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

// A condition polled once a frame after Update; the routine resumes when KeepWaiting is false.
namespace Engine;

/// <summary>A condition polled once a frame after Update; the routine resumes when KeepWaiting is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

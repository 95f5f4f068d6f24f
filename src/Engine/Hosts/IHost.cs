// What runs the frame loop: the window host or the headless host.
namespace Engine;

/// <summary>Drives the frame loop: a window with real devices, or no window for tests and servers.</summary>
public interface IHost
{
    /// <summary>Runs frames until the program quits, or until <paramref name="maxFrames"/> frames
    /// have run when it is positive. Returns the number of frames run.</summary>
    int Run(int maxFrames);
}

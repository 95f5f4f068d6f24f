// The calendar clock as code away from the frame loop reads it: the network thread's connect and
// receive time-outs, the downloads' timings, the log's time stamps. The frame loop's own times
// come from the frame driver (Time); this clock is injected, so time-outs are tested with a fake
// one instead of waiting.
namespace Engine;

public interface IWallClock
{
    /// <summary>The current time in UTC. Safe to read from any thread.</summary>
    DateTime UtcNow { get; }
}

// Draws the profiler's overlay and, while recording, its record panel in each immediate-mode
// interface pass; it removes itself once the profiler is gone.
using Engine;

namespace Client.Core.Profiling;

public class GameProfilerGUI : GuiBehaviour
{
    protected override void OnGUI()
    {
        var profiler = GameProfiler.Instance;
        if (profiler == null)
        {
            Destroy(this);
            return;
        }
        profiler.DrawFPS();
        if (profiler.isOpenRecord) profiler.DrawLog();
    }
}

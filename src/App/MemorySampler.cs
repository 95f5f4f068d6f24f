// Prints the managed heap and the process's resident memory every N frames (soak runs read it).
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace App;

static class MemorySampler
{
    static int s_every, s_frame;
    static readonly Process s_self = Process.GetCurrentProcess();

    public static void Install(int every)
    {
        s_every = every;
        FrameLoop.AddCallback(FramePhase.EndOfFrame, Sample);
    }

    static void Sample()
    {
        if (++s_frame % s_every != 0) return;
        s_self.Refresh();
        long heap = GC.GetTotalMemory(false), resident = s_self.WorkingSet64;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: frame {s_frame} managed {heap / 1048576.0:F1} MB resident {resident / 1048576.0:F1} MB gen2 {GC.CollectionCount(2)}"));
    }
}

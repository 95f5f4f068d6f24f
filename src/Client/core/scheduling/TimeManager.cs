// The scheduler: callbacks run later or repeatedly, counted in rendered frames or in real
// seconds (the engine's real-time clock, unaffected by the time scale). Frame and time
// schedules draw their ids from one counter, starting at 1; 0 means refused. The one
// instance is the component a scene carries. Each frame runs the frame pass, then the time
// pass; a schedule made during a pass is first seen in the next one. A callback that throws
// is logged and the pass goes on.
using Engine;
using Client.Core.Logging;
using Client.Core.Utilities;

namespace Client.Core.Scheduling;

public partial class TimeManager : SingletonMono<TimeManager>
{
    public const string FrameRefused = "schedule frame should big than Time.frameCount";
    public const string TimeRefused = "schedule time should big than Time.realtimeSinceStartup";
    public const string NoInstance = "TimeManager: no scheduler component exists; the schedule is refused";

    public sealed class FrameSchedule
    {
        public int startFrame;
        public int intervalFrame;
        public int runCnt;
        public ScheduleCallback? callback;
        public object? args;
        public int lastDealFrame;
    }

    public sealed class TimeSchedule
    {
        public float startTime;
        public float intervalTime;
        public int runCnt;
        public ScheduleCallback? callback;
        public object? args;
        public float lastDealTime;
    }

    int scheduleId;
    readonly Dictionary<int, FrameSchedule> frameScheduleDic = [];
    readonly Dictionary<int, TimeSchedule> timeScheduleDic = [];
    // Reused by the passes, so a frame allocates nothing.
    readonly List<int> m_passIds = [];
    readonly List<int> m_removeIds = [];

    int GetNextScheduleId() => ++scheduleId;

    static TimeManager? Require()
    {
        var inst = Instance;
        if (inst == null) DB.LogError(NoInstance);
        return inst;
    }

    public static int ScheduleFrame(int startFrame, int intervalFrame, int runCnt, ScheduleCallback? callback, object? args)
    {
        var inst = Require();
        if (inst == null) return 0;
        if (startFrame < Time.FrameCount)
        {
            DB.LogWarning(FrameRefused);
            return 0;
        }
        int id = inst.GetNextScheduleId();
        inst.frameScheduleDic[id] = new FrameSchedule
        {
            startFrame = startFrame, intervalFrame = intervalFrame, runCnt = runCnt,
            callback = callback, args = args, lastDealFrame = startFrame,
        };
        return id;
    }

    public static int ScheduleTime(float startTime, float intervalTime, int runCnt, ScheduleCallback? callback, object? args, bool fixTime)
    {
        var inst = Require();
        if (inst == null) return 0;
        if (startTime < Time.RealtimeSinceStartup)
        {
            if (!fixTime)
            {
                DB.LogWarning(TimeRefused);
                return 0;
            }
            // A start already past runs at once; that run counts like a run of the pass.
            RunCallback(callback, args);
            startTime = Time.RealtimeSinceStartup;
            if (runCnt > 0) runCnt--;
            if (runCnt == 0) return inst.GetNextScheduleId();
        }
        int id = inst.GetNextScheduleId();
        inst.timeScheduleDic[id] = new TimeSchedule
        {
            startTime = startTime, intervalTime = intervalTime, runCnt = runCnt,
            callback = callback, args = args, lastDealTime = startTime,
        };
        return id;
    }

    /// <summary>One run at the first pass at or after the current frame + <paramref name="afterFrame"/>.</summary>
    public static int RunAfterFrame(int afterFrame, ScheduleCallback? callback, object? args) =>
        ScheduleFrame(Time.FrameCount + afterFrame, 0, 1, callback, args);

    /// <summary>Runs each time <paramref name="interval"/> frames have passed since the last run.</summary>
    public static int RunFrameEvery(int interval, ScheduleCallback? callback, object? args) =>
        ScheduleFrame(Time.FrameCount, interval, -1, callback, args);

    /// <summary>One run at the first pass at or after <paramref name="afterTime"/> seconds from now.</summary>
    public static int RunAfterTime(float afterTime, ScheduleCallback? callback, object? args) =>
        ScheduleTime(Time.RealtimeSinceStartup + afterTime, 0f, 1, callback, args, true);

    /// <summary>Runs at once, then each time <paramref name="intervalTime"/> seconds have passed.</summary>
    public static int RunTimeEvery(float intervalTime, ScheduleCallback? callback, object? args) =>
        ScheduleTime(0f, intervalTime, -1, callback, args, true);

    /// <summary>One run when the scripts' server clock reaches <paramref name="serverTime"/>;
    /// throws when the server time cannot be read.</summary>
    public static int RunAtServerTime(int serverTime, ScheduleCallback? callback, object? args)
    {
        int delta = serverTime - GetServerTime();
        return ScheduleTime(Time.RealtimeSinceStartup + delta, 0f, 1, callback, args, true);
    }

    /// <summary>Starts at the next local midnight and runs every 86400 s of real time after it.</summary>
    public static int RunAtNewDay(ScheduleCallback? callback, object? args)
    {
        var now = Time.Now;
        long nowStamp = WholeLocalSeconds(now);
        long midnight = WholeLocalSeconds(now.Date.AddDays(1));
        return ScheduleTime(Time.RealtimeSinceStartup + (midnight - nowStamp), 86400f, -1, callback, args, true);
    }

    static long WholeLocalSeconds(DateTime local) =>
        (long)(local - new DateTime(1970, 1, 1, 0, 0, 0, local.Kind)).TotalSeconds;

    public static bool RemoveSchedule(int id)
    {
        if (id <= 0) return false;
        var inst = Instance;
        if (inst == null) return false;
        return inst.frameScheduleDic.Remove(id) || inst.timeScheduleDic.Remove(id);
    }

    protected override void Update()
    {
        DealWithFrameSchedule();
        DealWithTimeSchedule();
    }

    void DealWithFrameSchedule()
    {
        if (frameScheduleDic.Count == 0) return;
        int now = Time.FrameCount;
        m_passIds.Clear();
        foreach (var id in frameScheduleDic.Keys) m_passIds.Add(id);
        m_removeIds.Clear();
        foreach (var id in m_passIds)
        {
            if (!frameScheduleDic.TryGetValue(id, out var s)) continue;
            if (s.startFrame > now) continue;
            if (now - s.lastDealFrame < s.intervalFrame) continue;
            if (s.runCnt > 0) s.runCnt--;
            if (s.runCnt == 0) m_removeIds.Add(id);
            else s.lastDealFrame = now;
            RunCallback(s.callback, s.args);
        }
        foreach (var id in m_removeIds) frameScheduleDic.Remove(id);
    }

    void DealWithTimeSchedule()
    {
        if (timeScheduleDic.Count == 0) return;
        float now = Time.RealtimeSinceStartup;
        m_passIds.Clear();
        foreach (var id in timeScheduleDic.Keys) m_passIds.Add(id);
        m_removeIds.Clear();
        foreach (var id in m_passIds)
        {
            if (!timeScheduleDic.TryGetValue(id, out var s)) continue;
            if (s.startTime > now) continue;
            if (now - s.lastDealTime < s.intervalTime) continue;
            if (s.runCnt > 0) s.runCnt--;
            if (s.runCnt == 0) m_removeIds.Add(id);
            else s.lastDealTime = now;
            RunCallback(s.callback, s.args);
        }
        foreach (var id in m_removeIds) timeScheduleDic.Remove(id);
    }

    static void RunCallback(ScheduleCallback? callback, object? args)
    {
        if (callback == null) return;
        try { callback(args); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

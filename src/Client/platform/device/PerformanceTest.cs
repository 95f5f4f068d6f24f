// The first-start graphics benchmark, on the camera of the first scene. After each rendering of
// its camera it draws the test mesh in batches of 100 (far behind the camera) until the summed
// timing value passes 16 or 1,000 batches are drawn; after 11 measured frames it turns meshes per
// millisecond into the game's quality level (1 high, 2 medium, 3 low), remembers that the test ran
// and enables the login shell on "Login_Init" (at once when the test is skipped). The averages it
// logs are over the 11 measured frames. The summed value adds, after each batch, the whole
// milliseconds of all batches of the frame so far (the stopwatch runs on between batches).
using System.Diagnostics;
using System.Numerics;
using Engine;
using Client.Core.Logging;
using Client.Core.Configuration;
using Client.Core.Services;

namespace Client.PlatformServices;

public class PerformanceTest : Behaviour, ICameraRenderHooks
{
    /// <summary>Times the batches of one measured frame.</summary>
    public interface IBatchTimer
    {
        /// <summary>A new measurement for a frame (stopped, at zero).</summary>
        void Restart();
        void Resume();
        void Pause();
        long ElapsedMilliseconds { get; }
    }

    sealed class StopwatchTimer : IBatchTimer
    {
        Stopwatch _watch = new();
        public void Restart() => _watch = new Stopwatch();
        public void Resume() => _watch.Start();
        public void Pause() => _watch.Stop();
        public long ElapsedMilliseconds => _watch.ElapsedMilliseconds;
    }

    public const string IS_CHECK = "IS_CHECK";
    public const string CHECK_SCORE = "CHECK_SCORE";
    public const int MeasuredFrames = 11;
    public const int BatchSize = 100;
    public const int MaxBatches = 1000;
    public const long FrameBudget = 16;
    public static readonly Vector3 DrawPosition = new(0, 0, -10000);

    public Mesh? mesh;
    public Material? mat;
    public float TestScore;
    public bool isCheck;

    int _TotalDrawTimes;
    long _TotalDrawMilliseconds;
    int _State;
    int _FrameCount;

    /// <summary>What times the batches (a stopwatch unless replaced).</summary>
    public IBatchTimer Timer { get; set; } = new StopwatchTimer();

    public int State => _State;

    protected override void Start()
    {
        if (Preferences.GetInt(IS_CHECK) == 0) isCheck = false;
        // A device that already ran the test goes straight on to the login.
        if (isCheck) StartLogin();
    }

    public void OnPreRender() { }

    public void OnPostRender()
    {
        if (isCheck || !Enabled) return;
        switch (_State)
        {
            case 0:
                DB.Log("Performance\u00A0test\u00A0begin----------------");
                _State = 1;
                break;
            case 1:
                MeasureFrame();
                break;
        }
    }

    void MeasureFrame()
    {
        mat?.SetPass(0);
        var timer = Timer;
        timer.Restart();
        long sum = 0;
        int batches = 0;
        var rotation = Quaternion.Identity;
        while (batches < MaxBatches)
        {
            timer.Resume();
            if (mesh != null)
                for (int i = 0; i < BatchSize; i++) Graphics.DrawMeshNow(mesh, DrawPosition, rotation);
            timer.Pause();
            batches++;
            sum += timer.ElapsedMilliseconds;
            if (sum > FrameBudget) break;
        }
        _TotalDrawTimes += BatchSize * batches;
        _TotalDrawMilliseconds += sum;
        TestScore = (float)_TotalDrawTimes / _TotalDrawMilliseconds;
        _FrameCount++;
        if (_FrameCount < MeasuredFrames) return;
        DB.Log(string.Format("Performance\u00A0test\u00A0draw\u00A0mesh\u00A0time(MS):\u00A0{0},\u00A0draw\u00A0times:\u00A0{1},\u00A0score:\u00A0{2}",
            _TotalDrawMilliseconds / MeasuredFrames, _TotalDrawTimes / MeasuredFrames, TestScore));
        _State = 2;
        Score();
    }

    /// <summary>The quality level of a score: 1 above 105, 2 above 70, else 3.</summary>
    public static int QualityOf(float score) => score > 105f ? 1 : score > 70f ? 2 : 3;

    void Score()
    {
        int quality = QualityOf(TestScore);
        GlobalPath.mobileQuality = quality;
        DB.Log("手机性能(1高2中3低)：" + quality);
        Preferences.SetInt(IS_CHECK, 1);
        Preferences.SetFloat(CHECK_SCORE, TestScore);
        Preferences.Save();
        StartLogin();
    }

    static void StartLogin() => ClientServices.Current.LoginShell.Begin();
}

// Plays the demo game by itself ("--walkthrough DIR"): it waits for each stage by watching the
// game's state (views shown, the scripts' demo_loop.Probe), gives the input a player would
// (clicks, typed text, keys, taps, the window's close request) and saves a screenshot of each
// stage into DIR. Every stage has a frame budget; one that runs out logs which stage failed and
// quits, and the program ends with a non-zero code. "--autoplay NAME" logs in the same way and
// then plays on without screenshots (walks and attacks) until the frame limit: the soak run.
using Client.Core.Services;
using Client.PlatformServices;
using Client.UI;
using Engine;

namespace App;

sealed class Walkthrough
{
    public const string AlertView = "ui_sure_alertWin_com";
    public const string LoginView = "ui_login";
    public const string LoadView = "ui_loadSlider";
    public const string BagView = "ui_bag";
    public const string PlayerName = "旅人";

    /// <summary>A wait: done when <see cref="Ready"/> holds; a wait past <see cref="Budget"/>
    /// frames, and as long in real time at 30 frames a second (the services answer in real
    /// time, however fast the frames run), fails the stage (an optional one is passed over).</summary>
    sealed record Wait(string Stage, Func<bool> Ready, int Budget, bool Optional = false);

    readonly string? m_folder;
    readonly string m_name;
    readonly IEnumerator<Wait> m_steps;
    Wait? m_wait;
    int m_waited;
    readonly System.Diagnostics.Stopwatch m_since = new();
    readonly List<(KeyCode Key, int Hold)> m_keys = [];
    readonly List<KeyCode> m_held = [];
    string? m_text;
    int m_shots;

    public static Walkthrough? Current { get; private set; }
    public bool Done { get; private set; }
    public bool Failed { get; private set; }

    Walkthrough(string? folder, string name)
    {
        m_folder = folder;
        m_name = name;
        m_steps = (folder != null ? Tour() : Autoplay()).GetEnumerator();
    }

    /// <summary>Hooks the driver into the frame (and the input sampling, once the host has set it).</summary>
    public static Walkthrough Install(string? folder, string? autoplayName)
    {
        var w = new Walkthrough(folder, autoplayName ?? PlayerName);
        Current = w;
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
            ScreenCapture.Folder = Path.GetFullPath(folder);
        }
        FrameLoop.AddCallback(FramePhase.Update, w.Tick);
        AppStartup.Add(() =>
        {
            var sample = FrameLoop.InputSampler;
            FrameLoop.InputSampler = () =>
            {
                w.Feed();
                sample?.Invoke();
            };
        });
        return w;
    }

    // ---- what the driver sees ----

    static bool Shown(string view, string? target = null)
    {
        var go = CMonUIManager.getInstance().getGameObject(target ?? view, view);
        return go != null && go.ActiveInHierarchy;
    }

    static string Probe(string what) =>
        ClientServices.Current.Scripts.Runtime == null ? "" : ClientServices.Current.Scripts.CallFunctionByName("demo_loop.Probe", what) as string ?? "";

    // the units' plates are up (when the head-up displays are there at all)
    static bool Plates() => Probe("hud") == "no" || ProbeInt("plates") >= 2;

    static int ProbeInt(string what) => int.TryParse(Probe(what), out int n) ? n : 0;

    static bool ScriptsRunning() => Probe("state") != "";

    // ---- what the driver does ----

    void Shot(string name)
    {
        if (m_folder == null) return;
        m_shots++;
        ScreenCapture.CaptureScreenshot(name + ".png");
        Debug.Log($"walkthrough: stage {name} shot at frame {Time.FrameCount}");
    }

    static void Click(string view, string target)
    {
        if (!ScriptedClicks.ClickNow(view, target)) Debug.LogWarning($"walkthrough: {view}/{target} is not shown");
    }

    void Press(KeyCode key, int hold = 1) => m_keys.Add((key, hold));

    static void Tap(float x, float y)
    {
        Debug.Log($"walkthrough: tap at {x:F0}, {y:F0}");
        ClientServices.Current.Scripts.CallFunction(ScriptedClicks.TapFunction, [x, y]);
    }

    // Keys and text reach the input system at its sampling, as the window's would.
    void Feed()
    {
        foreach (var k in m_held) InputFeed.SetKeyState(k, false);
        m_held.Clear();
        for (int i = m_keys.Count - 1; i >= 0; i--)
        {
            var (key, hold) = m_keys[i];
            InputFeed.SetKeyState(key, true);
            if (hold <= 1) { m_keys.RemoveAt(i); m_held.Add(key); }
            else m_keys[i] = (key, hold - 1);
        }
        if (m_text != null) { InputFeed.AddText(m_text); m_text = null; }
    }

    void Tick()
    {
        if (Done || Failed) return;
        while (true)
        {
            if (m_wait == null)
            {
                if (!m_steps.MoveNext())
                {
                    if (Done) return;
                    Done = true;
                    Debug.Log($"walkthrough: done, {m_shots} stages shot" + (m_folder != null ? " into " + Path.GetFullPath(m_folder) : ""));
                    return;
                }
                m_wait = m_steps.Current;
                m_waited = 0;
                m_since.Restart();
            }
            if (m_wait.Ready())
            {
                m_wait = null;
                continue; // the next step may act in this frame
            }
            if (++m_waited <= m_wait.Budget || m_since.Elapsed.TotalSeconds * 30 <= m_wait.Budget) return;
            if (m_wait.Optional)
            {
                Debug.Log($"walkthrough: stage {m_wait.Stage} not seen in {m_wait.Budget} frames, passed over");
                m_wait = null;
                continue;
            }
            Failed = true;
            Debug.LogError($"walkthrough: stage {m_wait.Stage} failed: not reached in {m_wait.Budget} frames");
            Application.Quit();
            return;
        }
    }

    // Waits n frames.
    static Wait Frames(string stage, int n)
    {
        int left = n;
        return new Wait(stage, () => --left < 0, n + 1);
    }

    // Waits n frames and at least as many seconds of real time (a movie plays in real time).
    static Wait RealTime(string stage, int n, double seconds)
    {
        int left = n;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return new Wait(stage, () => --left < 0 && clock.Elapsed.TotalSeconds >= seconds, n + (int)(seconds * 30) + 30);
    }

    // ---- the stages ----

    IEnumerable<Wait> LogIn(bool shots)
    {
        // The update prompt of a first start (only when the web service offers an update; else
        // the welcome window is the first).
        yield return new Wait("update", () => Shown(AlertView), 3000);
        if (!ScriptsRunning())
        {
            if (shots) Shot("01_update");
            yield return Frames("update", 2);
            Click(AlertView, "ui_btnOk");
        }
        // The intro movie, when the deployment names one: seen, then skipped with a key.
        yield return new Wait("intro", () => ScriptsRunning() && (CMovieManager.getInstance().IsPlaying() || Shown(AlertView)), 3000);
        if (CMovieManager.getInstance().IsPlaying())
        {
            yield return RealTime("intro", 20, 0.5);
            if (shots && CMovieManager.getInstance().IsPlaying()) Shot("02_intro");
            yield return Frames("intro", 2);
            Press(KeyCode.Escape);
        }
        yield return new Wait("welcome", () => ScriptsRunning() && Shown(AlertView), 3000);
        yield return Frames("welcome", 5);
        Click(AlertView, "ui_btnOk");
        yield return new Wait("login", () => Shown(LoginView, "ui_start"), 600);
        yield return Frames("login", 10);
        Click(LoginView, "ui_name");
        yield return Frames("login", 2);
        m_text = m_name;
        yield return Frames("login", 10);
        if (shots) Shot("03_login");
        yield return Frames("login", 2);
        Click(LoginView, "ui_start");
        yield return new Wait("loading", () => Shown(LoadView) || Probe("entered") == "yes", 1500);
        if (shots && Shown(LoadView)) Shot("04_loading");
        yield return new Wait("world", () => Probe("state") == "in" && Probe("entered") == "yes" && ProbeInt("units") >= 2, 1500);
    }

    IEnumerable<Wait> Tour()
    {
        foreach (var w in LogIn(true)) yield return w;
        // the plates come a moment after the units (the own one once the camera has it)
        yield return new Wait("world", () => Plates() && !Shown(LoadView), 600);
        yield return Frames("world", 40);
        Shot("05_world");
        yield return Frames("world", 2); // the shot is taken at the end of this frame

        // A tap on the ground ahead walks the own player; the camera follows.
        yield return Frames("walk", 2);
        var from = Probe("me");
        if (Probe("ahead").Split(',') is [var tx, var ty]
            && float.TryParse(tx, System.Globalization.CultureInfo.InvariantCulture, out float x)
            && float.TryParse(ty, System.Globalization.CultureInfo.InvariantCulture, out float y))
            Tap(x, y);
        yield return new Wait("walk", () => Probe("moving") == "yes", 120);
        yield return new Wait("walk", () => Probe("moving") == "no", 900);
        yield return Frames("walk", 20);
        Debug.Log($"walkthrough: the own player walked from {from} to {Probe("me")}");
        // The keys walk it too (W held, then let go).
        from = Probe("me");
        Press(KeyCode.W, 12);
        yield return Frames("keys", 40);
        Debug.Log($"walkthrough: the keys walked the own player from {from} to {Probe("me")}");
        Shot("06_walk");
        yield return Frames("walk", 2); // the shot is taken at the end of this frame

        // T attacks the nearest monster or bot; the shot shows the number over it.
        int hits = ProbeInt("myhits");
        Press(KeyCode.T);
        yield return new Wait("attack", () => ProbeInt("myhits") > hits, 600);
        yield return Frames("attack", 6);
        Debug.Log("walkthrough: the number rises over " + Probe("lasthit"));
        Shot("07_attack");
        yield return Frames("attack", 2); // the shot is taken at the end of this frame

        // Attacks until the target dies: its death clip and knock-back.
        int wait = 0;
        yield return new Wait("death", () =>
        {
            if (Probe("kills") != "") return true;
            if (++wait % 15 == 0) Press(KeyCode.T);
            return false;
        }, 3000);
        yield return Frames("death", 8);
        Shot("08_death");
        yield return Frames("death", 2); // the shot is taken at the end of this frame
        var killed = Probe("kills");
        yield return new Wait("death", () => Probe("pooled:" + killed) == "yes", 1500);

        // The bag and its recycling list.
        Press(KeyCode.B);
        yield return new Wait("bag", () => Shown(BagView), 300);
        yield return Frames("bag", 15);
        Shot("09_bag");
        yield return Frames("bag", 2); // the shot is taken at the end of this frame
        Press(KeyCode.B);
        yield return new Wait("bag", () => !Shown(BagView), 300);

        // Log out (L): the login view again; its start button logs in again.
        Press(KeyCode.L);
        yield return new Wait("logout", () => Probe("state") == "out" && Shown(LoginView, "ui_start"), 900);
        yield return Frames("logout", 10);
        Shot("10_logout");
        yield return Frames("logout", 2); // the shot is taken at the end of this frame
        Click(LoginView, "ui_start");
        yield return new Wait("relogin", () => Probe("state") == "in" && ProbeInt("units") >= 2 && Plates(), 1500);
        yield return Frames("relogin", 40);
        Shot("11_relogin");
        yield return Frames("relogin", 2); // the shot is taken at the end of this frame

        // The window's close button: the scripts ask first; the answer quits.
        Debug.Log("walkthrough: the window is asked to close");
        Application.RequestClose();
        yield return new Wait("quit", () => Shown(AlertView), 300);
        yield return Frames("quit", 5);
        Shot("12_quit");
        yield return Frames("quit", 2); // the shot is taken at the end of this frame
        yield return Frames("quit", 2);
        Done = true;
        Debug.Log($"walkthrough: done, {m_shots} stages shot into {Path.GetFullPath(m_folder!)}");
        Click(AlertView, "ui_btnOk"); // the scripts quit
    }

    // Logged in, the player walks about and attacks: a tap ahead now and then, T every second.
    IEnumerable<Wait> Autoplay()
    {
        foreach (var w in LogIn(false)) yield return w;
        Debug.Log("walkthrough: logged in, playing on");
        var random = new Random(1);
        for (int round = 0; ; round++)
        {
            Press(KeyCode.T);
            yield return Frames("play", 30);
            if (round % 5 == 0 && Probe("ahead:" + random.Next(8)).Split(',') is [var tx, var ty]
                && float.TryParse(tx, System.Globalization.CultureInfo.InvariantCulture, out float x)
                && float.TryParse(ty, System.Globalization.CultureInfo.InvariantCulture, out float y))
                Tap(x, y);
        }
    }
}

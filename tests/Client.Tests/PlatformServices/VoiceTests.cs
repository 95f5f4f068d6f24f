/*
 * Checks the voice feature from CVoiceManager down to the calls the scripts receive, which
 * ScriptGateFake records. VoiceTests uses two back ends: LocalVoiceSdk talks to VoiceHost over
 * loopback, with answers arriving as frames are stepped, while CapturingSdk keeps the callbacks so
 * that a test can fire them in an order of its choice. The script gate lives in shared state, so
 * the constructor swaps it and Dispose puts the old one back. A separate class steps
 * CVoiceSignAnim and counts its lit bars.
 */
using System.Net;
using System.Text.Json;
using Client.Core.Services;
using Client.PlatformServices;
using Client.Tests.Core;
using DemoWeb;
using Engine;

namespace Client.Tests.PlatformServices;

/// <summary>The demo's voice store behind a real HTTP listener on loopback; it can also drop every
/// request without an answer (a lost answer).</summary>
sealed class VoiceHost : IDisposable
{
    readonly HttpListener _listener = new();
    public readonly VoiceStore Store = new();
    public readonly List<string> Logins = [];
    public string Base { get; }
    /// <summary>
    /// Written by the test thread and read by the serving loop on a pool thread, hence volatile.
    /// </summary>
    public volatile bool Dropping;

    public VoiceHost()
    {
        int port;
        // The probe borrows a free port from the system and gives it up again, because the
        // listener's prefix needs a concrete number.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        Base = "http://127.0.0.1:" + port;
        _listener.Prefixes.Add(Base + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); } catch { return; }
            // Abort closes the connection with no response, and the request never reaches the
            // store, so nothing is saved for it.
            if (Dropping) { c.Response.Abort(); continue; }
            using var ms = new MemoryStream();
            await c.Request.InputStream.CopyToAsync(ms);
            // A query part without "=" is listed under a null key, which a dictionary would
            // reject. A repeated key arrives as one value joined with commas.
            var query = c.Request.QueryString.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => c.Request.QueryString[k] ?? "");
            // The store gets the base address because its answers carry absolute file addresses,
            // such as Base + "/voice/file/v1".
            var (status, type, body) = Store.Answer(c.Request.HttpMethod, c.Request.Url!.AbsolutePath, query, ms.ToArray(), Base);
            c.Response.StatusCode = status;
            c.Response.ContentType = type;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        }
    }

    public void Dispose() { _listener.Stop(); _listener.Close(); }
}

[Collection("CoreServices")]
public class VoiceTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new();
    readonly VoiceHost _host = new();
    readonly ScriptGateFake _scripts = new();
    /// <summary>
    /// Field initialisers run in order and before the constructor body, so this reads the gate
    /// after _env is built and before _scripts replaces it.
    /// </summary>
    readonly IScriptGate _before = ClientServices.Current.Scripts;
    readonly LocalVoiceSdk _sdk;
    readonly CVoiceManager _voice;

    public VoiceTests()
    {
        ClientServices.Current.Scripts = _scripts;
        Directory.CreateDirectory(Path.Combine(_env.Resources, "sound"));
        // 16000 zero samples on one channel at 8000 per second make a recording of two silent
        // seconds.
        File.WriteAllBytes(Path.Combine(_env.Resources, "sound", "voice_sample.wav"), SoundAsset.EncodeWav16(new short[16000], 1, 8000));
        _sdk = new LocalVoiceSdk(TimeSpan.FromSeconds(2)) { ServiceBase = _host.Base };
        _voice = new CVoiceManager(_sdk);
    }

    public void Dispose()
    {
        // ClientServices.Current outlives this test object, so the fake must not stay in it for
        // the next test.
        ClientServices.Current.Scripts = _before;
        _host.Dispose();
        FrameLoop.Reset();
        _env.Dispose();
    }

    /// <summary>
    /// The query is evaluated anew at each use, so it includes calls recorded since the last look.
    /// </summary>
    IEnumerable<string> Names => _scripts.Calls.Select(c => c.Name);

    /// <summary>Steps frames (the answers come back on the main thread) until the scripts heard `name`.</summary>
    void WaitFor(string name)
    {
        // A name recorded earlier ends the wait at once, so this can't be used to wait for a
        // second call of the same name. After 20 seconds the assert fails.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!Names.Contains(name) && DateTime.UtcNow < until) { _driver.Step(); Thread.Yield(); }
        Assert.Contains(name, Names);
    }

    [Fact]
    public void A_recording_is_uploaded_transcribed_and_played_back_through_the_voice_service()
    {
        _voice.Init();
        _voice.Login("Ann \"the\" Bold", "s1", "tok");
        WaitFor("voice_mgr.OnLoginSucc");
        _voice.RecordStart();
        _voice.RecordStop(true);
        WaitFor("voice_mgr.OnRecordAndUploadSucc");

        // Single also checks that the call came exactly once. The two calls order their arguments
        // differently: the file id is first in OnRecordTimeLen, but second in
        // OnRecordAndUploadSucc, between the address and the local path.
        var len = _scripts.Calls.Single(c => c.Name == "voice_mgr.OnRecordTimeLen");
        var ok = _scripts.Calls.Single(c => c.Name == "voice_mgr.OnRecordAndUploadSucc");
        Assert.Equal("v1", ok.Args[1]);
        Assert.Equal(_host.Base + "/voice/file/v1", ok.Args[0]);
        Assert.Equal(_voice.voiceFilePath, ok.Args[2]);
        Assert.True(File.Exists(_voice.voiceFilePath));
        Assert.Equal("v1", len.Args[0]);
        Assert.Single(_host.Store.Files);

        // No frame is stepped before the result is read, so the text of an uploaded recording must
        // be reported within the call itself.
        _voice.SpeechStart("v1", "");
        Assert.Equal(VoiceStore.Transcription, _scripts.Calls.Last().Args[1]);
        _voice.RecordStartPlay((string)ok.Args[0]!);
        WaitFor("voice_mgr.OnRecordPlaySucc");
        // The store holds one file, v1, so asking for v9 has to end in the failure call.
        _voice.RecordStartPlay(_host.Base + "/voice/file/v9");
        WaitFor("voice_mgr.OnRecordPlayFail");
        Assert.Equal("voice_mgr.OnInitSucc", _scripts.Calls[0].Name);
    }

    [Fact]
    public void A_quote_in_the_nickname_stays_inside_its_value()
    {
        string? sent = null;
        var sdk = new CapturingSdk(t => sent = t);
        // Pasted into JSON unescaped, this nickname would close its own string and add an "admin"
        // member. Escaped, it leaves two members and parses back to the same text.
        new CVoiceManager(sdk).Login("a\",\"admin\":\"1", "s1", "tok");
        using var doc = JsonDocument.Parse(sent!);
        Assert.Equal(["nickname", "uid"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("a\",\"admin\":\"1", doc.RootElement.GetProperty("nickname").GetString());
    }

    [Fact]
    public void A_lost_upload_answer_ends_in_the_failure_call()
    {
        // Set before the recording starts, so the upload itself is the request that goes
        // unanswered.
        _host.Dropping = true;
        _voice.Init();
        _voice.RecordStart();
        _voice.RecordStop(true);
        WaitFor("voice_mgr.OnRecordAndUploadFail");
        Assert.DoesNotContain("voice_mgr.OnRecordAndUploadSucc", Names);
        // With nothing uploaded there is no text to give; the script still gets its call, with an
        // empty string.
        _voice.SpeechStart("x", "");
        Assert.Equal("", _scripts.Calls.Last().Args[1]);
    }

    [Fact]
    public void Answers_in_any_order_join_once_and_a_quiet_stop_reports_nothing()
    {
        var sdk = new CapturingSdk(_ => { });
        var voice = new CVoiceManager(sdk);
        voice.RecordStart();
        voice.RecordStop(true);
        // The upload and the text arrive before the stop answer. The length is reported as 0,
        // since 2500 has not come in yet, and the success call is held back until the third answer
        // arrives.
        sdk.Upload!(new VoiceUploadAnswer(0, "ok", "f1", "http://x/f1"));
        sdk.Speech!(new VoiceSpeechAnswer(0, "ok", "hi"));
        Assert.Equal(0u, _scripts.Calls.Single(c => c.Name == "voice_mgr.OnRecordTimeLen").Args[1]);
        Assert.DoesNotContain("voice_mgr.OnRecordAndUploadSucc", Names);
        sdk.Stop!(new VoiceStopAnswer(2500, "p", 0, "ok"));
        Assert.Single(_scripts.Calls, c => c.Name == "voice_mgr.OnRecordAndUploadSucc");

        _scripts.Calls.Clear();
        // Stopping with false must silence all three callbacks, here fired with the stop answer
        // first. The list was cleared above, so a single stray call would show.
        voice.RecordStop(false);
        sdk.Stop!(new VoiceStopAnswer(2500, "p", 0, "ok"));
        sdk.Upload!(new VoiceUploadAnswer(0, "ok", "f2", "http://x/f2"));
        sdk.Speech!(new VoiceSpeechAnswer(0, "ok", "hi"));
        Assert.Empty(_scripts.Calls);
    }

    [Fact]
    public void Two_recordings_in_one_millisecond_get_distinct_names()
    {
        var voice = new CVoiceManager(new CapturingSdk(_ => { }));
        voice.RecordStart();
        var first = voice.voiceFilePath;
        // No clock reading can pass this value, so the next name has to come from the last one
        // plus one: MaxValue - 10 becomes MaxValue - 9.
        voice.startRecordTime = long.MaxValue - 10;   // as if the clock had not moved on
        voice.RecordStart();
        Assert.NotEqual(first, voice.voiceFilePath);
        Assert.EndsWith((long.MaxValue - 9) + ".amr", voice.voiceFilePath);
    }

    /// <summary>
    /// Answers nothing by itself, apart from passing the login text to the delegate. The three
    /// callbacks are null until RecordStop, and each RecordStop overwrites them, so a test must
    /// fire those of one recording before stopping the next.
    /// </summary>
    sealed class CapturingSdk(Action<string> login) : IVoiceSdk
    {
        public Action<VoiceStopAnswer>? Stop;
        public Action<VoiceUploadAnswer>? Upload;
        public Action<VoiceSpeechAnswer>? Speech;
        public int Start(int context, int appId, string folder, bool testMode, bool overseas) => 0;
        public void Login(string loginText, string serverId, string[] channels, int readStatus, Action<VoiceAnswer> answer) => login(loginText);
        public void RecordStart(string filePath, bool speechRecognition, string extension) { }
        public void RecordStop(Action<VoiceStopAnswer> stopped, Action<VoiceUploadAnswer> uploaded, Action<VoiceSpeechAnswer> recognised)
        { Stop = stopped; Upload = uploaded; Speech = recognised; }
        public void Play(string localPath, string address, string extension, Action<VoiceAnswer> answer) { }
        public void StopPlay() { }
        public void SetSpeechLanguage() { }
    }
}

[Collection("CoreServices")]
public class VoiceSignAnimTests : IDisposable
{
    readonly FrameDriver _driver = new();

    public void Dispose() => FrameLoop.Reset();

    [Fact]
    public void At_most_five_bars_light_and_the_level_changes_at_its_interval()
    {
        var root = new GameObject("bars");
        // Seven bars, two more than may light, so that a level above five would be visible.
        for (int i = 0; i < 7; i++) new GameObject("bar" + i).Transform.SetParent(root.Transform, false);
        var anim = root.AddComponent<CVoiceSignAnim>();
        // A fixed seed makes the sequence of levels the same in each run.
        anim.Random = new System.Random(7);
        var seen = new HashSet<int>();
        for (int f = 0; f < 600; f++)
        {
            _driver.Step();
            int lit = Enumerable.Range(0, 7).Count(i => root.Transform.GetChild(i).GameObject.ActiveSelf);
            Assert.Equal(anim.mLevel, lit);
            // The lower bound lets the countdown pass zero by one frame of 1/30 second; the 1e-4
            // absorbs float rounding.
            Assert.InRange(anim.mInterval, -1f / 30f - 1e-4f, 0.8f);
            seen.Add(lit);
        }
        // Over 600 frames each level from 1 to 5 turns up, and zero does not, so at least one bar
        // stays lit.
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        Assert.False(root.Transform.GetChild(5).GameObject.ActiveSelf);
    }
}

// The voice service of this desktop build, standing in for the phones' voice SDK: the "recorder"
// writes a built-in sample ("sound/voice_sample") into the recording's file, and the upload,
// speech recognition and playback go over HTTP to the voice service named by the deployment
// settings (the demo web service serves it on loopback):
//   POST /voice/upload?name=N   the recording's bytes  -> {"code":0,"fileId":"…","url":"…"}
//   GET  /voice/speech?fileId=F                         -> {"code":0,"text":"…"}
//   GET  <url>                                          -> the recording's bytes
// Requests run off the main thread with a time-out; every answer, also a failed or lost one,
// comes back on the main thread.
using System.Net.Http;
using System.Text.Json;
using Client.Core.Configuration;
using Client.Core.Logging;
using Engine;

namespace Client.PlatformServices;

/// <summary>
/// The recorder, uploader and player behind CVoiceManager, built on one HttpClient and a few
/// fields. Start keeps the folder and sets the flag that Login checks. RecordStart only remembers a
/// path; RecordStop writes the sample there, posts the stop answer and hands the bytes to
/// UploadAndRecognise, which uploads first because the speech request needs the id the upload
/// returns. Play downloads a message and starts it on a single reused audio source. Results reach
/// the callbacks through MainThreadQueue, so a callback does not run inside the HTTP code.
/// </summary>
public sealed class LocalVoiceSdk : IVoiceSdk
{
    public const string SampleResource = "sound/voice_sample";
    /// <summary>
    /// 16,777,216 bytes. HttpClient refuses to buffer a longer body and throws
    /// HttpRequestException, which the request methods turn into a failed answer.
    /// </summary>
    const int MaxAnswerBytes = 16 * 1024 * 1024;

    readonly HttpClient m_http;
    string m_folder = "";
    string m_recording = "";
    bool m_started;
    AudioSource? m_player;

    /// <summary>
    /// The time-out, 15 s unless given, counts for each request separately, so a stop with its
    /// upload and speech requests can wait for two of them.
    /// </summary>
    public LocalVoiceSdk(TimeSpan? timeout = null)
    {
        m_http = new HttpClient(new SocketsHttpHandler { UseProxy = false, Credentials = null, MaxResponseHeadersLength = 64 })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(15),
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>The service's base address ("http://host:port"); the deployment setting unless set.</summary>
    public string? ServiceBase { get; set; }

    /// <summary>
    /// Read anew for each request, so a changed ServiceBase counts from the next one. The request
    /// paths bring their own leading slash.
    /// </summary>
    string Base => ServiceBase ?? DeploymentSettings.Scheme + DeploymentSettings.VoiceService;

    /// <summary>
    /// Gives -1 for an application id that is not positive, which is also what CVoiceManager passes
    /// when its setting is not a number, and -2 when the folder cannot be made. Both leave
    /// m_started as it was.
    /// </summary>
    public int Start(int context, int appId, string folder, bool testMode, bool overseas)
    {
        if (appId <= 0) return -1;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DB.LogError("voice: the folder \"" + folder + "\" cannot be made: " + e.Message);
            return -2;
        }
        m_folder = folder;
        m_started = true;
        return 0;
    }

    public void Login(string loginText, string serverId, string[] channels, int readStatus, Action<VoiceAnswer> answer)
    {
        // Code 0 needs a started service and a JSON object: "{}" gives 0 after Start, "[]" gives
        // -1 and a broken "{" gives -3. The nickname and uid inside are not looked at.
        VoiceAnswer result;
        try
        {
            using var doc = JsonDocument.Parse(loginText);
            result = m_started && doc.RootElement.ValueKind == JsonValueKind.Object ? new VoiceAnswer(0, "ok") : new VoiceAnswer(-1, "not started");
        }
        catch (JsonException) { result = new VoiceAnswer(-3, "the login text is not a JSON object"); }
        MainThreadQueue.Post(() => answer(result));
    }

    public void RecordStart(string filePath, bool speechRecognition, string extension) => m_recording = filePath;

    public void RecordStop(Action<VoiceStopAnswer> stopped, Action<VoiceUploadAnswer> uploaded, Action<VoiceSpeechAnswer> recognised)
    {
        // A local copy, so that a RecordStart during the upload cannot change the path this stop
        // reports.
        string path = m_recording;
        var sample = Resources.LoadBytes(SampleResource);
        // Evaluated left to right: no file is written without a path and a sample, and the upload
        // starts only once the file is written.
        if (path.Length == 0 || sample == null || !AtomicFile.TryWriteAllBytes(path, sample))
        {
            // All three answers are posted even here, because CVoiceManager counts three per stop.
            // The failed upload makes it report the failure to the scripts.
            MainThreadQueue.Post(() =>
            {
                stopped(new VoiceStopAnswer(0, "", -1, "nothing was recorded"));
                uploaded(new VoiceUploadAnswer(-1, "nothing to upload", "", ""));
                recognised(new VoiceSpeechAnswer(-1, "nothing to recognise", ""));
            });
            return;
        }
        // Length is in seconds: 2.5 becomes 2500 ms, which CVoiceManager cuts to 2 whole seconds.
        // A sample that does not parse as WAV counts as 0.
        long ms = (long)((SoundAsset.FromWav("voice", sample)?.Length ?? 0f) * 1000f);
        // Posted before the upload begins, so that it is queued ahead of the upload answer, whose
        // handler in CVoiceManager passes on the length stored by this one.
        MainThreadQueue.Post(() => stopped(new VoiceStopAnswer(ms, path, 0, "ok")));
        _ = UploadAndRecognise(path, sample, uploaded, recognised);
    }

    async Task UploadAndRecognise(string path, byte[] bytes, Action<VoiceUploadAnswer> uploaded, Action<VoiceSpeechAnswer> recognised)
    {
        VoiceUploadAnswer up;
        try
        {
            using var body = new ByteArrayContent(bytes);
            using var resp = await m_http.PostAsync(Base + "/voice/upload?name=" + Uri.EscapeDataString(Path.GetFileName(path)), body);
            var json = await resp.Content.ReadAsStringAsync();
            // An HTTP error status becomes the answer's code, so a 503 arrives as code 503 and
            // counts as a failure like any other non-zero code.
            up = resp.IsSuccessStatusCode ? ParseUpload(json) : new VoiceUploadAnswer((int)resp.StatusCode, "upload answered " + (int)resp.StatusCode, "", "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A time-out ends here too, since HttpClient reports it as TaskCanceledException.
            up = new VoiceUploadAnswer(-2, "upload failed: " + e.GetType().Name, "", "");
        }
        // Posted before the speech request, so that the upload result does not wait for the
        // recognition.
        MainThreadQueue.Post(() => uploaded(up));

        VoiceSpeechAnswer speech;
        // Without an uploaded file there is no id to ask about; the answer is still given to
        // complete the count of three.
        if (up.Code != 0) speech = new VoiceSpeechAnswer(-1, "not uploaded", "");
        else
        {
            try
            {
                using var resp = await m_http.GetAsync(Base + "/voice/speech?fileId=" + Uri.EscapeDataString(up.FileId));
                var json = await resp.Content.ReadAsStringAsync();
                speech = resp.IsSuccessStatusCode ? ParseSpeech(json) : new VoiceSpeechAnswer((int)resp.StatusCode, "speech answered " + (int)resp.StatusCode, "");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                speech = new VoiceSpeechAnswer(-2, "speech failed: " + e.GetType().Name, "");
            }
        }
        MainThreadQueue.Post(() => recognised(speech));
    }

    /// <summary>
    /// Takes the service's own code as the result. A missing code, one that is not a whole number,
    /// or a root that is not an object throws and becomes -3, while a missing fileId or url only
    /// becomes "".
    /// </summary>
    static VoiceUploadAnswer ParseUpload(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            int code = r.GetProperty("code").GetInt32();
            return new VoiceUploadAnswer(code, code == 0 ? "ok" : "refused", Text(r, "fileId"), Text(r, "url"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return new VoiceUploadAnswer(-3, "the upload answer is malformed", "", "");
        }
    }

    /// <summary>
    /// Follows the same rules as ParseUpload: code is required, and a missing text becomes ""
    /// without changing the code.
    /// </summary>
    static VoiceSpeechAnswer ParseSpeech(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            int code = r.GetProperty("code").GetInt32();
            return new VoiceSpeechAnswer(code, code == 0 ? "ok" : "refused", Text(r, "text"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return new VoiceSpeechAnswer(-3, "the speech answer is malformed", "");
        }
    }

    /// <summary>
    /// Expects an object, which the callers have ensured by reading code first. A value of another
    /// kind, such as a number or null, gives "".
    /// </summary>
    static string Text(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// Plays from the address alone; localPath and extension have no effect here.
    /// </summary>
    public void Play(string localPath, string address, string extension, Action<VoiceAnswer> answer) => _ = PlayAsync(address, answer);

    async Task PlayAsync(string address, Action<VoiceAnswer> answer)
    {
        byte[]? bytes = null;
        string failure = "";
        // Relative addresses, empty text and schemes such as "file" are refused before any request
        // is made.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) failure = "not a web address";
        else
        {
            try
            {
                using var resp = await m_http.GetAsync(uri);
                if (resp.IsSuccessStatusCode) bytes = await resp.Content.ReadAsByteArrayAsync();
                else failure = "answered " + (int)resp.StatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { failure = e.GetType().Name; }
        }
        // The clip and the audio source are engine objects, so they are made and started in the
        // queued step and not after the await, which may resume on another thread.
        MainThreadQueue.Post(() =>
        {
            var clip = bytes == null ? null : AudioClip.FromWav("voice_message", bytes);
            if (clip == null)
            {
                // An empty failure means that bytes did arrive but could not be read as WAV.
                answer(new VoiceAnswer(-1, failure.Length > 0 ? failure : "not a recording"));
                return;
            }
            PlayClip(clip);
            // Sent when playback starts, not when it ends; the number is the clip's full length.
            answer(new VoiceAnswer(0, "played " + clip.Length.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s"));
        });
    }

    void PlayClip(AudioClip clip)
    {
        // Made at the first playback and kept across scene loads. Later messages reuse it, so a
        // new clip takes the place of the previous one.
        if (m_player == null)
        {
            var go = new GameObject("VoicePlayback");
            EngineObject.DontDestroyOnLoad(go);
            m_player = go.AddComponent<AudioSource>();
            m_player.PlayOnAwake = false;
        }
        m_player.Clip = clip;
        m_player.Play();
    }

    public void StopPlay()
    {
        // Before the first playback there is no source and nothing to stop.
        if (m_player != null) m_player.Stop();
    }

    /// <summary>
    /// The requests carry no language, so there is nothing to set.
    /// </summary>
    public void SetSpeechLanguage() { }
}

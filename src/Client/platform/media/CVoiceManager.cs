// Voice messages for the scripts: starts the voice service with the game's application id and the
// voice folder, logs the player in, records a message into a file, stops it and has the service
// upload and transcribe it, plays a message from its address, and reports every result to the
// script module "voice_mgr". A stop request keeps its own record of the three answers, which may
// come in any order; the success call comes once, with the last of them.
using System.Globalization;
using System.Text.Json;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Engine;

namespace Client.PlatformServices;

public class CVoiceManager
{
    public static CVoiceManager? m_instance { get => ClientState.Current.Get<CVoiceManager>(); set => ClientState.Current.Set(value); }

    /// <summary>The voice service every new manager drives.</summary>
    public static IVoiceSdk Sdk { get; set; } = new LocalVoiceSdk();

    public string pathVoice = Folders.PersistentDataPath + "/voice/";
    public string voiceFilePath = "";
    public string voiceKey = "";
    public long startRecordTime;
    public int App_id = int.TryParse(DeploymentSettings.VoiceAppId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
    public string speechText = "";

    readonly IVoiceSdk m_sdk;

    public CVoiceManager() : this(Sdk) { }

    public CVoiceManager(IVoiceSdk sdk) => m_sdk = sdk;

    public static CVoiceManager getInstance() => m_instance ??= new CVoiceManager();

    static void Call(string name, params object?[] args) => ClientServices.Current.Scripts.CallFunction(name, args);

    public void Init()
    {
        if (m_sdk.Start(0, App_id, pathVoice, false, false) != 0)
        {
            DB.LogError("voice init fail");
            return;
        }
        Call("voice_mgr.OnInitSucc");
        DB.Log("voice init succ");
    }

    /// <summary>Logs the player in with a JSON login text whose values are escaped, so that a
    /// nickname holding a quote stays one value.</summary>
    public void Login(string strNickname, string strServerID, string strToken)
    {
        var text = "{\"nickname\":" + JsonSerializer.Serialize(strNickname ?? "") + ",\"uid\":" + JsonSerializer.Serialize(strToken ?? "") + "}";
        m_sdk.Login(text, strServerID ?? "", ["0x001", "0x002"], 0, LoginCb);
    }

    public void LoginCb(VoiceAnswer answer)
    {
        if (answer.Code != 0)
        {
            DB.Log("voice login fail : " + answer.Message);
            return;
        }
        DB.Log("voice login succ.");
        Call("voice_mgr.OnLoginSucc", 0);
    }

    public void Logout() { }

    /// <summary>Starts a recording named after its start time in milliseconds; two recordings in
    /// the same millisecond get distinct names.</summary>
    public void RecordStart()
    {
        long ms = Util.getMs();
        if (ms <= startRecordTime) ms = startRecordTime + 1;
        startRecordTime = ms;
        voiceKey = ms.ToString(CultureInfo.InvariantCulture);
        voiceFilePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.amr", pathVoice, voiceKey);
        Directory.CreateDirectory(pathVoice);
        m_sdk.RecordStart(voiceFilePath, true, "");
    }

    sealed class StopJoin
    {
        public bool pBool;
        public uint voiceLen;
        public int respCount;
        public VoiceUploadAnswer? tmpUploadFileResp;
        public string strFilePath = "";
    }

    public void RecordStop(bool pBool)
    {
        var join = new StopJoin { pBool = pBool, strFilePath = voiceFilePath };
        m_sdk.RecordStop(a => Stopped(join, a), a => Uploaded(join, a), a => Recognised(join, a));
    }

    void Stopped(StopJoin join, VoiceStopAnswer a)
    {
        if (!join.pBool) return;
        DB.Log("RecordStopRequest resp1 result=" + a.Code + " & msg=" + a.Message);
        if (!string.IsNullOrEmpty(a.FilePath)) join.voiceLen = (uint)Math.Max(0, a.RecordedMilliseconds / 1000);
        Join(join);
    }

    void Uploaded(StopJoin join, VoiceUploadAnswer a)
    {
        if (!join.pBool) return;
        DB.Log("RecordStopRequest resp2 result=" + a.Code + " & msg=" + a.Message);
        Call("voice_mgr.OnRecordTimeLen", a.FileId, join.voiceLen);
        if (a.Code != 0)
        {
            join.tmpUploadFileResp = null;
            Call("voice_mgr.OnRecordAndUploadFail", a.FileAddress, a.FileId, join.strFilePath);
        }
        else join.tmpUploadFileResp = a;
        Join(join);
    }

    void Recognised(StopJoin join, VoiceSpeechAnswer a)
    {
        if (!join.pBool) return;
        DB.Log("RecordStopRequest resp3 result=" + a.Code + " & msg=" + a.Message + " & text=" + a.Text);
        speechText = a.Code == 0 ? a.Text : "";
        Join(join);
    }

    void Join(StopJoin join)
    {
        int c = join.respCount;
        join.respCount = c + 1;
        if (c == 2 && join.tmpUploadFileResp is { } up)
            Call("voice_mgr.OnRecordAndUploadSucc", up.FileAddress, up.FileId, join.strFilePath);
    }

    public void RecordStartPlay(string strFilePath) => m_sdk.Play("", strFilePath ?? "", "", a =>
    {
        if (a.Code != 0)
        {
            DB.LogError("play record fail");
            Call("voice_mgr.OnRecordPlayFail");
            return;
        }
        DB.Log("play record succ");
        Call("voice_mgr.OnRecordPlaySucc", a.Message);
    });

    public void RecordStopPlay() => m_sdk.StopPlay();

    public void SpeechSet() => m_sdk.SetSpeechLanguage();

    public void SpeechStart(string strFileId, string strFilePath) => Call("voice_mgr.OnSpeechSucc", strFileId, speechText);
}

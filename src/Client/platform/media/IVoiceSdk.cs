// The voice chat and speech-recognition service the voice manager drives: it records to a file,
// uploads a recording with an id and an address, recognises its speech and plays messages from
// their address. Every answer arrives later, on the main thread.
namespace Client.PlatformServices;

public interface IVoiceSdk
{
    /// <summary>Starts the service; 0 for success.</summary>
    int Start(int context, int appId, string folder, bool testMode, bool overseas);

    void Login(string loginText, string serverId, string[] channels, int readStatus, Action<VoiceAnswer> answer);

    void RecordStart(string filePath, bool speechRecognition, string extension);

    /// <summary>Ends the recording; three separate answers, in any order.</summary>
    void RecordStop(Action<VoiceStopAnswer> stopped, Action<VoiceUploadAnswer> uploaded, Action<VoiceSpeechAnswer> recognised);

    void Play(string localPath, string address, string extension, Action<VoiceAnswer> answer);

    void StopPlay();

    /// <summary>Mandarin Chinese, written in simplified characters.</summary>
    void SetSpeechLanguage();
}

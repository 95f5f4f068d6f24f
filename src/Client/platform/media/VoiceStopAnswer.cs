// The voice service's answer to the end of a recording: recorded milliseconds, the file, code and message.
namespace Client.PlatformServices;

public readonly record struct VoiceStopAnswer(long RecordedMilliseconds, string FilePath, int Code, string Message);

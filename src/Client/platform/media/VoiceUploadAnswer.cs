// The voice service's upload answer: code, message, the recording's id and address.
namespace Client.PlatformServices;

public readonly record struct VoiceUploadAnswer(int Code, string Message, string FileId, string FileAddress);

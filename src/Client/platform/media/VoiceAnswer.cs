// A voice service answer: its result code (0 for success) and message.
namespace Client.PlatformServices;

public readonly record struct VoiceAnswer(int Code, string Message);

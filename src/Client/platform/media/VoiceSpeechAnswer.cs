// The voice service's speech-recognition answer: code, message and the recognised text.
namespace Client.PlatformServices;

public readonly record struct VoiceSpeechAnswer(int Code, string Message, string Text);

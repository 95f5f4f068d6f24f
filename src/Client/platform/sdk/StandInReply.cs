// One message the stand-in native side sends back after an activity method: where it goes
// ("message", "shop" or "callback"), the callback's method name, and its text.

namespace Client.PlatformServices;

public sealed record StandInReply(string To, string Method, string Text);

// One message the stand-in native side sends back after an activity method: where it goes
// ("message", "shop" or "callback"), the callback's method name, and its text.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace Client.PlatformServices;

public sealed record StandInReply(string To, string Method, string Text);

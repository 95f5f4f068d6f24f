// The SDK platforms a build can be configured for; 0 (no member) means no SDK.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace Client.PlatformServices;

public enum SDKPlatformType
{
    without_sdk = 5,
    k4471 = 105,
    play_38 = 180,
    VOR48217 = 106,
    tdwe1 = 401,
    tdkq1 = 501,
    tdsn2 = 402,
    prumvel = 403,
}

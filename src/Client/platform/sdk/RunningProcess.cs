// One entry of the running-process list of the Android activity service.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace Client.PlatformServices;

public readonly record struct RunningProcess(int Pid, string ProcessName, long TotalPssKb);

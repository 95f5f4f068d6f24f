// A failure of the game-hall pipe: its message names the step (and the code where there is one).
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace DIVavuMsg;

public sealed class PipeFailure(string message) : Exception(message);

// The error of the game-hall pipe's cipher.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace DIVavuMsg;

public sealed class CrypterException(string message) : Exception(message);

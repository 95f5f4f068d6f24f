// The owner of a game-hall pipe client: complete incoming messages and the broken-link notice.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace DIVavuMsg;

public interface INamedPipeClientCallBack
{
    void OnReceiveMsg(int cmd, byte[] data);
    void OnConnectionBroken(object obj);
}

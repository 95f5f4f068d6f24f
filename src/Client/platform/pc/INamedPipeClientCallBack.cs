// The owner of a game-hall pipe client: complete incoming messages and the broken-link notice.

namespace DIVavuMsg;

public interface INamedPipeClientCallBack
{
    void OnReceiveMsg(int cmd, byte[] data);
    void OnConnectionBroken(object obj);
}

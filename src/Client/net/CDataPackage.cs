// One received message or connection event: the body in the buffer's contents and the values of
// the server frame's header beside it. Only serialno, servantname and size are ever filled.

namespace Client.Net;

public class CDataPackage : CByteBuffer
{
    public uint magic = 0xC0074346;
    public byte version;
    public uint serialno;
    public uint servantname;
    public uint checksum;
    public ushort flag;
    public uint size;
}

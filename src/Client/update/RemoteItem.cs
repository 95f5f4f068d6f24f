// One usable entry of the PC version service's answer: the package's big version, when it was
// added, and the full address of its zip.
namespace Client.Update;

public sealed class RemoteItem
{
    public int bigVer;
    public int addTime;
    public string urlFile = "";
}

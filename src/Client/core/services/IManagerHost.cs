// Where the client's managers live: the one object that the managers' components are added to.
using Engine;

namespace Client.Core.Services;

public interface IManagerHost
{
    /// <summary>The managers' object; never null (made when missing).</summary>
    GameObject Host();
}

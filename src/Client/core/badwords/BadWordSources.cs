// Where a forbidden-word checker's list comes from and who runs its loading routine: the web
// service's list address, its GET, the local list through the text assets, and the routine host.
using System.Collections;
using Client.Core.Configuration;
using Client.Core.Services;

namespace Client.Core.BadWords;

public sealed class BadWordSources
{
    /// <summary>Address of the list on the web service.</summary>
    public Func<string> ListUrl { get; set; } = () => GlobalPath.BadWordUrl;

    /// <summary>GET of the list; the routine polls the request once a frame.</summary>
    public Func<string, IBytesRequest> Fetch { get; set; } = url => ClientServices.Current.Web.GetBytes(url);

    /// <summary>Bytes of a text asset by name and extension, or null.</summary>
    public Func<string, string, byte[]?> LoadLocalBytes { get; set; } =
        (name, extension) => ClientServices.Current.Assets.LoadTxtBytes(name, extension);

    /// <summary>Runs a per-frame routine.</summary>
    public Action<IEnumerator> StartRoutine { get; set; } = CBadWordLoader.Run;
}

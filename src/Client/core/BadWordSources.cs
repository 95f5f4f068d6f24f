// Where the forbidden-word list comes from and who runs its loading routine. Each seam is a
// settable static so start-up can wire it to the owning subsystem and tests to their fixtures.
using System.Collections;

public static class BadWordSources
{
    /// <summary>Address of the list on the web service.</summary>
    public static Func<string> ListUrl = () => "";

    /// <summary>GET of the list; the routine polls the request once a frame.</summary>
    public static Func<string, WebBytesRequest> Fetch = WebBytesRequest.Get;

    /// <summary>Bytes of a text asset by name and extension, or null (the loader facade's
    /// LoadTxtBytes once it is wired; until then the built-in store).</summary>
    public static Func<string, string, byte[]?> LoadLocalBytes = (name, ext) => Engine.Resources.LoadBytes(name + ext);

    /// <summary>Runs a per-frame routine (start-up points it at CMainwork).</summary>
    public static Action<IEnumerator> StartRoutine = CBadWordLoader.Run;
}

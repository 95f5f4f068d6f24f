// Where the forbidden-word list comes from and who runs its loading routine. Each seam is a
// settable static so start-up can wire it to the owning subsystem and tests to their fixtures.
using System.Collections;

public static class BadWordSources
{
    /// <summary>Address of the list on the web service.</summary>
    public static Func<string> ListUrl = () => "";

    /// <summary>GET of the list; the routine polls the request once a frame.</summary>
    public static Func<string, WebBytesRequest> Fetch = WebBytesRequest.Get;

    /// <summary>Bytes of a built-in text by name and extension, or null.</summary>
    public static Func<string, string, byte[]?> LoadLocalBytes = (_, _) => null;

    /// <summary>Runs a per-frame routine.</summary>
    public static Action<IEnumerator> StartRoutine = _ =>
        DB.LogError("CBadWordChecker: no routine host to load the word list");
}

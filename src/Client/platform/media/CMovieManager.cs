// Built-in movies full screen: a movie of the shipped content ("<streaming folder>/<name>.mp4")
// plays over everything on black, without controls; a click or a key skips it.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Engine;

namespace Client.PlatformServices;

public class CMovieManager : Behaviour
{
    public static CMovieManager? g_instance { get => ClientState.Current.Get<CMovieManager>(); set => ClientState.Current.Set(value); }

    /// <summary>The built-in movie played before the login view ("" for none; a deployment setting).</summary>
    public static string IntroMovie => DeploymentSettings.IntroMovie;

    FullScreenMovie? m_movie;

    public static CMovieManager getInstance()
    {
        if (g_instance != null) return g_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        g_instance = host.GetComponent<CMovieManager>() ?? host.AddComponent<CMovieManager>();
        return g_instance;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    /// <summary>Plays pName + ".mp4" of the shipped content full screen; a name that leaves the
    /// content folder is refused with a log.</summary>
    public void PlayMovie(string pName)
    {
        var file = PathGuard.Confine(Folders.StreamingAssetsPath, (pName ?? "") + ".mp4");
        if (file == null) return;
        if (!File.Exists(file))
        {
            DB.LogError("CMovieManager.PlayMovie: no movie \"" + pName + "\"");
            return;
        }
        m_movie = FullScreenMovie.Play(file);
        DB.Log("CMovieManager.PlayMovie " + pName);
    }

    /// <summary>True while a movie plays.</summary>
    public bool IsPlaying() => m_movie != null && ReferenceEquals(FullScreenMovie.Current, m_movie);

    /// <summary>Ends the movie playing now.</summary>
    public void StopMovie() => m_movie?.End();
}

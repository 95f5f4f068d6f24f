// The login shell of the first scene: at the first start and at every re-login it clears the
// notifications, applies the render resolution, waits for the end of the frame, drops the
// references of the manager singletons, destroys the kept objects, collects garbage and loads
// the scene "Main", where the start-up chain runs.
using System.Collections;
using Engine;
using Client.Core.BadWords;
using Client.Core.Services;
using Client.Net;
using Client.UI;

namespace Client.Startup;

public class CLogin : Behaviour
{
    public const string MainScene = "Main";

    /// <summary>The objects destroyed before "Main" is loaded, each when found.</summary>
    public static readonly string[] KeptObjects =
        ["Directional light", "Main Camera", "Head Camera", "UI Root", "ShadowProjector"];

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        ClientServices.Current.Notifications.ClearAll();
        CMainwork.SetDesignContentScale();
        yield return WaitForEndOfFrame.Instance;
        ClearData();
        foreach (var name in KeptObjects)
        {
            var go = GameObject.Find(name);
            if (go != null) DestroyImmediate(go);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        SceneManager.LoadScene(MainScene);
    }

    /// <summary>Releases the connection monitor and drops the instance references of the manager
    /// singletons, so each is made anew on its next use.</summary>
    public static void ClearData()
    {
        CNetMonitor.g_instance?.Release();
        CNetMonitor.g_instance = null;
        ClientServices.Current.Scripts.Drop();
        CMonUIManager.g_instance = null;
        CBadWordChecker.g_instance = null;
        CByteBufferPool.m_instance = null;
        foreach (var manager in ClientServices.Current.Managers) manager.Drop();
    }
}

/*
 * Builds the scene the interface tests share: named objects, a Lua runtime handed to the script
 * host, a loader for templates made in code, and a frame driver. The Lua functions HandleEvent and
 * biz_open_sys.OpenClick pass their arguments to the static lists of UIEventProbe, where tests
 * read them. Those lists outlive a scene, so the constructor empties them, and empties the events
 * again after its first frame.
 */
using System.Collections.Concurrent;
using Engine;
using Scripting;

namespace Client.Tests.UI;

/// <summary>What the scripts' "HandleEvent" saw, with the frame it ran in.</summary>
public static class UIEventProbe
{
    public static readonly List<(int Frame, string Id, TEventData? Data)> Events = [];
    public static readonly List<string> GateCalls = [];
    /// <summary>
    /// Data is null when the script passed something other than a TEventData; the entry is still
    /// recorded.
    /// </summary>
    public static void Add(string id, object? value) => Events.Add((Time.FrameCount, id, value as TEventData));
    public static void Gate(string path) => GateCalls.Add(path);
}

/// <summary>
/// A bare component for tests that need some Behaviour on an object, as the carousel's models do.
/// </summary>
public class ProbeWidget : Behaviour
{
    public int count;
    public string text = "";
}

/// <summary>A "Main" skeleton (interface root, five containers, cameras, light) with the scene
/// holder, a script host whose "HandleEvent" records into <see cref="UIEventProbe"/>, the
/// per-frame driver, and view templates in the built-in store built in code.</summary>
sealed class UITestScene : ClientTestEnv
{
    public readonly FrameDriver Driver = new(1f / 30f);
    public readonly ScriptRuntime Lua = new();
    public readonly Dictionary<string, Func<GameObject>> Templates = new(StringComparer.Ordinal);
    public readonly GameObject UiRoot;

    public UITestScene() : base("ui-tests", RuntimePlatform.Windows, "data")
    {
        ClientComposition.Fresh();
        UIEventProbe.Events.Clear();
        UIEventProbe.GateCalls.Clear();
        CaptureLog();

        UiRoot = new GameObject("UI Root");
        foreach (var c in new[] { UIContainer.GAME, UIContainer.MAIN, UIContainer.ALERT, UIContainer.FLOAT, UIContainer.MASK })
            new GameObject(c).Transform.SetParent(UiRoot.Transform, false);
        foreach (var n in new[] { "Main Camera", "Head Camera", "Camera", "Directional light" }) _ = new GameObject(n);
        new GameObject("Skeleton").AddComponent<CCamera>();

        // Templates is looked up at load time, so a test may add entries after the scene is built.
        // The lookup is case-sensitive, and an unknown path gives null.
        Engine.Resources.RegisterLoader<GameObject>(path =>
        {
            if (!Templates.TryGetValue(path, out var make)) return null;
            return make();
        });

        var host = CLuaManager.getInstance();
        Lua.RegisterType(typeof(UIEventProbe), "UIEventProbe");
        Lua.RegisterType(typeof(TEventData));
        // OpenClick records the path before it returns the answer, so a vetoed click shows up in
        // GateCalls too.
        Lua.DoString("""
            function HandleEvent(id, v) UIEventProbe.Add(id, v) end
            biz_open_sys = { answer = nil }
            function biz_open_sys.OpenClick(path) UIEventProbe.Gate(path) return biz_open_sys.answer end
            """);
        host.m_LuaState = Lua;
        ClientServices.Current.ManagerHost.Host().AddComponent<CUpdatework>();
        Driver.Step(); // starts the per-frame driver
        // Drops whatever the first frame sent, so that a test counts only its own events.
        UIEventProbe.Events.Clear();
    }

    public CMonUIManager Ui => CMonUIManager.getInstance();

    /// <summary>
    /// Sets what later OpenClick calls return; null stands for Lua's nil, which is also the answer
    /// before the first call here.
    /// </summary>
    public void Gate(bool? answer) =>
        Lua.DoString("biz_open_sys.answer = " + (answer == null ? "nil" : answer.Value ? "true" : "false"));

    public IEnumerable<string> Ids => UIEventProbe.Events.Select(e => e.Id);

    public IEnumerable<string> AllLog => Log.Select(l => l.Message);
    public bool Logged(string fragment) => Count(fragment) > 0;

    public GameObject Main => UiRoot.Transform.Find(UIContainer.MAIN)!.GameObject;

    /// <summary>
    /// The loader is registered statically and holds this scene's Templates, so it has to be
    /// removed along with the scene.
    /// </summary>
    protected override void Undo()
    {
        Engine.Resources.UnregisterLoader<GameObject>();
        Lua.Dispose();
        _ = new FrameDriver(); // destroys every object
    }

    /// <summary>An object tree from a compact description: name, then children.</summary>
    public static GameObject Tree(string name, params GameObject[] children)
    {
        // Arguments are evaluated first, so nested Tree calls build the innermost objects before
        // their parents.
        var go = new GameObject(name);
        foreach (var c in children) c.Transform.SetParent(go.Transform, false);
        return go;
    }
}

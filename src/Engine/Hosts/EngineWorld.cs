// The engine's world as a whole: EngineWorld.Reset() brings every part of it back to the state
// of a fresh process in one call (tests start each case from it). The parts keep their state
// behind their own facades (Time, Input, Screen, SceneManager, …); this is the one place that
// knows all of them, top layer first, so a part added later is added here once.
namespace Engine;

public static class EngineWorld
{
    /// <summary>Destroys every object (OnDisable and OnDestroy run), drops routines, invokes,
    /// posted work and start-up steps, and returns the clock, scenes, application state, input,
    /// screen, platform profile, quality settings, layers, folders, physics, render settings,
    /// render targets, debug drawing, the debug interface, the audio listener and the content
    /// bounds to their defaults; the frame loop's input and render hooks are cleared and the headless graphics
    /// device and no sound device are installed. The log's subscribers, registered scenes and
    /// scene sources, component types and the built-in store's cache stay. Ignored (with an
    /// error) inside a frame.</summary>
    public static void Reset()
    {
        if (FrameLoop.IsInFrame)
        {
            Debug.LogError("EngineWorld.Reset called from inside a frame; ignored.");
            return;
        }
        AppStartup.Clear();
        Gui.Reset();
        FrameLoop.Reset();              // objects, life cycle, routines, invokes, clock, scenes, application
        FrameLoop.InputSampler = null;
        FrameLoop.RenderHook = null;
        DebugDraw.Clear();
        DebugDraw.Enabled = false;
        RenderSettings.Reset();
        Shader.ResetGlobals();
        Graphics.SupportsImageEffects = true;
        LightmapSettings.Reset();
        RenderTexture.Active = null;
        ScreenCapture.Reset();
        RenderTexture.TrimPool(all: true);
        Graphics.Device = new HeadlessGraphicsDevice();
        Camera.Current = null;
        Physics.Clear();
        Physics.QueriesHitTriggers = true;
        AudioSystem.Device = null;
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        InputFeed.Reset();
        Screen.Reset();
        Platform.Reset();
        QualitySettings.Reset();
        Layers.Reset();
        Folders.ResetToDefaults();
        ContentLimits.Reset();
    }
}

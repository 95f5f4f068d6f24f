// The window host: opens a resizable raylib window and drives the frame loop from it. Each frame
// it feeds the real clock, the keyboard, the mouse and the window size into the engine, runs
// FrameLoop.RunFrame, and presents what the render phase drew. This is the only place that
// talks to raylib's window and input; raylib's top-left origin becomes our bottom-left here.
using System.Diagnostics;
using System.Numerics;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Image = Raylib_cs.Image;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using RColor = Raylib_cs.Color;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine;

public sealed class RaylibHost : IHost
{
    /// <summary>Frame rate the window keeps when Application.TargetFrameRate is unlimited (-1).</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>Draws the scene in the render phase (cameras, meshes and interface plug in here).
    /// While it is null the host draws its own plain frame.</summary>
    public static Action? SceneRenderer { get; set; }

    readonly int _width, _height;
    readonly string _title;
    readonly string? _screenshot;
    readonly bool _uncapped;
    int _frames;
    int _appliedFps = int.MinValue;

    /// <param name="uncapped">Draw frames as fast as the machine allows, each one moving the
    /// clock on by one step of the target frame rate (window tests: a run of N frames sees the
    /// same game time as at the capped rate, in less real time).</param>
    public RaylibHost(int width = 1280, int height = 720, string title = "GameClient", string? screenshotFile = null, bool uncapped = false)
    {
        _width = width;
        _height = height;
        _title = title;
        _screenshot = screenshotFile;
        _uncapped = uncapped;
    }

    public int Run(int maxFrames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.AntiAliasing >= 2) flags |= ConfigFlags.Msaa4xHint; // raylib offers 4x only
        SetConfigFlags(flags);
        InitWindow(_width, _height, _title);
        if (!IsWindowReady())
        {
            Debug.LogError("RaylibHost: the window could not be opened");
            return 0;
        }
        SetExitKey(KeyboardKey.Null); // Escape is an ordinary key
        RaylibInputEvents.Install();
        var device = new RaylibGraphicsDevice();
        Graphics.Device = device;
        var audio = RaylibAudioDevice.TryOpen(); // null without a sound device: sound stays silent
        AudioSystem.Device = audio;
        FeedScreen();
        FrameLoop.InputSampler = Input.Sample;
        FrameLoop.RenderHook = Render;
        AppStartup.RunAll();

        var clock = Stopwatch.StartNew();
        double last = 0;
        bool focused = true, minimized = false;
        try
        {
            while (maxFrames <= 0 || _frames < maxFrames)
            {
                // The window's close button (raylib reports it for one poll) asks the
                // application, whose WantsToQuit handlers may refuse.
                if (WindowShouldClose()) Application.RequestClose();
                if (Application.IsQuitRequested) break;

                bool nowFocused = IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; Application.SetFocus(focused); }
                bool nowMinimized = IsWindowMinimized();
                if (nowMinimized != minimized) { minimized = nowMinimized; Application.SetPause(minimized); }

                if (!focused && !Application.RunInBackground)
                {
                    // Without focus and not allowed to run in the background: keep the window
                    // answering but let no game time pass; the last frame stays on screen.
                    PollInputEvents();
                    WaitTime(0.05);
                    last = clock.Elapsed.TotalSeconds;
                    continue;
                }

                ApplyScreenRequest();
                ApplyFrameRate();
                FeedScreen();
                FeedInput();

                double now = clock.Elapsed.TotalSeconds;
                float delta = _frames == 0 ? 0f : _uncapped ? 1f / FrameRate() : (float)(now - last);
                last = now;

                BeginDrawing();
                ClearBackground(RColor.Black);
                FrameLoop.RunFrame(delta);
                _frames++;
                bool lastFrame = (maxFrames > 0 && _frames >= maxFrames) || Application.IsQuitRequested;
                while (ScreenCapture.TryTake(out var shot)) SaveScreenshot(shot);
                if (lastFrame && _screenshot != null) SaveScreenshot(_screenshot);
                EndDrawing(); // presents, waits out the frame-rate target, polls input
            }
        }
        finally
        {
            FrameLoop.RenderHook = null;
            AudioSystem.Device = null;
            audio?.Close();
            RaylibGuiPainter.Unload();
            Preferences.Save();
            RenderTexture.TrimPool(all: true);
            device.Dispose();
            Graphics.Device = new HeadlessGraphicsDevice();
            CloseWindow();
        }
        return _frames;
    }

    void Render()
    {
        if (SceneRenderer is { } draw) draw();
        else if (!RenderPipeline.Render()) DrawPlainFrame(); // else the cameras drew the frame
        RaylibGuiPainter.Paint(); // debug panels over everything
    }

    // The host's own frame when neither a scene renderer nor a camera draws: a gradient and the frame count.
    // The texts are built in a stack buffer so that drawing allocates nothing.
    unsafe void DrawPlainFrame()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        DrawRectangleGradientV(0, 0, w, h, new RColor(24, 40, 72, 255), new RColor(120, 60, 40, 255));
        DrawRectangle(0, h - 48, w, 48, new RColor(0, 0, 0, 140));
        Span<byte> text = stackalloc byte[32];
        "GameClient\0"u8.CopyTo(text);
        fixed (byte* p = text) DrawText((sbyte*)p, 16, h - 40, 32, RColor.RayWhite);
        "frame "u8.CopyTo(text);
        (_frames + 1).TryFormat(text[6..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        text[6 + n] = 0;
        fixed (byte* p = text) DrawText((sbyte*)p, 16, 16, 20, RColor.Gold);
    }

    void SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full) ?? ".";
        // raylib picks the format by extension, so the temporary file keeps ".png".
        var temp = Path.Combine(dir, "." + Path.GetFileNameWithoutExtension(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".png");
        Raylib_cs.Rlgl.DrawRenderBatchActive(); // what was drawn so far is still in the batch
        Image image = LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(dir);
            if (!ExportImage(image, temp)) throw new IOException("raylib could not write the image");
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e)
        {
            try { File.Delete(temp); } catch { }
            Debug.LogError($"RaylibHost: screenshot \"{file}\" failed: {e.Message}");
        }
        finally { UnloadImage(image); }
    }

    static void ApplyScreenRequest()
    {
        if (!Screen.TryTakeRequest(out int w, out int h, out bool fullScreen)) return;
        if (fullScreen != IsWindowFullscreen()) ToggleFullscreen();
        if (!fullScreen) SetWindowSize(w, h);
    }

    static int FrameRate()
    {
        int target = Application.TargetFrameRate;
        return target > 0 ? target : DefaultFrameCap;
    }

    void ApplyFrameRate()
    {
        int fps = _uncapped ? 0 : FrameRate(); // raylib: 0 leaves the rate uncapped
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        SetTargetFPS(fps);
    }

    static void FeedScreen()
    {
        var scale = GetWindowScaleDPI();
        Screen.Feed(GetScreenWidth(), GetScreenHeight(), 96f * (scale.X > 0 ? scale.X : 1f), IsWindowFullscreen());
    }

    // Whether raylib holds the pointer, as Cursor.LockState last asked.
    static bool s_cursorDisabled;

    // Input, however short. With the window's event stream hooked (RaylibInputEvents) every
    // button, key and character event is replayed in arrival order: a click whose press and release
    // came within one poll reaches the frame as a press and a release in the same frame (Input
    // reports the button down and up; the toolkit's dispatcher handles the press before the
    // release), and Backspace takes its place among the typed characters ('\b' in the text).
    // After the replay the states are synchronised with raylib's. Without the hook, raylib's key
    // queue (every press of the poll) and character queue stand in, and a button that reads
    // released this poll and was not down at the previous one counts as a whole click.
    void FeedInput()
    {
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        if (locked != s_cursorDisabled)
        {
            if (locked) DisableCursor();
            else EnableCursor();
            s_cursorDisabled = locked;
        }
        // The devices' state is fed when it changes, so that other feeders (the command line's
        // scripted input) are not overwritten in every frame while the devices stay still.
        var p = GetMousePosition();
        var pointer = new Vector2(p.X, GetScreenHeight() - p.Y);
        if (pointer != _pointerFed)
        {
            InputFeed.SetMousePosition(pointer);
            _pointerFed = pointer;
        }
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) InputFeed.AddScroll(wheel);

        bool replayed = RaylibInputEvents.Installed && !RaylibInputEvents.Overflowed;
        if (RaylibInputEvents.Installed)
        {
            for (int i = 0; i < RaylibInputEvents.Count; i++)
            {
                int code = RaylibInputEvents.CodeAt(i), action = RaylibInputEvents.ActionAt(i);
                switch (RaylibInputEvents.KindAt(i))
                {
                    case RaylibInputEvents.Kind.Button:
                        if ((uint)code <= 6) FeedButton(code, action != RaylibInputEvents.Release);
                        break;
                    case RaylibInputEvents.Kind.Key:
                        if (replayed) FeedKey(code, action);
                        break;
                    default:
                        if (replayed) InputFeed.AddCharacter(code);
                        break;
                }
            }
            RaylibInputEvents.Clear();
        }
        if (!replayed)
        {
            for (int rl = GetKeyPressed(); rl != 0; rl = GetKeyPressed()) FeedKey(rl, RaylibInputEvents.Press);
            for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) InputFeed.AddCharacter(c);
        }
        else
        {
            while (GetKeyPressed() != 0) { } // raylib's queues hold the same presses
            while (GetCharPressed() != 0) { }
        }

        foreach (var (rl, key) in s_keys)
        {
            bool down = IsKeyDown(rl);
            bool tapped = !down && !_keyFed[(int)key] && IsKeyPressed(rl);
            if (tapped) InputFeed.SetKeyState(key, true);
            if (tapped || down != _keyFed[(int)key]) InputFeed.SetKeyState(key, down);
            _keyFed[(int)key] = down;
        }
        for (int b = 0; b <= 6; b++)
        {
            var mb = (MouseButton)b;
            bool down = IsMouseButtonDown(mb);
            bool tapped = !replayed && !down && !_buttonFed[b] && (IsMouseButtonPressed(mb) || IsMouseButtonReleased(mb));
            if (tapped) InputFeed.SetMouseButton(b, true);
            if (tapped || down != _buttonFed[b]) InputFeed.SetMouseButton(b, down);
            _buttonFed[b] = down;
        }
    }

    void FeedButton(int b, bool down)
    {
        InputFeed.SetMouseButton(b, down);
        _buttonFed[b] = down;
    }

    // A key event: a press of a key that is still down (released and pressed within one poll)
    // is a release and a press; a repeat only types (Backspace deletes once more).
    void FeedKey(int rl, int action)
    {
        if ((uint)rl >= (uint)s_keyByRaylib.Length || s_keyByRaylib[rl] is not { } key) return;
        if (action == RaylibInputEvents.Release)
        {
            InputFeed.SetKeyState(key, false);
            _keyFed[(int)key] = false;
            return;
        }
        if (action == RaylibInputEvents.Press)
        {
            if (_keyFed[(int)key]) InputFeed.SetKeyState(key, false);
            InputFeed.SetKeyState(key, true);
            _keyFed[(int)key] = true;
        }
        if (key == KeyCode.Backspace) InputFeed.AddCharacter('\b');
    }

    /// <summary>The one table from raylib's key codes to the engine's (the numbering content scripts expect: A is 97, Escape 27).</summary>
    internal static readonly (KeyboardKey Raylib, KeyCode Key)[] KeyTable = BuildKeyTable();
    static readonly (KeyboardKey, KeyCode)[] s_keys = KeyTable;
    static readonly KeyCode?[] s_keyByRaylib = BuildKeyIndex();
    readonly bool[] _keyFed = new bool[512];
    readonly bool[] _buttonFed = new bool[7];
    Vector2 _pointerFed = new(float.NaN, float.NaN);

    static KeyCode?[] BuildKeyIndex()
    {
        int max = 0;
        foreach (var (rl, _) in s_keys) max = Math.Max(max, (int)rl);
        var index = new KeyCode?[max + 1];
        foreach (var (rl, key) in s_keys) index[(int)rl] = key;
        return index;
    }

    static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.PrintScreen, KeyCode.Print), (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return [.. list];
    }
}

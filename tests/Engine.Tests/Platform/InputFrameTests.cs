/*
 * Feeds device events through InputFeed and checks what Input reports on each frame. Events gather
 * between frames; _driver.Step() runs Input.Sample and then the behaviours, so a fed event shows
 * only after the next step. Down, up, typed text and movement last one frame, while held keys
 * carry over. The tests share static engine state, which the constructor and Dispose reset.
 */
using System.Numerics;

namespace Engine.Tests.PlatformLayer;

/// <summary>Input as behaviours see it frame by frame, with the sampler installed in the loop.</summary>
[Collection("Engine")]
public sealed class InputFrameTests : IDisposable
{
    /// <summary>
    /// Records five characters per Update: D, H and U for Space going down, held and going up, then
    /// a and k for any key down and any key held, with '-' for each that is false. The first frame
    /// of a press is thus "DH-ak".
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = [];
        protected override void Update() =>
            Seen.Add($"{(Input.GetKeyDown(KeyCode.Space) ? "D" : "-")}{(Input.GetKey(KeyCode.Space) ? "H" : "-")}{(Input.GetKeyUp(KeyCode.Space) ? "U" : "-")}"
                     + $"{(Input.AnyKeyDown ? "a" : "-")}{(Input.AnyKey ? "k" : "-")}");
    }

    readonly FrameDriver _driver;

    public InputFrameTests()
    {
        EngineWorld.Reset();
        // The axis values expected below are worked out from this frame length.
        _driver = new(1f / 30f);
        // A desktop platform, because on a phone the mouse buttons would also appear as touches.
        Platform.Current = RuntimePlatform.Windows;
        FrameLoop.InputSampler = Input.Sample;
    }

    public void Dispose() => EngineWorld.Reset();

    [Fact]
    public void TypedTextLastsOneFrameInOrderWithBackspaceInItsPlace()
    {
        _driver.Step();
        Assert.Equal("", Input.InputString);
        InputFeed.AddCharacter('中');
        InputFeed.SetKey(KeyCode.Backspace, true);       // a plain key press types '\b' ...
        InputFeed.SetKey(KeyCode.Backspace, false);
        InputFeed.SetKeyState(KeyCode.A, true);           // ... a host's state-only press types nothing
        InputFeed.AddCharacter(0x1F600);
        InputFeed.AddCharacter('\n');                    // other control characters are dropped
        InputFeed.AddCharacter(0xD800);                   // so are lone surrogates
        // Shift types nothing itself but turns the B that follows into a capital; the keypad key
        // types its digit.
        InputFeed.SetKey(KeyCode.LeftShift, true);
        InputFeed.SetKey(KeyCode.B, true);
        InputFeed.SetKey(KeyCode.Keypad7, true);
        _driver.Step();
        Assert.Equal("中\b😀B7", Input.InputString);
        // Backspace was released again before the sample, yet its press still counts for this
        // frame.
        Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKeyDown(KeyCode.Backspace));
        InputFeed.SetKey(KeyCode.B, true);                // still held: no second character
        _driver.Step();
        Assert.Equal("", Input.InputString);
    }

    [Fact]
    public void DownAndUpLastOneFrameEachAndAQuickTapIsSeen()
    {
        var watcher = new GameObject("watcher").AddComponent<KeyWatcher>();
        _driver.Step();                                  // 1: nothing
        InputFeed.SetKey(KeyCode.Space, true);
        _driver.Step();                                  // 2: pressed
        _driver.Step();                                  // 3: held
        InputFeed.SetKey(KeyCode.Space, false);
        _driver.Step();                                  // 4: released
        _driver.Step();                                  // 5: nothing
        InputFeed.SetKey(KeyCode.Space, true);
        // With both events before one sample, down and up are true in the same frame and held is
        // false: "D-Ua-".
        InputFeed.SetKey(KeyCode.Space, false);
        _driver.Step();                                  // 6: pressed and released between frames
        _driver.Step();                                  // 7: nothing
        Assert.Equal(["-----", "DH-ak", "-H--k", "--U--", "-----", "D-Ua-", "-----"], watcher.Seen);
    }

    [Fact]
    public void AScriptHeldKeyStaysDownWhateverTheDeviceSaysUntilItIsLetGo()
    {
        InputFeed.HoldKey(KeyCode.C, true);
        _driver.Step();
        Assert.True(Input.GetKeyDown(KeyCode.C));
        InputFeed.SetKeyState(KeyCode.C, false);          // the device's poll: not pressed
        _driver.Step();
        Assert.True(Input.GetKey(KeyCode.C));
        Assert.False(Input.GetKeyUp(KeyCode.C));
        // The device already reports the key as not pressed, so this release is what brings the up
        // event.
        InputFeed.HoldKey(KeyCode.C, false);
        _driver.Step();
        Assert.True(Input.GetKeyUp(KeyCode.C));
        Assert.False(Input.GetKey(KeyCode.C));
    }

    [Fact]
    public void MouseButtonsPositionAndWheelArePerFrame()
    {
        InputFeed.SetMousePosition(new Vector2(100, 200));
        _driver.Step();
        Assert.Equal(new Vector3(100, 200, 0), Input.MousePosition);
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // the first position is no movement

        // The move is (30, -10) pixels and the mouse axes give a tenth of it, 3 and -1. The two
        // scroll notches add up to 2 in MouseScrollDelta and 0.2 on the wheel axis.
        InputFeed.SetMousePosition(new Vector2(130, 190));
        InputFeed.SetMouseButton(1, true);
        InputFeed.AddScroll(1);
        InputFeed.AddScroll(1);
        _driver.Step();
        Assert.Equal((3f, -1f, 0.2f), (Input.GetAxis("Mouse X"), Input.GetAxisRaw("Mouse Y"), Input.GetAxis("Mouse ScrollWheel")), new Near());
        Assert.Equal(new Vector2(0, 2), Input.MouseScrollDelta);
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetMouseButton(1) && Input.GetKey(KeyCode.Mouse1));
        Assert.Equal(0, Input.TouchCount); // desktop: the mouse is only the pointer

        // With nothing new fed, movement and wheel fall back to 0 and the down event ends, but the
        // button stays held.
        _driver.Step();
        Assert.Equal((0f, 0f, 0f), (Input.GetAxis("Mouse X"), Input.GetAxisRaw("Mouse Y"), Input.GetAxis("Mouse ScrollWheel")), new Near());
        Assert.False(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButton(1));
        InputFeed.SetMouseButton(1, false);
        _driver.Step();
        Assert.True(Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void KeyAxesEaseTowardTheKeysAndSnapOnReversal()
    {
        using var log = new ErrorLog();
        InputFeed.SetKey(KeyCode.D, true);
        _driver.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.1f, Input.GetAxis("Horizontal"), 4);  // 3 units a second at 1/30 s a frame
        // Thirteen frames at 0.1 would make 1.3, so the axis must stop at 1 exactly.
        _driver.Step(12);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        // D and LeftArrow drive the same axis from opposite ends. Easing on from 1 would give 0.9;
        // the snap drops the value to 0 first, and one frame to the left then gives -0.1.
        InputFeed.SetKey(KeyCode.D, false);
        InputFeed.SetKey(KeyCode.LeftArrow, true);
        _driver.Step();
        Assert.Equal(-0.1f, Input.GetAxis("Horizontal"), 4);

        InputFeed.SetKey(KeyCode.LeftArrow, false);
        InputFeed.SetKey(KeyCode.W, true);
        // From -0.1 the axis returns to 0 within this frame and must stop there, without swinging
        // to the other side.
        _driver.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));

        // An axis name that is not known reads as 0 and logs an error with the name, instead of
        // throwing.
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.True(log.Any("\"Jump\""));
    }

    /// <summary>
    /// Compares the three axis values one by one within 0.0001, as float arithmetic need not land
    /// on the exact decimals.
    /// </summary>
    sealed class Near : IEqualityComparer<(float, float, float)>
    {
        static bool Eq(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public bool Equals((float, float, float) x, (float, float, float) y) => Eq(x.Item1, y.Item1) && Eq(x.Item2, y.Item2) && Eq(x.Item3, y.Item3);
        /// <summary>
        /// Values equal within a tolerance must share a hash code, and no hash of the numbers could
        /// promise that, so it is constant.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}

/*
 * Measures what an immediate-mode panel adds to a frame by stepping the same frame loop with and
 * without it. Each benchmark has its own setup, and only one of them creates the panel, whose
 * OnGUI draws the controls as frames are stepped. Input sampling is installed in both, so the
 * panel is the difference between them.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>A debug panel of 40 controls (box, labels, buttons, toggles, a scroll view) drawn
/// every frame: time and bytes of one GUI pass (expected 0 bytes), and a frame with no panel.</summary>
[MemoryDiagnoser]
public class GuiPassBench
{
    sealed class Panel : GuiBehaviour
    {
        /// <summary>
        /// The texts are built once, so drawing creates no strings that would count as allocation
        /// in the GUI pass.
        /// </summary>
        static readonly string[] s_lines = Enumerable.Range(0, 20).Select(i => "line " + i).ToArray();
        readonly GuiStyle _style = new(Color.Yellow, 14);
        System.Numerics.Vector2 _scroll;
        bool _on;

        protected override void OnGUI()
        {
            float w = Screen.Width * 0.3f;
            Gui.Box(new Rect(0, 0, w, 400), "Debug");
            for (int i = 0; i < 10; i++) Gui.Label(new Rect(4, 20 + i * 16, w - 8, 16), s_lines[i], _style);
            for (int i = 0; i < 5; i++) Gui.Button(new Rect(4, 190 + i * 22, w / 2, 20), s_lines[i]);
            _on = Gui.Toggle(new Rect(4, 300, w - 8, 20), _on, "toggle");
            // The returned scroll offset is stored and passed back on the next pass. Content is 20
            // * 16 = 320 high in a 70-high window, and the labels up to EndScrollView use content
            // coordinates.
            _scroll = Gui.BeginScrollView(new Rect(4, 320, w - 8, 70), _scroll, new Rect(0, 0, w - 20, 20 * 16));
            for (int i = 0; i < 20; i++) Gui.Label(new Rect(0, i * 16, w - 20, 16), s_lines[i]);
            Gui.EndScrollView();
        }
    }

    FrameDriver _driver = null!;
    GameObject? _panel;

    [GlobalSetup(Target = nameof(PanelFrame))]
    public void SetupPanel()
    {
        _driver = new FrameDriver(1f / 60f);
        FrameLoop.InputSampler = Input.Sample;
        _panel = new GameObject("panel", typeof(Panel));
        _driver.Step(3);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _driver = new FrameDriver(1f / 60f);
        FrameLoop.InputSampler = Input.Sample;
        _driver.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameLoop.Reset();
        FrameLoop.InputSampler = null;
        Gui.Reset();
    }

    [Benchmark]
    public void PanelFrame() => _driver.Step();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _driver.Step();
}

// One frame of input sampling with the keyboard, the mouse and (phone profile) two touches
// active; the goal is no allocation per frame.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

[MemoryDiagnoser]
public class InputSampleBench
{
    int _frame;

    [Params(RuntimePlatform.Windows, RuntimePlatform.Android)]
    public RuntimePlatform Profile { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        InputFeed.Reset();
        Platform.Current = Profile;
    }

    [Benchmark]
    public int SampleFrame()
    {
        _frame++;
        InputFeed.SetKey(KeyCode.W, (_frame & 8) != 0);
        InputFeed.SetMouseButton(0, (_frame & 16) != 0);
        InputFeed.SetMouseButton(1, (_frame & 32) != 0);
        InputFeed.SetMousePosition(new Vector2(_frame % 640, 100));
        InputFeed.AddScroll(0.5f);
        Input.Sample(1f / 60f);
        return Input.TouchCount + (Input.GetKeyDown(KeyCode.W) ? 1 : 0) + (int)Input.GetAxis("Vertical") + Input.Touches.Length;
    }
}

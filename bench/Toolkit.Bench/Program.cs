/*
 * Runs the benchmarks chosen on the command line, or with --probe steps the view benchmark's
 * steady frame by hand and prints the bytes allocated per frame.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--probe")
{
    // quick allocation probe of one steady frame, outside the benchmark harness
    var b = new Toolkit.Bench.ViewBenchmarks();
    b.Setup();
    for (int i = 0; i < 10; i++) b.SteadyFrame();
    // The modes accumulate because nothing is switched back on: "no-input" also runs without
    // rendering and submission. Their order therefore matters.
    foreach (var mode in new[] { "all", "no-render", "no-submit", "no-input" })
    {
        if (mode == "no-render") Engine.FrameLoop.RenderHook = null;
        if (mode == "no-submit") Toolkit.UIPanel.submitToRenderer = false;
        if (mode == "no-input") Engine.FrameLoop.InputSampler = null;
        for (int i = 0; i < 5; i++) b.SteadyFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) b.SteadyFrame();
        Console.WriteLine($"{mode}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0} bytes/frame");
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

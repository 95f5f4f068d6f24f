// GameClient: reads the command line, sets the platform profile and folders, and runs the
// chosen host (a window, or none with --headless) until the program quits.
using System.Globalization;
using App;
using Client.Composition;
using Engine;

// Runs one client session from start to exit code: 0 for a normal end or the help text, 2 for a
// wrong command line, 3 for a walkthrough that failed or was cut short. Engine settings come
// first, then the composition, then the frame hooks, and last the host, whose Run blocks until the
// session ends.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
// The defaults above serve threads that have no culture of their own set; this thread is set
// directly.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("GameClient: " + error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

Engine.Debug.EchoToConsole = true;
Platform.Current = options.Platform;
if (options.DataFolder != null) Folders.PersistentDataPath = options.DataFolder;
Screen.Feed(options.Width, options.Height, Screen.Dpi, false);
ClientComposition.Start();
// With empty lists the scripted installers return at once and hook nothing into the frame.
ScriptedClicks.Install(options.Clicks);
ScriptedClicks.InstallTaps(options.Taps);
ScriptedInput.Install(options.Keys, options.Texts, options.Scrolls, options.Drags);
ScriptedClicks.InstallShots(options.Shots);
CloseConfirm.Install();
var walkthrough = options.Walkthrough != null || options.Autoplay != null ? Walkthrough.Install(options.Walkthrough, options.Autoplay) : null;

IHost host = options.Headless
    ? new HeadlessHost(uncapped: options.Uncapped)
    : new RaylibHost(options.Width, options.Height, "GameClient", options.Screenshot, options.Uncapped);
// The sampler divides by this value, so 0 must not reach it.
if (options.MemoryEvery > 0) MemorySampler.Install(options.MemoryEvery);
int frames = host.Run(options.Frames);
if (options.Headless) Console.WriteLine($"GameClient: ran {frames} frames headless");
// Autoplay loops without end and never sets Done, so only Failed counts for it. A tour must also
// reach Done: a frame limit that stops it halfway gives 3.
if (walkthrough != null && (walkthrough.Failed || (options.Walkthrough != null && !walkthrough.Done)))
{
    Console.Error.WriteLine("GameClient: the walkthrough did not finish");
    return 3;
}
return 0;

// The engine's folders form layers: each uses only folders below it, so no two folders depend
// on each other. Logging is the bottom leaf; raylib is named only in Hosts.
namespace Architecture.Tests;

public class EngineFolderTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Bottom first: a folder may use only the folders before it.</summary>
    public static readonly string[] Order =
    [
        "Logging",       // the log every folder writes to
        "Time",          // the clock
        "Math",          // values, curves, geometry
        "Platform",      // platform profile, screen, quality settings
        "IO",            // folders, files, preferences, the built-in store, checksums
        "Input",         // keys, mouse, touches
        "Core",          // objects, components, life cycle, frame loop, routines, scenes
        "Serialization", // templates; asset kinds register themselves with it
        "Animation",
        "Audio",
        "Rendering",
        "Physics",
        "Assets",        // bundles and the asset serialisers
        "Text",          // fonts
        "Gui",           // the immediate-mode debug interface
        "Video",         // decoding through ffmpeg, the video player, the full-screen movie
        "Hosts",         // the window and headless hosts; the only folder that names raylib
    ];

    static FolderGraph Scan() => DependencyScan.Folders(BuiltPrograms.Dll("src/Engine", "Engine.dll"), "src/Engine");

    [Fact]
    public void EveryFolderUsesOnlyTheLayersBelowIt()
    {
        var g = Scan();
        output.WriteLine(g.ToString());
        Assert.Empty(g.Nodes.Except(Order)); // a new folder takes its place in the order
        Assert.Empty(g.Cycles());
        Assert.Empty(g.Violations(Layers.Below(Order)));
    }

    [Fact]
    public void LoggingUsesNoOtherFolder() => Assert.Empty(Scan().Uses("Logging"));

    [Fact]
    public void OnlyHostsNamesRaylib()
    {
        var g = Scan();
        var users = g.Nodes.Where(n => g.External(n).ContainsKey("Raylib-cs")).ToList();
        Assert.Equal(["Hosts"], users);
    }
}

// The client's subsystem folders use core's foundation (and the engine, toolkit and binding
// layer); only the composition and start-up folders and the script registration lists name
// other subsystems. Uses that are there today and have yet to go through an interface on the
// services object are listed one by one, so that no new one can come in unseen.
namespace Architecture.Tests;

public class ClientFolderTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Files of the script folder that hold the registration lists.</summary>
    static readonly string[] RegistrationLists =
        ["script/LuaBinder.cs", "script/BindCustom.cs", "script/BindDalko.cs", "script/BindToolkit.cs", "script/LuaDelegation.cs"];

    /// <summary>Units that may name any subsystem.</summary>
    static readonly string[] Composers = ["composition", "startup", "script/registration"];

    /// <summary>Uses of one subsystem by another that are there today.</summary>
    static readonly (string From, string To)[] Known =
    [
        ("platform", "assets"),
        ("world", "assets"), ("world", "effects"), ("world", "ui"),
        // the downloads: the first-package list, the web requests and step reports, the start-up alerts and loading bar
        ("update", "assets"), ("update", "net"), ("update", "startup"),
    ];

    static string UnitOf(string path) =>
        RegistrationLists.Contains(path) ? "script/registration" : path.IndexOf('/') is var i and > 0 ? path[..i] : "";

    static string Subsystem(string unit) => unit.Split('/')[0];

    static bool Allowed(string from, string to) =>
        Composers.Contains(from) || to == "core" || Subsystem(from) == Subsystem(to) || Known.Contains((from, to));

    [Fact]
    public void SubsystemsNameOnlyCoreOutsideTheComposition()
    {
        var g = DependencyScan.Folders(BuiltPrograms.Dll("src/Client", "Client.dll"), "src/Client", UnitOf);
        output.WriteLine(g.ToString());
        foreach (var (from, to) in Known)
            if (!g.Uses(from).Contains(to)) output.WriteLine($"{from} → {to} is gone: drop it from the known uses");
        Assert.Empty(g.Violations(Allowed));
    }
}

// The projects' dependencies point one way: App → Client → Toolkit, Scripting → Engine. Read
// from the built assemblies, so a reference added in code (not only in a project file) counts.
namespace Architecture.Tests;

/// <summary>
/// Each theory row names an assembly; Dll finds its built file, and the references DependencyScan
/// reads from it are held against a list of allowed projects or a forbidden library. A new project
/// needs an entry in Ours, Projects and Allowed, and a row in the library theories it must obey.
/// </summary>
public class ProjectDependencyTests
{
    /// <summary>
    /// References outside this list are dropped before the comparison, so a project missing here
    /// could be referenced unnoticed.
    /// </summary>
    static readonly string[] Ours = ["Engine", "Toolkit", "Scripting", "Client", "GameClient"];

    static readonly (string Assembly, string Folder)[] Projects =
        [("Engine", "src/Engine"), ("Toolkit", "src/Toolkit"), ("Scripting", "src/Scripting"), ("Client", "src/Client"), ("GameClient", "src/App")];

    /// <summary>
    /// Each row spells out its lower layers in full, since nothing is inferred through another row.
    /// </summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Engine", [] },
        { "Toolkit", ["Engine"] },
        { "Scripting", ["Engine"] },
        { "Client", ["Engine", "Scripting", "Toolkit"] },
        { "GameClient", ["Client", "Engine", "Scripting", "Toolkit"] },
    };

    static string Dll(string assembly)
    {
        // Single throws on an unknown or doubled name, failing the test.
        var folder = Projects.Single(p => p.Assembly == assembly).Folder;
        return BuiltPrograms.Dll(folder, assembly + ".dll");
    }

    [Theory]
    [MemberData(nameof(Allowed))]
    public void EachProjectReferencesOnlyTheLayersBelowIt(string assembly, string[] allowed)
    {
        var ours = DependencyScan.AssemblyReferences(Dll(assembly)).Where(Ours.Contains);
        // Except works one way: Toolkit referencing Client leaves "Client" and fails, while an
        // allowed reference that is absent passes.
        Assert.Empty(ours.Except(allowed));
    }

    [Theory]
    [InlineData("Toolkit")]
    [InlineData("Scripting")]
    [InlineData("Client")]
    [InlineData("GameClient")]
    public void OnlyTheEngineTalksToRaylib(string assembly) =>
        Assert.DoesNotContain("Raylib-cs", DependencyScan.AssemblyReferences(Dll(assembly)));

    [Theory]
    [InlineData("Engine")]
    [InlineData("Toolkit")]
    [InlineData("Client")]
    [InlineData("GameClient")]
    public void OnlyScriptingNamesTheLuaBinding(string assembly)
    {
        var refs = DependencyScan.AssemblyReferences(Dll(assembly));
        Assert.DoesNotContain("KeraLua", refs);
        Assert.DoesNotContain("NLua", refs);
    }
}

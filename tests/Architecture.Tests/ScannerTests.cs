// The scanner itself, on a fixture assembly whose folder dependencies are known.
namespace Architecture.Tests;

/// <summary>
/// Scans the small fixture assembly afresh in each test and compares folder edges, outside
/// references, cycles and layer violations with what its few classes are written to produce.
/// Changing a fixture class therefore means changing the expectations here.
/// </summary>
public class ScannerTests
{
    static readonly string Fixture = BuiltPrograms.Dll("tests/ArchitectureFixture", "ArchitectureFixture.dll");

    [Fact]
    public void FolderEdgesComeFromSignaturesBodiesAndFields()
    {
        var g = DependencyScan.Folders(Fixture, "tests/ArchitectureFixture");
        Assert.Equal(["Base", "Middle", "Top"], g.Nodes);
        Assert.Equal(["Middle"], g.Uses("Base"));            // a method's return type
        Assert.Equal(["Base"], g.Uses("Middle"));            // a base class
        Assert.Equal(["Base", "Middle"], g.Uses("Top"));     // an enum field; a lambda's call
    }

    [Fact]
    public void TypesOfOtherAssembliesAreListedPerFolder()
    {
        var g = DependencyScan.Folders(Fixture, "tests/ArchitectureFixture");
        Assert.Contains("System.Linq", g.External("Top").Keys); // Enumerable.Sum
        // Square only multiplies, so this shows that references are kept per folder, not for the
        // whole assembly.
        Assert.DoesNotContain("System.Linq", g.External("Middle").Keys);
    }

    [Fact]
    public void ACycleAndAForbiddenReferenceAreReported()
    {
        var g = DependencyScan.Folders(Fixture, "tests/ArchitectureFixture");
        Assert.Equal([["Base", "Middle"]], g.Cycles());
        string[] order = ["Base", "Middle", "Top"];
        var bad = g.Violations(Layers.Below(order));
        // Of the four edges only Base → Middle points up the order; the other three point down and
        // pass.
        var only = Assert.Single(bad);
        Assert.StartsWith("Base → Middle (Fixture.Shape.Unit", only);
    }
}

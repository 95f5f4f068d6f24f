// One top-level type per file, the file named after it; an enum or delegate may sit beside the
// one class it serves. Read from the PDB of each built assembly.
namespace Architecture.Tests;

public class TypePerFileTests
{
    [Theory]
    [InlineData("src/Engine", "Engine")]
    [InlineData("src/Toolkit", "Toolkit")]
    [InlineData("src/Scripting", "Scripting")]
    [InlineData("src/Client", "Client")]
    public void EveryTypeHasItsOwnFileNamedAfterIt(string folder, string assembly)
    {
        var types = DependencyScan.TypeFiles(BuiltPrograms.Dll(folder, assembly + ".dll"))
            .Where(t => t.Files.Any(f => f.Contains("/" + folder + "/", StringComparison.Ordinal)))
            .ToList();
        Assert.NotEmpty(types);
        var misnamed = types
            .Where(t => t.Kind == "type" && !t.Files.Any(f => Path.GetFileName(f) == t.Name + ".cs" || Path.GetFileName(f) == t.Name + "OfT.cs"))
            .Select(t => $"{t.Name} in {string.Join(", ", t.Files.Select(Path.GetFileName))}").ToList();
        Assert.True(misnamed.Count == 0, "types in files of another name:\n" + string.Join("\n", misnamed));
        // (files the compiler generates, such as the regex source generator's, are not ours)
        var shared = types.Where(t => t.Kind == "type").SelectMany(t => t.Files.Select(f => (File: f, t.Name)))
            .Where(x => !x.File.Contains("/obj/", StringComparison.Ordinal))
            .GroupBy(x => x.File).Where(g => g.Count() > 1)
            .Select(g => $"{Path.GetFileName(g.Key)}: {string.Join(", ", g.Select(x => x.Name))}").ToList();
        Assert.True(shared.Count == 0, "files holding more than one type:\n" + string.Join("\n", shared));
    }
}

// Where the programs that tests start as child processes are built: beside the running test
// assembly's output, in the same configuration and target framework.
namespace TestSupport;

public static class BuiltPrograms
{
    // tests/<Project>/bin/<Configuration>/<tfm> → the repository root, configuration and tfm.
    static (string Repo, string Config, string Tfm) Here()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return (repo, config, tfm);
    }

    /// <summary>The repository's root folder.</summary>
    public static string RepoRoot => Here().Repo;

    /// <summary>The built assembly <paramref name="dll"/> of the project in
    /// <paramref name="projectFolder"/> (relative to the repository root, e.g. "src/App").</summary>
    public static string Dll(string projectFolder, string dll)
    {
        var (repo, config, tfm) = Here();
        return Path.Combine(repo, projectFolder, "bin", config, tfm, dll);
    }

    /// <summary>The built client program.</summary>
    public static string Client => Dll("src/App", "GameClient.dll");
}

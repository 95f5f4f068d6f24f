namespace Client.Tests.Core;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class UtilTempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("utiltest_").FullName;

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

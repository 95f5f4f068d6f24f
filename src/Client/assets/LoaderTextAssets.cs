// Text assets through the loader facade (downloaded content first, then the built-in store).
public sealed class LoaderTextAssets : ITextAssets
{
    public byte[]? LoadTextBytes(string name, string extension) => CLoaderManager.GetInstance().LoadTxtBytes(name, extension);
}

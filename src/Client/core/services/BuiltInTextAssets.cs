// Text assets from the built-in store alone (a client without the loader facade).
public sealed class BuiltInTextAssets : ITextAssets
{
    public byte[]? LoadTextBytes(string name, string extension) => Engine.Resources.LoadBytes(name + extension);
}

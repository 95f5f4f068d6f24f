// No code is loaded from downloadable content: a patch file is logged and skipped.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class CodePatchSkipper : ICodePatches
{
    public void Apply(string path, byte[] bytes) =>
        DB.LogWarning("code patches are not applied: " + path + " (" + bytes.Length + " bytes) skipped");
}

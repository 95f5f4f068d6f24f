// What becomes of the code-patch files that the start-up chain finds in the content folder.

namespace Client.Core.Services;

public interface ICodePatches
{
    void Apply(string path, byte[] bytes);
}

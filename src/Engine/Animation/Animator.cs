// The state-machine animator. Its playing logic is AnimatorPlayback; this class is what objects carry.
using System.Text;

namespace Engine;

public sealed partial class Animator
{
    public const string BaseLayerName = "Base Layer";

    /// <summary>The hash that state information reports for a name (CRC-32 of its UTF-8 bytes).</summary>
    public static int StringToHash(string name) =>
        string.IsNullOrEmpty(name) ? 0 : unchecked((int)Crc32.Compute(Encoding.UTF8.GetBytes(name)));
}

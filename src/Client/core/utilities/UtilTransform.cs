// Child lookup by path on transforms.
using Engine;

namespace Client.Core.Utilities;

public class UtilTransform
{
    /// <summary>The descendant at the path <paramref name="name"/> ("a/b") under <paramref name="tf"/>, or null.</summary>
    public static Transform? FindChild(Transform tf, string name) => tf.Find(name);
}

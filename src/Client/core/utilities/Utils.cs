// Null-or-empty test for any sequence.
using System.Collections;

namespace Client.Core.Utilities;

public class Utils
{
    /// <summary>True when the sequence is missing, gives no enumerator, or has no first item.</summary>
    public static bool IsNullOrEmpty(IEnumerable? e)
    {
        if (e == null) return true;
        IEnumerator? it = e.GetEnumerator();
        if (it == null) return true;
        try { return !it.MoveNext(); }
        finally { (it as IDisposable)?.Dispose(); }
    }
}

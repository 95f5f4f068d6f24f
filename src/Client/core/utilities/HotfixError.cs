// The error codes of the hot update, passed to its error callback.

namespace Client.Core.Utilities;

/// <summary>Error codes of the hot update, passed to its error callback.</summary>
public enum HotfixError
{
    ApplyError = 0,
    ApplyResultDecodeError = 1,
    HotfixDataError = 2,
    HotfixBigUrlError = 3,
}

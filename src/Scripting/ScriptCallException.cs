// A refusal of a script call (bad arguments, unknown member): becomes a script error with this
// message as it stands.
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>A refusal of a script call (bad arguments, unknown member): becomes a script error
/// with this message as it stands.</summary>
sealed class ScriptCallException(string message) : Exception(message);

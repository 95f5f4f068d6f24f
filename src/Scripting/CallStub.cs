// A compiled call: self is the checked target (null for statics), the script's arguments start at
// first; returns the number of results pushed.
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>A compiled call: self is the checked target (null for statics), the script's
/// arguments start at <c>first</c>; returns the number of results pushed.</summary>
delegate int CallStub(IntPtr L, ScriptRuntime rt, object? self, int first, int nargs);

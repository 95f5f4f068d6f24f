// How a call into the scripts by dotted name ended.
namespace Scripting;

public enum ScriptCallStatus
{
    /// <summary>The function ran to its end.</summary>
    Done,
    /// <summary>No runtime, or no function at the name at the time of the call.</summary>
    Missing,
    /// <summary>The function raised an error (reported through OnError).</summary>
    Failed,
}

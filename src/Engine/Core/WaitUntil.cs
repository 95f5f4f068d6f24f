// Resume once the predicate returns true.
namespace Engine;

/// <summary>Resume once the predicate returns true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

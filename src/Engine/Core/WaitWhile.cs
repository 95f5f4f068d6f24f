// Resume once the predicate returns false.
namespace Engine;

/// <summary>Resume once the predicate returns false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}

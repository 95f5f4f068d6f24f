// Resume after the next fixed step's FixedUpdate calls.
namespace Engine;

/// <summary>Resume after the next fixed step's FixedUpdate calls.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

// Base of the fixture: names nothing above it, except the one cycle the tests look for.
namespace Fixture;

public class Shape
{
    public virtual float Area() => 0f;

    // Base → Middle: with Middle → Base this closes a cycle.
    public static Square Unit() => new(1f);
}

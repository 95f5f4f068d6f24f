// Middle of the fixture: uses Base.
namespace Fixture;

public class Square(float side) : Shape
{
    public override float Area() => side * side;
}

// Top of the fixture: uses Middle, and Base's enum through a field only.
namespace Fixture;

public class Board
{
    public Kind Kind;
    public float Total(IEnumerable<Square> squares) => squares.Sum(s => s.Area());
}

// One camera shake of the cutscene camera: the game camera's shake record (the same fields and
// stepping), one record at a time.
namespace Client.World;

public class ShakeData : ShakeOrder
{
}

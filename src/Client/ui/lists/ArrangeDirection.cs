// The direction in which the data indices of a recycling list grow.
namespace Client.UI;

public enum ArrangeDirection
{
    Left_to_Right = 0,
    Right_to_Left = 1,
    Up_to_Down = 2,
    Down_to_Up = 3,
}

// The nine anchor points of a head-up rectangle.
namespace Client.UI;

public enum CHeadAnchor
{
    BottomLeft = 0,
    Left = 1,
    TopLeft = 2,
    Top = 3,
    TopRight = 4,
    Right = 5,
    BottomRight = 6,
    Bottom = 7,
    Center = 8,
}

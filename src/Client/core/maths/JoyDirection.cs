// The eight-way direction code of the grid-direction functions and the joystick.

namespace Client.Core.Maths;

public enum JoyDirection
{
    zero = 0,
    forward = 1,
    forwardright = 2,
    forwardleft = 3,
    right = 4,
    left = 5,
    backright = 6,
    backleft = 7,
    back = 8,
}

// How the game camera follows the own unit: not at all, from a fixed top-down set, or orbiting freely.
namespace Client.World;

public enum CameraFollwType
{
    None = 0,
    TopDown = 1,
    RpgFollow = 2,
}

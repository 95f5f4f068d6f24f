// What the follow camera does about scenery between it and its target: pull in, or fade it.
namespace Client.World;

public enum CameraCollisionStyle
{
    RPG = 0,
    TopDown = 1,
}

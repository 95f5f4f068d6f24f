// How the baked light maps of a scene are read: colour only, or colour with a direction texture.
namespace Engine;

public enum LightmapsMode
{
    NonDirectional = 0,
    CombinedDirectional = 1,
}

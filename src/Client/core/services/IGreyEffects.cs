// What the interface's grey tweens ask of the effects: the grey effect on an object.
using Engine;

namespace Client.Core.Services;

public interface IGreyEffects
{
    /// <summary>The scene grey-out on the object (its threshold "volume"), or null.</summary>
    IGreyAmount? SceneGrey(GameObject go);

    /// <summary>The camera's grey-scale filter on the object (its "grayScaleAmount"), or null.</summary>
    IGreyAmount? CameraGrey(GameObject go);
}

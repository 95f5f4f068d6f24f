// Keeps an object facing world forward.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CLookWorldForward : Behaviour
{
    protected override void Update()
    {
        if (Transform.Forward != Vector3.UnitZ) Transform.Rotation = Quaternion.Identity;
    }
}

// Turns its transform steadily about its own axes in real time, so it keeps turning while the game
// is paused (time scale 0).
using System.Numerics;
using Engine;

namespace Client.Effects;

[ComponentType]
public class EffectRotate : Behaviour
{
    public float SpeedX;
    public float SpeedY;
    public float SpeedZ;
    public Transform? mTransform;

    protected override void Awake() => mTransform = Transform;

    protected override void Update()
    {
        if (mTransform == null) return;
        mTransform.Rotate(new Vector3(SpeedX, SpeedY, SpeedZ) * Time.UnscaledDeltaTime);
    }
}

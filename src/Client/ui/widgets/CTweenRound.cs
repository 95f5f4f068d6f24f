// Tweens an angle (degrees) and puts its node on the circle of `radius` round centerPosition at
// that angle, in the x-y plane of its parent; z is kept.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CTweenRound : UITweener<float>
{
    const float Pi = 3.1415927f;

    public float radius;
    public Vector3 centerPosition;
    public float mAngle;
    Transform? mTrans;
    public Vector3 tempPos;

    public CTweenRound() : base(0f)
    {
        from = -360f;
        to = 360f;
    }

    public Transform cachedTransform => mTrans ??= Transform;

    /// <summary>The current angle in degrees.</summary>
    public float angle => mAngle * 180f / Pi;

    /// <summary>The node's local position.</summary>
    public override float value
    {
        get => angle;
        set => Place(value);
    }

    void Place(float degrees)
    {
        mAngle = degrees * Pi / 180f;
        var z = cachedTransform.LocalPosition.Z;
        tempPos = new Vector3(centerPosition.X + MathF.Cos(mAngle) * radius, centerPosition.Y + MathF.Sin(mAngle) * radius, z);
        cachedTransform.LocalPosition = tempPos;
    }

    protected override float Lerp(float a, float b, float factor) => a * (1f - factor) + b * factor;

    public static CTweenRound Begin(GameObject go, float duration, float angle)
    {
        var comp = Begin<CTweenRound>(go, duration);
        comp.BeginBetween(comp.angle, angle, duration);
        return comp;
    }
}

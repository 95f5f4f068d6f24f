// On a button of the skill ring: a vertical drag on it turns the ring (at most 15 degrees a drag
// notification), a release lets the ring settle on the nearest step of 30 degrees, within
// [cMinAngle, cMaxAngle], and the button itself stays upright while the ring turns.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CSkillScroll : Behaviour
{
    public const float ROTATE_SPEED = 30f;
    public const float INTERVAL = 30f;

    public float cMinAngle = 0f;
    public float cMaxAngle = 150f;
    public bool mIsDrag;
    public bool mIsCenter;
    public Transform? mParent;
    /// <summary>The world rotation (Euler angles) the button keeps.</summary>
    public Vector3 skIconVe;
    public Vector3 mLastParentAngles;

    protected override void Start()
    {
        mIsDrag = false;
        mParent = Transform.Parent;
        skIconVe = Vector3.Zero;
        if (mParent != null) mLastParentAngles = mParent.LocalEulerAngles;
    }

    void OnDrag(Vector2 delta)
    {
        if (mParent == null) return;
        mIsDrag = true;
        float angle = Math.Clamp(-(delta.Y * ROTATE_SPEED * Time.DeltaTime), -15f, 15f);
        mParent.Rotate(Vector3.UnitZ, angle);
        SetRingAngle(Clamp(RingAngle));
    }

    void OnPress(bool pressed)
    {
        if (pressed || !mIsDrag) return;
        mIsDrag = false;
        mIsCenter = RingAngle % INTERVAL == 0f;
    }

    protected override void Update()
    {
        if (mParent == null) return;
        if (!mIsDrag && !mIsCenter)
        {
            float z = RingAngle;
            float target = MathF.Round(z / INTERVAL, MidpointRounding.ToEven) * INTERVAL;
            float next = z + (target - z) * MathF.Min(1f, Time.DeltaTime * 10f);
            if (MathF.Abs(next - target) <= 1f)
            {
                next = target;
                mIsCenter = true;
            }
            SetRingAngle(Clamp(next));
        }
        var angles = mParent.LocalEulerAngles;
        if (angles != mLastParentAngles)
        {
            mLastParentAngles = angles;
            Transform.EulerAngles = new Vector3(skIconVe.X, skIconVe.Y, 0f);
        }
    }

    float RingAngle => UISkillButtonSystem.RingAngle(mParent!);

    void SetRingAngle(float z)
    {
        var e = mParent!.LocalEulerAngles;
        e.Z = z;
        mParent.LocalEulerAngles = e;
    }

    /// <summary>Above 330 (a small turn below 0) reads as 0; otherwise within the limits.</summary>
    float Clamp(float z) => z > 330f ? 0f : Math.Clamp(z, cMinAngle, cMaxAngle);
}

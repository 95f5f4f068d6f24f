// The transform curves of one path; absent channels leave the current value alone.
using System.Numerics;

namespace Engine;

/// <summary>The transform curves of one path; absent channels leave the current value alone.</summary>
public sealed class TransformTrack
{
    public string Path { get; }
    /// <summary>
    /// A null curve means the axis is not animated. Axes are bound one at a time, so a channel may
    /// hold only some of its curves, and Sample fills the gaps from the values passed in.
    /// </summary>
    public AnimationCurve? PosX, PosY, PosZ;
    public AnimationCurve? RotX, RotY, RotZ, RotW;
    public AnimationCurve? EulerX, EulerY, EulerZ;
    public AnimationCurve? ScaleX, ScaleY, ScaleZ;

    public TransformTrack(string path) { Path = path; }

    public bool HasPosition => PosX != null || PosY != null || PosZ != null;
    /// <summary>
    /// Euler curves count as rotation because PoseMixer checks only this flag before it blends and
    /// writes a rotation.
    /// </summary>
    public bool HasRotation => RotX != null || RotY != null || RotZ != null || RotW != null || HasEuler;
    public bool HasEuler => EulerX != null || EulerY != null || EulerZ != null;
    public bool HasScale => ScaleX != null || ScaleY != null || ScaleZ != null;

    /// <summary>
    /// Matches the property name exactly, including case. Binding an axis again replaces its curve,
    /// and an unknown name returns false with the track unchanged.
    /// </summary>
    internal bool Bind(string property, AnimationCurve curve)
    {
        switch (property)
        {
            case "localPosition.x": case "m_LocalPosition.x": PosX = curve; return true;
            case "localPosition.y": case "m_LocalPosition.y": PosY = curve; return true;
            case "localPosition.z": case "m_LocalPosition.z": PosZ = curve; return true;
            case "localRotation.x": case "m_LocalRotation.x": RotX = curve; return true;
            case "localRotation.y": case "m_LocalRotation.y": RotY = curve; return true;
            case "localRotation.z": case "m_LocalRotation.z": RotZ = curve; return true;
            case "localRotation.w": case "m_LocalRotation.w": RotW = curve; return true;
            case "localEulerAngles.x": case "localEulerAnglesRaw.x": EulerX = curve; return true;
            case "localEulerAngles.y": case "localEulerAnglesRaw.y": EulerY = curve; return true;
            case "localEulerAngles.z": case "localEulerAnglesRaw.z": EulerZ = curve; return true;
            case "localScale.x": case "m_LocalScale.x": ScaleX = curve; return true;
            case "localScale.y": case "m_LocalScale.y": ScaleY = curve; return true;
            case "localScale.z": case "m_LocalScale.z": ScaleZ = curve; return true;
            default: return false;
        }
    }

    /// <summary>Samples the channels at <paramref name="t"/> over the given current values.</summary>
    public void Sample(float t, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        if (HasPosition)
            position = new Vector3(PosX?.Evaluate(t) ?? position.X, PosY?.Evaluate(t) ?? position.Y, PosZ?.Evaluate(t) ?? position.Z);
        // Euler curves take precedence: once one is bound, the quaternion curves are not read.
        if (HasEuler)
        {
            // The incoming rotation is split into angles so that axes without a curve keep theirs;
            // with only EulerY bound, X and Z come from here.
            var e = EulerMath.ToEuler(rotation);
            e = new Vector3(EulerX?.Evaluate(t) ?? e.X, EulerY?.Evaluate(t) ?? e.Y, EulerZ?.Evaluate(t) ?? e.Z);
            rotation = EulerMath.FromEuler(e);
        }
        else if (HasRotation)
        {
            // Components are evaluated separately, so the result is generally not of unit length.
            // With only RotY bound and giving 1 over the identity, q is (0, 1, 0, 1), which
            // normalises to about (0, 0.707, 0, 0.707), a quarter turn about Y.
            var q = new Quaternion(RotX?.Evaluate(t) ?? rotation.X, RotY?.Evaluate(t) ?? rotation.Y, RotZ?.Evaluate(t) ?? rotation.Z, RotW?.Evaluate(t) ?? rotation.W);
            float len = q.Length();
            // Normalising a quaternion of near-zero length would divide by almost nothing and
            // could spread NaN into the pose, so identity is used instead.
            rotation = len > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
        if (HasScale)
            scale = new Vector3(ScaleX?.Evaluate(t) ?? scale.X, ScaleY?.Evaluate(t) ?? scale.Y, ScaleZ?.Evaluate(t) ?? scale.Z);
    }
}

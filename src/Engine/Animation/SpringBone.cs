// Secondary motion for hanging parts of a model (hair, cloth, tails): the bone's tip lags behind
// the movement of its parent and springs back toward its rest direction, damped. Each frame, late,
// the bone is turned from its rest rotation toward the simulated tip. Disabling the component puts
// the bone back at rest.
using System.Numerics;

namespace Engine;

[ComponentType]
public sealed class SpringBone : Behaviour
{
    /// <summary>Pull back toward the rest direction, per second.</summary>
    public float stiffness = 8f;
    /// <summary>Share of the tip's velocity lost per second.</summary>
    public float damping = 4f;
    /// <summary>Length of the simulated tip along the bone's local +Y.</summary>
    public float length = 0.3f;

    Quaternion _restLocal;
    Vector3 _tip;
    Vector3 _velocity;
    bool _hasRest;

    /// <summary>The simulated tip in world space (tests, debug drawing).</summary>
    public Vector3 Tip => _tip;

    protected override void OnEnable()
    {
        _restLocal = Transform.LocalRotation;
        _tip = RestTip();
        _velocity = Vector3.Zero;
        _hasRest = true;
    }

    protected override void OnDisable()
    {
        if (_hasRest) Transform.LocalRotation = _restLocal;
    }

    Vector3 RestTip()
    {
        var parentRot = Transform.Parent?.Rotation ?? Quaternion.Identity;
        return Transform.Position + Vector3.Transform(Vector3.UnitY * length, parentRot * _restLocal);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var rest = RestTip();
        _velocity += (rest - _tip) * (stiffness * dt);
        _velocity *= MathF.Max(0f, 1f - damping * dt);
        _tip += _velocity * dt;
        var origin = Transform.Position;
        var want = _tip - origin;
        if (want.LengthSquared() < 1e-8f) return;
        want = Vector3.Normalize(want);
        var parentRot = Transform.Parent?.Rotation ?? Quaternion.Identity;
        var restWorld = parentRot * _restLocal;
        var restDir = Vector3.Transform(Vector3.UnitY, restWorld);
        var turn = MathUtil.FromToRotation(restDir, want);
        Transform.Rotation = turn * restWorld;
        // Keep the tip at the bone's length.
        _tip = origin + want * length;
    }
}

// The orbit of the effect camera around its preview: from behind the target along its forward
// axis at a distance, tilted about the axis tmpPos by m_rotationX degrees.
using System.Numerics;
using Engine;

namespace Client.World;

[ComponentType]
public class UICamCtrl : Behaviour
{
    public Transform? targetTransform;
    public float m_distance = 8f;
    public float m_rotationX = 45f;
    public Vector3 tmpPos = new(1f, 0f, 0f);

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var target = targetTransform;
        if (target == null) return;
        var centre = target.Position;
        Transform.Position = centre - new Vector3(0f, 0f, 1f) * m_distance;
        Transform.LookAt(centre);
        Transform.RotateAround(centre, tmpPos, m_rotationX);
    }
}

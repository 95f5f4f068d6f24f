// An arrow sprite that points along the stick while the own unit may move, and is hidden otherwise.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CJoyArrow : Behaviour
{
    /// <summary>The first sprite on this object or among its descendants, taken when it starts.</summary>
    public UISprite? arrowSprite;

    protected override void Start() => arrowSprite = GetComponentInChildren<UISprite>(true);

    protected override void Update()
    {
        var joy = CJoySystem.getInstance();
        if (joy == null || !joy.m_isActive) return;
        var dir = joy.Direction;
        bool shows = joy.IsPress && joy.IsCanMove;
        var t = Transform;
        if (shows)
        {
            if (dir != Vector3.Zero)
            {
                // an arrow drawn pointing up turns about its forward axis onto the stick's direction
                float angle = MathUtil.Angle(Vector3.UnitY, dir);
                t.LocalRotation = Quaternion.Identity;
                t.Rotate(Vector3.UnitZ, dir.X < 0f ? angle : -angle);
            }
        }
        else if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;

        if (arrowSprite == null || !arrowSprite) return;
        float alpha = shows && dir != Vector3.Zero ? 1f : 0f;
        if (arrowSprite.alpha != alpha) arrowSprite.alpha = alpha;
    }
}

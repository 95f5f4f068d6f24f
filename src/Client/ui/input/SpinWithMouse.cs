// Spins a model, or a list of models, from the toolkit's drag notifications on its interface
// object: half a degree about the up axis per pixel of horizontal drag (times speed), against
// the drag's direction. A drag over it never ends in a click. Without targets it spins its own
// object; with targets it spins only them.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class SpinWithMouse : Behaviour
{
    public List<Transform>? targetArr;
    public float speed = 1f;
    public bool isDraging;
    Transform? mTrans;

    protected override void Start() => mTrans = Transform;

    public void AddTarget(Transform? target)
    {
        if (targetArr is null || target is null || targetArr.Contains(target)) return;
        targetArr.Add(target);
    }

    public void RemoveTarget(Transform? target)
    {
        if (targetArr is null || target is null) return;
        targetArr.Remove(target);
    }

    protected virtual void OnDragStart() => isDraging = true;

    protected virtual void OnDragEnd() => isDraging = false;

    protected virtual void OnDrag(Vector2 delta)
    {
        if (UICamera.CurrentTouch is { } touch) touch.clickNotification = UICamera.ClickNotification.None;
        var turn = MathUtil.Euler(0f, delta.X * -0.5f * speed, 0f);
        if (targetArr is null || targetArr.Count == 0)
        {
            var own = mTrans ?? Transform;
            own.LocalRotation = turn * own.LocalRotation;
            return;
        }
        foreach (var t in targetArr)
            if (t is not null && t) t.LocalRotation = turn * t.LocalRotation;
    }
}

// The base of the scripted unit behaviours: one controller per kind of move, ticked by
// CAvatarBehavior. Every step is empty here.
namespace AvatarBehaviorCtrl;

public class CtrlBase
{
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void FixedUpdate() { }
}

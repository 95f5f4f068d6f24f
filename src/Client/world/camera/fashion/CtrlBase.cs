// The base of the dress-up camera's controllers; every step is empty here.
namespace FashionCameraCtrl;

public class CtrlBase
{
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void FixedUpdate() { }
}

// The base of the cutscene camera's controllers; every step is empty here.
namespace CCutscenesCtrl;

public class CtrlBase
{
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
}

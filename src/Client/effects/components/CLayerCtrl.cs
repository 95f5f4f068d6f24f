// Keeps its object tree on the show layer unless its root is on the hide layer: the tree is put
// on the show layer once after each enabling and whenever the root leaves the hide layer, not
// every frame. With `once` it does this for one frame and then switches itself off.
using Engine;
using Client.Core.Utilities;

namespace Client.Effects;

[ComponentType]
public class CLayerCtrl : Behaviour
{
    public int layerShow;
    public int layerHide;
    public bool once;
    public int mLastLayer = -1;
    public int mCurrLayer = -1;

    protected override void OnEnable() => mLastLayer = -1;

    protected override void LateUpdate()
    {
        mCurrLayer = GameObject.Layer;
        if (mCurrLayer == layerHide) mLastLayer = mCurrLayer;
        else if (mLastLayer != layerShow)
        {
            UtilGameObject.ChangeLayerRecursively(GameObject, layerShow);
            mLastLayer = layerShow;
        }
        if (once)
        {
            Enabled = false;
            once = false;
        }
    }
}

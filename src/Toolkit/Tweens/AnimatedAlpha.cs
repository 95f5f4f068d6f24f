// Holds the alpha of the widget or panel on its object at `alpha`, applied every late update
// (an animation, or a script, drives the field).
using Engine;

namespace Toolkit;

[ComponentType]
public class AnimatedAlpha : Behaviour
{
    public float alpha = 1f;
    UIWidget? mWidget;
    UIPanel? mPanel;

    protected override void OnEnable()
    {
        mWidget = GameObject.GetComponent<UIWidget>();
        mPanel = GameObject.GetComponent<UIPanel>();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (mWidget is not null && mWidget) mWidget.alpha = alpha;
        if (mPanel is not null && mPanel) mPanel.alpha = alpha;
    }
}

// The widget toolkit's registration list: the bridges of its callback types and the toolkit
// classes the scripts see, registered after the engine list and before the client's (bases
// before the classes derived from them).
using Scripting;
using Toolkit;

namespace Client.Script;

/// <summary>
/// Unlike the engine and client lists, the entries here call ScriptRegistry directly instead of
/// going through ScriptNames, so a name rule added to ScriptNames.Entry does not reach the toolkit
/// classes. The class only holds the list; the registrations take effect when the actions are run
/// with a runtime.
/// </summary>
public static class BindToolkit
{
    /// <summary>
    /// Bridges are made per delegate type, because C# does not treat two delegate types as
    /// interchangeable even when their signatures match. That is why UIGrid.OnReposition and
    /// UITable.OnReposition each have an entry, as do the OnFinished types of SpringPosition and
    /// SpringPanel. A new callback type that scripts should fill needs its own Bridge line. Among
    /// the classes, keep bases first: UIWidgetContainer, UIButtonColor, UIButton is such a run, and
    /// UITweener precedes the tweens. The nested enumeration UIGrid.AnimateStyle is given the bare
    /// name "AnimateStyle", so scripts reach it without going through UIGrid.
    /// </summary>
    static readonly Action<ScriptRuntime>[] s_list =
    [
        // the toolkit's callback types, so that script functions can be handed to them
        ScriptRegistry.Bridge<UIDrawCall.OnRenderCallback>(),
        ScriptRegistry.Bridge<EventDelegate.Callback>(),
        ScriptRegistry.Bridge<UIEventListener.VoidDelegate>(),
        ScriptRegistry.Bridge<UIEventListener.BoolDelegate>(),
        ScriptRegistry.Bridge<UIEventListener.FloatDelegate>(),
        ScriptRegistry.Bridge<UIEventListener.VectorDelegate>(),
        ScriptRegistry.Bridge<UIEventListener.ObjectDelegate>(),
        ScriptRegistry.Bridge<UIEventListener.KeyCodeDelegate>(),
        ScriptRegistry.Bridge<UICenterOnChild.OnCenterCallback>(),
        ScriptRegistry.Bridge<UIScrollView.OnDragNotification>(),
        ScriptRegistry.Bridge<UIGrid.OnReposition>(),
        ScriptRegistry.Bridge<UITable.OnReposition>(),
        ScriptRegistry.Bridge<SpringPosition.OnFinished>(),
        ScriptRegistry.Bridge<SpringPanel.OnFinished>(),
        ScriptRegistry.Bridge<UIToggle.Validate>(),
        // roots, panels and widgets
        ScriptRegistry.Type(typeof(UIRect)),
        ScriptRegistry.Type(typeof(UIRoot)),
        ScriptRegistry.Type(typeof(UICamera)),
        ScriptRegistry.Type(typeof(UIPanel)),
        ScriptRegistry.Type(typeof(UIWidget)),
        ScriptRegistry.Type(typeof(UILabel)),
        ScriptRegistry.Type(typeof(UIBasicSprite)),
        ScriptRegistry.Type(typeof(UISprite)),
        ScriptRegistry.Type(typeof(UITexture)),
        ScriptRegistry.Type(typeof(UIAtlas)),
        ScriptRegistry.Type(typeof(UISpriteAnimation)),
        // controls
        ScriptRegistry.Type(typeof(UIWidgetContainer)),
        ScriptRegistry.Type(typeof(UIButtonColor)),
        ScriptRegistry.Type(typeof(UIButton)),
        ScriptRegistry.Type(typeof(UIToggle)),
        ScriptRegistry.Type(typeof(UIProgressBar)),
        ScriptRegistry.Type(typeof(UISlider)),
        ScriptRegistry.Type(typeof(UIScrollBar)),
        ScriptRegistry.Type(typeof(UIInput)),
        // scrolling and layout
        ScriptRegistry.Type(typeof(UIScrollView)),
        ScriptRegistry.Type(typeof(UIDragScrollView)),
        ScriptRegistry.Type(typeof(UICenterOnChild)),
        ScriptRegistry.Type(typeof(UIGrid)),
        ScriptRegistry.Type(typeof(UIGrid.AnimateStyle), "AnimateStyle"),
        ScriptRegistry.Type(typeof(UITable)),
        // tweens
        ScriptRegistry.Type(typeof(UITweener)),
        ScriptRegistry.Type(typeof(TweenAlpha)),
        ScriptRegistry.Type(typeof(TweenColor)),
        ScriptRegistry.Type(typeof(TweenPosition)),
        ScriptRegistry.Type(typeof(TweenRotation)),
        ScriptRegistry.Type(typeof(TweenScale)),
        ScriptRegistry.Type(typeof(TweenTransform)),
        ScriptRegistry.Type(typeof(TweenWidth)),
        ScriptRegistry.Type(typeof(TweenHeight)),
        ScriptRegistry.Type(typeof(UIPlayTween)),
        // events and springs
        ScriptRegistry.Type(typeof(UIEventListener)),
        ScriptRegistry.Type(typeof(EventDelegate)),
        ScriptRegistry.Type(typeof(SpringPosition)),
        ScriptRegistry.Type(typeof(SpringPanel)),
    ];

    /// <summary>
    /// Returns the same array on each call, in the order written above, so callers should run it
    /// from first to last and leave its contents alone. The actions keep no place in the list;
    /// progress through it belongs to the ScriptRegistry, which CLuaManager.initLua creates anew
    /// for each start.
    /// </summary>
    public static Action<ScriptRuntime>[] GetBindList() => s_list;
}

// The stick, tap, skill-ring and event-sender components by name, for the view templates.
using Engine;

namespace Client.UI;

/// <summary>
/// Hands a fixed list of input component types to the shared default registry in one pass, keeping
/// no state of its own.
/// </summary>
public static class InputComponentTypes
{
    /// <summary>
    /// Keeps no record of having run, so each call passes the whole list to the registry again.
    /// </summary>
    public static void Register()
    {
        // Listed by hand: a new component is registered here only once its typeof is added.
        // Because typeof is checked by the compiler, removing a listed class breaks the build
        // instead of a lookup at run time.
        foreach (var type in new[]
                 {
                     typeof(CJoySystem), typeof(CJoySystemTween), typeof(CJoyArrow), typeof(COnClick),
                     typeof(UISkillButtonSystem), typeof(CSkillScroll),
                     typeof(CSendEvent), typeof(CScrollEvent), typeof(CSendDragEvent), typeof(CSendPosEvent),
                     typeof(CLinkEvent), typeof(CSendLinkAndPosEvent), typeof(CLongPress), typeof(CPressEvent),
                     typeof(CPress), typeof(CContinuePress), typeof(CPressRecVoice), typeof(CDoubleClick),
                     typeof(CDragItem), typeof(CMonDragDropItem), typeof(CSaveTime), typeof(CAnimTimer),
                     typeof(CDManager), typeof(CExcuteOnClick), typeof(CButtonVoice),
                 })
            ComponentTypeRegistry.Default.Register(type);
    }
}

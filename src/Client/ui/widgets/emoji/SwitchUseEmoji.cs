// A click switches its label between showing emoji and showing their sequences as text.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class SwitchUseEmoji : Behaviour
{
    public UILabel? label;

    protected virtual void OnClick()
    {
        if (label is null || !label) return;
        label.useEmojis = !label.useEmojis;
    }
}

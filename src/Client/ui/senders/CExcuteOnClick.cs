// Runs its callbacks, in order, when its object is clicked.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CExcuteOnClick : Behaviour
{
    public List<EventDelegate> onClick = [];

    void OnClick() => EventDelegate.Execute(onClick);
}

// A sort mark that the scripts read off an object.
using Engine;

namespace Client.UI;

[ComponentType]
public class UISortMark : Behaviour
{
    public int mark;
}

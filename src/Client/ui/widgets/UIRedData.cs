// A red-dot notice id that the scripts read off an object.
using Engine;

namespace Client.UI;

[ComponentType]
public class UIRedData : Behaviour
{
    public int id;
}

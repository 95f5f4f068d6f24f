// A rolling number strip: Roll moves the current item to endPos at `speed` (linear) and, when it
// arrives, makes the next item the current one.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CNumBerRoll : Behaviour
{
    public Transform?[] itemList = [];
    public float speed = 2f;
    public Vector3 endPos;
    public int rollTimes = 2;
    public int index;

    public void Roll()
    {
        if (itemList == null || itemList.Length == 0) return;
        var item = itemList[((index % itemList.Length) + itemList.Length) % itemList.Length];
        if (item == null) return;
        MoveTween.Begin(item.GameObject, new MoveTweenArgs
        {
            Position = endPos,
            Speed = speed,
            OnComplete = () => index = (index + 1) % itemList.Length,
        });
    }
}

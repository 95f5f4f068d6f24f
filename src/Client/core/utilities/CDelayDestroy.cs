// Destroys its object `delay` seconds (game time) after it starts.
using Engine;

namespace Client.Core.Utilities;

public class CDelayDestroy : Behaviour
{
    public float delay;

    protected override void Start() => Invoke(nameof(DestroySelf), delay);

    void DestroySelf()
    {
        Enabled = false;
        Destroy(GameObject);
    }
}

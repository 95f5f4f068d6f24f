// Hides its object tree when it starts and shows it again after its delay. Showing puts
// back what was shown before: a child authored inactive stays inactive. The start step may be
// run again from outside (the particle replay asks for "Start" by name after it reactivates an
// effect); a second hide while the first is still waiting keeps what the first one saw.
using Engine;

namespace Client.Effects;

[ComponentType]
public class Delay : Behaviour
{
    public float delayTime = 1f;

    readonly List<GameObject> _wasActive = [];
    bool _hidden;

    // The start step runs before the first update, and again when asked by name ("Start").
    protected override void Start() => Restart();

    /// <summary>The start step: hides the object tree and shows it again after the delay.</summary>
    public void Restart()
    {
        if (!_hidden)
        {
            _wasActive.Clear();
            Collect(Transform);
            _hidden = true;
        }
        CancelInvoke(nameof(DelayFunc));
        Hide(Transform);
        Invoke(nameof(DelayFunc), delayTime);
    }

    void Collect(Transform t)
    {
        if (t.GameObject.ActiveSelf) _wasActive.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    static void Hide(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) Hide(t.GetChild(i));
        t.GameObject.SetActive(false);
    }

    /// <summary>Shows the object tree again as it was before the hide.</summary>
    public void DelayFunc()
    {
        _hidden = false;
        var root = GameObject;
        if (root == null) return;
        // children first, so the root's activation wakes a tree that is already in its final state
        for (int i = _wasActive.Count - 1; i >= 0; i--)
        {
            var go = _wasActive[i];
            if (go != null && go != root) go.SetActive(true);
        }
        root.SetActive(true);
        _wasActive.Clear();
    }
}

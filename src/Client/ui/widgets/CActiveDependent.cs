// Keeps an object shown while at least one of its dependants is shown by its own flag.
using Engine;

namespace Client.UI;

[ComponentType]
public class CActiveDependent : Behaviour
{
    public GameObject? target;
    public List<GameObject?> dependents = [];

    protected override void Start()
    {
        if (target == null || dependents == null || dependents.Count == 0) Enabled = false;
    }

    protected override void Update()
    {
        if (target == null || dependents == null) return;
        bool active = false;
        foreach (var d in dependents)
            if (d != null && d.ActiveSelf) { active = true; break; }
        if (target.ActiveSelf != active) target.SetActive(active);
    }
}

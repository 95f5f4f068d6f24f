// Shows listed child objects one after another at their times after its start, and optionally
// hides its own object when its life is over. Hidden again when stopped or disabled. An entry
// that names no object (an error in the content) is skipped, and said once per component.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class Efx_SetActive : BaseEffect
{
    public ActiveGO?[]? agoSet;
    public float lifeTime = 10f;
    public bool IsDisableWhileDone;
    [NonSerialized] public bool isReStart;
    [NonSerialized] public float time_life_buf;
    bool _reportedMissing;

    protected override void Awake() => stop();

    protected override void OnDisable() => stop();

    public override void onEffectPlay()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        isReStart = true;
    }

    public override void onUpdate()
    {
        if (isReStart)
        {
            stop();
            m_bIsPlay = true;
            time_life_buf = 0f;
            isReStart = false;
        }
        else if (!m_bIsPlay) return;
        if (time_life_buf >= lifeTime)
        {
            if (IsDisableWhileDone && GameObject.ActiveSelf) GameObject.SetActive(false);
            m_bIsPlay = false;
            return;
        }
        if (agoSet != null)
            for (int i = 0; i < agoSet.Length; i++)
            {
                var entry = agoSet[i];
                if (entry?.go == null)
                {
                    ReportMissing(i);
                    continue;
                }
                if (time_life_buf > entry.deltaTime && !entry.go.ActiveSelf) entry.go.SetActive(true);
            }
        time_life_buf += Time.DeltaTime;
    }

    void ReportMissing(int index)
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        DB.LogError("Efx_SetActive on " + GameObject.Name + ": entry " + index + " names no object; skipped");
    }

    public override void stop()
    {
        if (agoSet == null) return;
        foreach (var entry in agoSet)
            if (entry?.go != null && entry.go.ActiveSelf) entry.go.SetActive(false);
    }
}

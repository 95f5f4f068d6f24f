// One clip of a unit's animator as the animation player tables it: its length, wrap mode, rate,
// cross-fade, loop count and clip events, and its own play time. A pass ends when the play time
// reaches the clip's length at its rate; then a counted clip starts its next pass (events stay
// fired), a looping one starts again with its events re-armed, any other is over.
using Client.Core.Utilities;
using Engine;

namespace Client.World;

public class UnitAnimation
{
    public const string DirectMode = "DIRECT";
    public const string CrossFadeMode = "CROSSFABE";

    public string m_strNames;
    public string CM_DIRECT = DirectMode;
    public string CM_CROSSFABE = CrossFadeMode;
    public string crossMode = CrossFadeMode;
    public float m_fLength;
    public float m_fTimePlay;
    /// <summary>The engine's wrap mode for the clip while it plays; 2 loops.</summary>
    public int wrapMode;
    public bool isCrossMode = true;
    /// <summary>Cross-fade duration as a fraction of the source state's length.</summary>
    public float m_FadeFactor = 0.2f;
    /// <summary>Passes to play; 0 does not count.</summary>
    public int loopTime;
    public uint m_uid;
    public List<CClipEvent> m_lstClipEvent = new();
    public bool m_bIsOver;
    public float m_loopTime;
    public float m_rate = 1f;

    public UnitAnimation(string name, float length, uint uid)
    {
        m_strNames = name;
        m_fLength = length;
        m_uid = uid;
        m_loopTime = loopTime;
    }

    public string name => m_strNames;

    public string CrossMode
    {
        get => isCrossMode ? CrossFadeMode : DirectMode;
        set => isCrossMode = m_strNames == "idle" || value == CrossFadeMode;
    }

    /// <summary>Share of the pass played, 0..1 (1 once the pass has run past its end).</summary>
    public float animationRatio => m_fTimePlay > m_fLength / m_rate ? 1f : m_fTimePlay * m_rate / m_fLength;

    public float m_fPlayRate => animationRatio;

    public bool IsPlaying => !m_bIsOver;
    public bool IsOver => m_bIsOver;

    public void setClipLength(float length) => m_fLength = length;

    public void setLoopTime() => m_loopTime = loopTime;

    /// <summary>Adds an event; one with the same event id and the same parameters is replaced.</summary>
    public void addClipEvent(string name, string eventId, float trigger, string? paramText)
    {
        var e = new CClipEvent(name, eventId, trigger)
        {
            m_strParamSet = string.IsNullOrEmpty(paramText) ? null : paramText.Split(';', StringSplitOptions.RemoveEmptyEntries),
        };
        int at = -1;
        for (int i = 0; i < m_lstClipEvent.Count; i++)
            if (SameEvent(m_lstClipEvent[i], e)) { at = i; break; }
        if (at >= 0) m_lstClipEvent[at] = e;
        else m_lstClipEvent.Add(e);
        m_loopTime = loopTime;
    }

    // Events without parameters never match (their parameter arrays are absent).
    static bool SameEvent(CClipEvent a, CClipEvent b)
    {
        if (a.m_strEventID != b.m_strEventID || a.m_strParamSet == null || b.m_strParamSet == null) return false;
        if (a.m_strParamSet.Length != b.m_strParamSet.Length) return false;
        for (int i = 0; i < a.m_strParamSet.Length; i++)
            if (a.m_strParamSet[i] != b.m_strParamSet[i]) return false;
        return true;
    }

    public CClipEvent? getClipEvent(string name)
    {
        foreach (var e in m_lstClipEvent)
            if (e.m_strName == name) return e;
        return null;
    }

    public void removeClipEvent(string name) => m_lstClipEvent.RemoveAll(e => e.m_strName == name);

    public void ClearClipEvent() => m_lstClipEvent.Clear();

    public void clearClipEvent() => m_lstClipEvent.Clear();

    /// <summary>One tick of the clip by the frame's game time.</summary>
    public void update() => update(Time.DeltaTime);

    public void update(float deltaTime)
    {
        if (m_fTimePlay * m_rate / m_fLength >= 1f || m_fTimePlay > m_fLength / m_rate)
        {
            if (loopTime > 0)
            {
                m_fTimePlay = 0f;
                m_loopTime -= 1f;
                if (m_loopTime > 0f) return;
            }
            else if (wrapMode == (int)WrapMode.Loop)
            {
                reset();
                return;
            }
            m_bIsOver = true;
            m_loopTime = loopTime;
            return;
        }
        m_fTimePlay += deltaTime;
        for (int i = 0; i < m_lstClipEvent.Count; i++)
        {
            var e = m_lstClipEvent[i];
            if (!e.m_bIsTriggered && e.m_fRateTrigger <= m_fTimePlay) e.CallEvent(m_uid);
        }
    }

    public void reset()
    {
        m_bIsOver = false;
        m_fTimePlay = 0f;
        foreach (var e in m_lstClipEvent) e.reset();
    }
}

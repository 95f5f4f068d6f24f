// The base of the timed effect components that effect assets carry. It owns the timing: after
// play, the component waits its delay, runs its start action (onEffectPlay) once, then its
// per-frame update (onUpdate) for its duration, and at the end either restarts (Loop) or ends
// (Once: onEffectEnd, and with DisableOnFinish stop and deactivate its object). Before any play
// the component still waits its delay once and runs its start action, and nothing more.
using Engine;
using Client.Core.Utilities;

namespace Client.Effects;

[ComponentType]
public class BaseEffect : Behaviour
{
    public ModeType modeType = ModeType.Once;
    /// <summary>A label of the component; not read.</summary>
    public string NameEffect = "effect";
    /// <summary>The layer play puts the object tree on.</summary>
    public string layer = "Effect";
    public float delay;
    public float duration = 2f;
    public bool DisableOnFinish = true;

    [NonSerialized] public float m_fDelayBuf;
    [NonSerialized] public float m_fDurationBuf;
    [NonSerialized] public bool m_bIsPlay;
    [NonSerialized] public bool m_bIsStart;
    [NonSerialized] public Transform? m_transform;

    public bool IsPlay { get => m_bIsPlay; set => m_bIsPlay = value; }

    public float DurationRate => duration == 0f ? 1f : Math.Clamp(m_fDurationBuf / duration, 0f, 1f);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!m_bIsStart)
        {
            m_fDelayBuf += dt;
            if (m_fDelayBuf > delay)
            {
                onEffectPlay();
                m_bIsStart = true;
            }
            return;
        }
        if (!m_bIsPlay) return;
        m_fDurationBuf += dt;
        if (m_fDurationBuf <= duration)
        {
            onUpdate();
            return;
        }
        switch (modeType)
        {
            case ModeType.Loop:
                play();
                break;
            case ModeType.Once:
                m_bIsPlay = false;
                onEffectEnd();
                if (DisableOnFinish)
                {
                    stop();
                    GameObject.SetActive(false);
                }
                break;
        }
    }

    protected override void OnDestroy() => onDestroy();

    public virtual void play()
    {
        m_transform ??= Transform;
        var go = m_transform.GameObject;
        if (!go.ActiveSelf) go.SetActive(true);
        if (go.Layer != LayerMask.NameToLayer(layer)) Util.ChangeLayer(go, layer);
        m_bIsPlay = true;
        m_bIsStart = false;
        m_fDelayBuf = 0f;
        m_fDurationBuf = 0f;
    }

    public virtual void stop() { }
    public virtual void onEffectPlay() { }
    public virtual void onEffectEnd() { }
    public virtual void onUpdate() { }
    public virtual void onDestroy() { }
    public virtual void onInit() { }

    public void Init() => onInit();

    /// <summary>The straight curve: from (0, 0) to (1, 1).</summary>
    public static AnimationCurve StraightCurve() => AnimationCurve.Linear(0f, 0f, 1f, 1f);
}

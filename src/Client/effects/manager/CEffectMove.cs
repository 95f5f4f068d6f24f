// The mover of a moving effect: the flight record it is handed and the chained effects its asset
// lists. The flights themselves (lines and curves, following units, chained starts) are not
// built yet: a started flight puts the effect at its start point and says so in the log once.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class CEffectMove : Behaviour
{
    static bool s_reported;

    /// <summary>The transform that flies; the component's own when none is set as it wakes.</summary>
    public Transform? efxTransform;
    public EffectNum[]? listEffect;
    /// <summary>Recycle the instance when the flight ends.</summary>
    public bool DisableOnFinish = true;
    public EffectMoveData? moveData;
    public bool isStart;
    public float fTimePlay;

    protected override void Awake()
    {
        if (efxTransform == null) efxTransform = Transform;
    }

    public void SetData(EffectMoveData? pData) => moveData = pData;

    public void PlayLine() => Begin();

    public void PlayCurve() => Begin();

    void Begin()
    {
        if (!s_reported)
        {
            s_reported = true;
            DB.LogWarning("CEffectMove: flights are not available; effects start at their start point");
        }
        isStart = true;
        fTimePlay = 0f;
        if (listEffect != null) foreach (var e in listEffect) if (e != null) e.isTriggered = false;
        if (moveData != null && efxTransform != null) efxTransform.Position = moveData.startPos;
    }
}

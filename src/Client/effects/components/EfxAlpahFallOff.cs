// Moves a float property ("_Falloff") of its renderers' own material copies by a mode after a
// wait, and writes it every frame: down to 0 or up to 1 at a speed, once or in a loop, or along
// half a sine or cosine wave scaled by the start value.
using Engine;

namespace Client.Effects;

/// <summary>
/// Each frame onUpdate either adds to the wait counter or calls Step, then writes alpha to the
/// materials, so the start value also shows during the wait. Step moves alpha, or the angle it is
/// computed from, by the mode. The one-shot modes end in Done; the loop modes zero the wait counter
/// instead, so the wait runs again before each round. stop resets counters, angles and alpha but
/// neither clears the play flag nor writes to the materials.
/// </summary>
[ComponentType]
public class EfxAlpahFallOff : BaseEffect
{
    public FallOffMode fallOffMode = FallOffMode.TO_ZERO;
    public Renderer[] renderObject = [];
    public float speedFallOff = 1f;
    public float alpha = 1f;
    public float alphaStart = 0.5f;
    public float timeDelta;
    public bool IsDisableWhileDone = true;
    public string NAME_SHADER_ALPHA_ID = "_Falloff";
    [NonSerialized] public float _buf_regAngle_sin;
    [NonSerialized] public float _buf_regAngle_cos;
    [NonSerialized] public float _PI = 3.1415927f;
    [NonSerialized] public float _buf_time_delta;

    protected override void Awake()
    {
        stop();
        if (renderObject.Length == 0) renderObject = GetComponentsInChildren<Renderer>(false);
    }

    public override void onEffectPlay()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        stop();
    }

    public override void stop()
    {
        _buf_regAngle_sin = 0f;
        _buf_regAngle_cos = 0f;
        _buf_time_delta = 0f;
        alpha = alphaStart;
    }

    public override void onUpdate()
    {
        if (!m_bIsPlay) return;
        float dt = Time.DeltaTime;
        // The counter is tested before it grows, so the frame that completes the wait does not
        // step yet. With timeDelta 0.1 and frames of 0.04 it reads 0.04, 0.08, 0.12, and the
        // fourth frame steps; with 0 the first frame steps.
        if (_buf_time_delta < timeDelta) _buf_time_delta += dt;
        else Step(dt * speedFallOff);
        foreach (var r in renderObject)
        {
            if (r == null) continue;
            foreach (var m in r.Materials) m?.SetFloat(NAME_SHADER_ALPHA_ID, alpha);
        }
    }

    void Step(float d)
    {
        switch (fallOffMode)
        {
            // The limit is tested before the step, so alpha may pass it for one frame: from 0.5 in
            // steps of 0.2 it goes 0.3, 0.1, -0.1, and the next frame sets 0 and calls Done.
            case FallOffMode.TO_ZERO:
                if (alpha > 0f) alpha -= d;
                else { alpha = 0f; Done(); }
                break;
            case FallOffMode.TO_ONE:
                if (alpha < 1f) alpha += d;
                else { alpha = 1f; Done(); }
                break;
            case FallOffMode.TO_ZERO_LOOP:
                if (alpha > 0f) alpha -= d;
                else { _buf_time_delta = 0f; alpha = alphaStart; }
                break;
            case FallOffMode.TO_ONE_LOOP:
                if (alpha < 1f) alpha += d;
                else { _buf_time_delta = 0f; alpha = alphaStart; }
                break;
            case FallOffMode.TO_SIN:
                if (_buf_regAngle_sin < _PI) { _buf_regAngle_sin += d; alpha = alphaStart * MathF.Sin(_buf_regAngle_sin); }
                else Done();
                break;
            // The absolute value makes alpha fall from alphaStart to 0 at a quarter turn and rise
            // back to alphaStart at the half turn.
            case FallOffMode.TO_COS:
                if (_buf_regAngle_cos < _PI) { _buf_regAngle_cos += d; alpha = MathF.Abs(alphaStart * MathF.Cos(_buf_regAngle_cos)); }
                else Done();
                break;
            case FallOffMode.TO_SIN_LOOP:
                _buf_regAngle_sin += d;
                // The angle is reset before alpha is computed, so alpha becomes 0 and holds that
                // through the next wait.
                if (_buf_regAngle_sin > _PI) { _buf_regAngle_sin = 0f; _buf_time_delta = 0f; }
                alpha = alphaStart * MathF.Sin(_buf_regAngle_sin);
                break;
            case FallOffMode.TO_COS_LOOP:
                _buf_regAngle_cos += d;
                if (_buf_regAngle_cos > _PI) { _buf_regAngle_cos = 0f; _buf_time_delta = 0f; }
                alpha = MathF.Abs(alphaStart * MathF.Cos(_buf_regAngle_cos));
                break;
        }
    }

    /// <summary>
    /// With IsDisableWhileDone false nothing ends the play here: the play flag stays set, and later
    /// updates call Done again and rewrite the final value.
    /// </summary>
    void Done()
    {
        if (IsDisableWhileDone) GameObject.SetActive(false);
    }
}

// The hit flash of a unit: added to the unit's model on first request and driven by the scripts.
// Init collects the renderers' own material copies that draw with the flash shader; SetEffect
// writes the flash strength (1 on, 0 off) into them and restarts the flash's life, which runs out
// with the frame's time step.
using Engine;

namespace Client.Effects;

[ComponentType]
public class CHitColorMotion : Behaviour
{
    public float mLife;
    public float mLifeTime = 0.15f;
    public bool mbActive;
    public List<Material>? allMats = [];
    public string mShaderName = "HX/MonsterShader";
    public string powerName = "_DissolveThreshold";

    public void Init()
    {
        var mats = allMats ??= [];
        mats.Clear();
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
            foreach (var m in renderer.Materials)
                if (m != null && m.ShaderName == mShaderName) mats.Add(m);
        SetEffect(false);
    }

    public void SetEffect(bool on)
    {
        mbActive = on;
        mLife = mLifeTime;
        if (allMats == null) return;
        float power = on ? 1f : 0f;
        foreach (var m in allMats)
            if (m != null) m.SetFloat(powerName, power);
    }

    public void SetLifeTime(float time) => mLifeTime = time;

    protected override void Update()
    {
        if (!mbActive) return;
        mLife -= Time.DeltaTime;
        if (mLife < 0f) SetEffect(false);
    }

    protected override void OnDestroy()
    {
        allMats?.Clear();
        allMats = null;
    }
}

// Drives the alpha of a mesh's colour along a curve of real time, from Play until the curve's last
// key. The colour property comes with the content and may be written with its display name
// ("Main Color"): it is mapped to the shader's own property once, and a name that maps to none is
// said once and left alone.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class CMeshAlphaCurve : Behaviour
{
    public AnimationCurve curve = new();
    public bool playForward;
    public bool playBack;
    public float mCurveEnd;
    public float mTimeStart;
    public float mCurrentTime;
    public Color mColor = new(0f, 0f, 0f, 1f);
    public Material? material;
    public bool mPlaying;
    /// <summary>The colour property written, as the content names it.</summary>
    public string colorProperty = "Main Color";
    string? _property;
    bool _started, _resolved;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        material = GameObject.GetComponent<MeshRenderer>()?.Material;
    }

    public void Play(bool forward)
    {
        if (curve.Length == 0)
        {
            DB.LogError("CMeshAlphaCurve on " + GameObject.Name + ": the curve has no keys; not played");
            return;
        }
        mCurveEnd = curve[curve.Length - 1].time;
        mTimeStart = Time.RealtimeSinceStartup;
        mPlaying = true;
        Enabled = true;
    }

    protected override void Update()
    {
        if (playForward)
        {
            playForward = false;
            Play(true);
        }
        if (!mPlaying) return;
        float t = Time.RealtimeSinceStartup - mTimeStart;
        mCurrentTime = t;
        if (t > mCurveEnd)
        {
            mPlaying = false;
            return;
        }
        mColor.A = curve.Evaluate(t) * 255f;
        if (DB.IsActive) DB.Log(" mColor.a = " + mColor.A);
        if (material != null && ResolveProperty() is { } property) material.SetColor(property, mColor);
    }

    string? ResolveProperty()
    {
        if (_resolved) return _property;
        _resolved = true;
        _property = ShaderProperties.Resolve(colorProperty);
        if (_property == null)
            DB.LogError("CMeshAlphaCurve on " + GameObject.Name + ": no shader property is called \"" + colorProperty + "\"; the colour is not written");
        return _property;
    }
}

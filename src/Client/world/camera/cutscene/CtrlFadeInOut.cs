// Fades the picture to black (fade-out) or back from black (fade-in) over a duration of real
// time, through a black plane just in front of the camera; the plane stays when the fade ends.
using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace CCutscenesCtrl;

public class CtrlFadeInOut : CtrlBase
{
    public const string MaskName = "CutsceneFadeMask";
    public const string MaskShader = "Particles/Alpha Blended";
    public const string TintProperty = "_TintColor";

    public FadeMode mode;
    public EVENT_ELEMENT? onFinish;
    public Transform? selfTransform;
    public Renderer? mMask;
    public float mDuration;
    public float mStartTime;

    public CtrlFadeInOut(Transform? self) => selfTransform = self;

    public void FadeIn(EVENT_ELEMENT? finish, float duration) => Begin(finish, duration, 1f, FadeMode.FadeIn);

    public void FadeOut(EVENT_ELEMENT? finish, float duration) => Begin(finish, duration, 0f, FadeMode.FadeOut);

    void Begin(EVENT_ELEMENT? finish, float duration, float alpha, FadeMode fade)
    {
        onFinish = finish;
        mDuration = duration;
        mStartTime = Time.RealtimeSinceStartup;
        if (mMask == null || !mMask) mMask = MakeMask();
        SetAlpha(alpha);
        mode = fade;
    }

    /// <summary>How black the picture is: 0 unchanged, 1 black (the plane's tint, which the
    /// particle shader doubles, holds half of it).</summary>
    public float MaskAlpha => mMask != null && mMask && mMask.SharedMaterial != null ? mMask.SharedMaterial.GetColor(TintProperty).A * 2f : 0f;

    void SetAlpha(float a)
    {
        if (mMask == null || !mMask || mMask.SharedMaterial == null) return;
        mMask.SharedMaterial.SetColor(TintProperty, new Color(0f, 0f, 0f, a * 0.5f));
    }

    Renderer? MakeMask()
    {
        if (selfTransform == null || !selfTransform) return null;
        var go = new GameObject(MaskName);
        go.Layer = selfTransform.GameObject.Layer;
        go.Transform.SetParent(selfTransform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0.55f);
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        // A 10-unit plane at a third of its size covers the view 0.55 ahead at any usual field of
        // view and aspect (a tenth leaves the sides of a wide screen open).
        go.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(MaskShader);
        return r;
    }

    public override void Update()
    {
        if (mode == FadeMode.None || selfTransform == null || !selfTransform) return;
        // A fade of no length is complete at once.
        float t = mDuration > 0f ? MathF.Min(1f, (Time.RealtimeSinceStartup - mStartTime) / mDuration) : 1f;
        SetAlpha(mode == FadeMode.FadeIn ? 1f - t : t);
        if (t >= 1f)
        {
            mode = FadeMode.None;
            CutsceneCallback.Fire(ref onFinish);
        }
    }

    public override void OnDestroy()
    {
        mode = FadeMode.None;
        if (mMask != null && mMask) EngineObject.Destroy(mMask.GameObject);
        mMask = null;
        CutsceneCallback.Fire(ref onFinish);
    }
}

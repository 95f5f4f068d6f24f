// An item of a horizontal list that grows, fades, comes forward and shifts with its closeness to
// the list's middle: t = 1 in the middle of `root`, falling to 0 at half the panel width or
// further. Each range is (value at the edge, value in the middle); the offset range holds the
// shifts at the edge for items right (x) and left (y) of the middle.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

[ComponentType]
public class CScrollEffect : Behaviour
{
    public enum EffectType
    {
        All = 0,
        Depth = 1,
        Size = 2,
        Alpha = 3,
        Offset = 4,
    }

    public EffectType effectType;
    public float panelWidth;
    public Vector2 depthRange;
    public Vector2 sizeXRange;
    public Vector2 sizeYRange;
    public Vector2 alphaRange;
    public Vector2 offestRange;
    public Transform? root;
    public UIPanel? effectPanel;
    public Transform? effectTransform;
    public float tLerp;

    protected override void Start()
    {
        effectPanel = GameObject.GetComponent<UIPanel>();
        effectTransform = Transform.Find("effect");
        if (effectPanel is null || effectTransform is null || root is null)
            DB.LogError("CScrollEffect: " + GameObject.Name + " needs its panel, its child \"effect\" and its root");
    }

    protected override void Update()
    {
        if (root is null || !root || effectPanel is null || !effectPanel || effectTransform is null || !effectTransform) return;
        float x = root.InverseTransformPoint(Transform.Position).X;
        float half = panelWidth * 0.5f;
        // a panel without width has no middle to come close to
        float t = half > 0f ? 1f - MathF.Min(1f, MathF.Abs(x) / half) : 0f;
        tLerp = t;
        switch (effectType)
        {
            case EffectType.All:
                Depth(t); Size(t); Alpha(t); Offset(t, x);
                break;
            case EffectType.Depth: Depth(t); break;
            case EffectType.Size: Size(t); break;
            case EffectType.Alpha: Alpha(t); break;
            case EffectType.Offset: Offset(t, x); break;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    void Depth(float t) => effectPanel!.depth = (int)Lerp(depthRange.X, depthRange.Y, t);

    void Size(float t) =>
        effectTransform!.LocalScale = new Vector3(Lerp(sizeXRange.X, sizeXRange.Y, t), Lerp(sizeYRange.X, sizeYRange.Y, t), 1f);

    void Alpha(float t) => effectPanel!.alpha = Lerp(alphaRange.X, alphaRange.Y, t);

    void Offset(float t, float x)
    {
        if (x > 0f) effectTransform!.LocalPosition = new Vector3(Lerp(offestRange.X, 0f, t), 0f, 0f);
        else if (x < 0f) effectTransform!.LocalPosition = new Vector3(Lerp(offestRange.Y, 0f, t), 0f, 0f);
    }
}

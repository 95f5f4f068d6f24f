// Tweens the size of the sprite on its object as a ratio of its base size (the size it had when
// first used): width = ratio.x x base width, height = ratio.y x base height, truncated. Nodes
// listed in includeChilds take the ratio as their scale; with updateTable the table above it
// lays out again.
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class TweenScaleSprite : UITweener<Vector2>
{
    public bool updateTable;
    public Transform[] includeChilds = [];
    UISprite? mSprite;
    UITable? mTable;
    public int mOrgWidth;
    public int mOrgHeight;

    public TweenScaleSprite() : base(Vector2.One) { }

    public UISprite? cachedSprite => mSprite ??= GameObject.GetComponent<UISprite>();

    void TakeBaseSize()
    {
        if ((mOrgWidth != 0 && mOrgHeight != 0) || cachedSprite is not { } s) return;
        (mOrgWidth, mOrgHeight) = (s.width, s.height);
    }

    public override Vector2 value
    {
        get
        {
            TakeBaseSize();
            var s = cachedSprite;
            if (s is null || mOrgWidth == 0 || mOrgHeight == 0) return Vector2.One;
            return new Vector2((float)s.width / mOrgWidth, (float)s.height / mOrgHeight);
        }
        set
        {
            TakeBaseSize();
            var s = cachedSprite;
            if (s is null) return;
            s.SetDimensions((int)(value.X * mOrgWidth), (int)(value.Y * mOrgHeight));
        }
    }

    protected override Vector2 Lerp(Vector2 a, Vector2 b, float factor) => a * (1f - factor) + b * factor;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = Lerp(from, to, factor);
        if (includeChilds is { Length: > 0 })
        {
            var ratio = value;
            foreach (var t in includeChilds)
                if (t is not null && t) t.LocalScale = new Vector3(ratio.X, ratio.Y, 1f);
        }
        if (!updateTable) return;
        mTable ??= GameObject.GetComponentInParent<UITable>();
        if (mTable is null) updateTable = false;
        else mTable.repositionNow = true;
    }

    public static TweenScaleSprite Begin(GameObject go, float duration, Vector2 ratio)
    {
        var comp = Begin<TweenScaleSprite>(go, duration);
        comp.BeginBetween(comp.value, ratio, duration);
        return comp;
    }
}

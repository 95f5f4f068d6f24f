// The root of the interface: scales everything below it so that the interface is laid out in a
// design resolution whatever the screen's size. The interface camera is orthographic with a size
// of 1 (two world units from the bottom to the top of the screen), so the root's scale is
// 2 / ActiveHeight: ActiveHeight interface units fill the screen's height.
//
//   Flexible     ActiveHeight follows the screen (pixel for pixel), kept within the minimum and
//                maximum heights.
//   Constrained  a design size: with fitHeight the design height fills the screen's height
//                (fixed height); with fitWidth the design width fills its width (fixed width);
//                with both, whichever keeps the whole design on screen.
using System.Numerics;
using Engine;

namespace Toolkit;

[ComponentType]
public class UIRoot : Behaviour
{
    public enum Scaling
    {
        Flexible,
        Constrained,
        ConstrainedOnMobiles,
    }

    public static readonly List<UIRoot> list = new();

    public Scaling scalingStyle = Scaling.Constrained;
    public int manualWidth = 1280;
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public bool fitWidth;
    public bool fitHeight = true;
    /// <summary>Flexible only: shrink by the screen's dots per inch (96 as the reference).</summary>
    public bool adjustByDPI;
    /// <summary>Flexible only: on a portrait screen take the width as the height.</summary>
    public bool shrinkPortraitUI;

    /// <summary>The style in effect on this platform.</summary>
    public Scaling activeScaling
    {
        get
        {
            var s = scalingStyle;
            if (s == Scaling.ConstrainedOnMobiles) return Platform.IsMobile ? Scaling.Constrained : Scaling.Flexible;
            return s;
        }
    }

    /// <summary>Interface units from the bottom to the top of the screen.</summary>
    public int ActiveHeight
    {
        get
        {
            float sw = Math.Max(Screen.Width, 1), sh = Math.Max(Screen.Height, 1);
            if (activeScaling == Scaling.Flexible)
            {
                float h = sh;
                if (shrinkPortraitUI && sh > sw) h = sh / (sh / sw);
                if (adjustByDPI && Screen.Dpi > 0f) h = h * 96f / Screen.Dpi;
                int ih = (int)MathF.Round(h);
                return Math.Clamp(ih, minimumHeight, Math.Max(minimumHeight, maximumHeight));
            }
            if (fitWidth && fitHeight)
            {
                float screenAspect = sw / sh, designAspect = (float)manualWidth / manualHeight;
                return screenAspect < designAspect ? (int)MathF.Round(manualWidth / screenAspect) : manualHeight;
            }
            if (fitWidth) return (int)MathF.Round(manualWidth / (sw / sh));
            return manualHeight;
        }
    }

    /// <summary>Interface units per screen pixel.</summary>
    public float pixelSizeAdjustment => GetPixelSizeAdjustment(Screen.Height);

    /// <summary>Interface units per pixel of a screen `height` pixels tall.</summary>
    public float GetPixelSizeAdjustment(int height)
    {
        height = Math.Max(height, 1);
        return (float)ActiveHeight / height;
    }

    /// <summary>Pixel size adjustment of the root above `go` (1 without one).</summary>
    public static float GetPixelSizeAdjustment(GameObject? go)
    {
        var r = go?.GetComponentInParent<UIRoot>(true);
        return r is not null ? r.pixelSizeAdjustment : 1f;
    }

    protected override void Awake() => UpdateScale();

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        UpdateScale();
    }

    protected override void OnDisable() => list.Remove(this);

    protected override void Update() => UpdateScale();

    /// <summary>Sets the root's scale from the screen's size.</summary>
    public void UpdateScale()
    {
        int h = ActiveHeight;
        if (h <= 0) return;
        float s = 2f / h;
        var t = Transform;
        var ls = t.LocalScale;
        if (MathF.Abs(ls.X - s) > float.Epsilon || MathF.Abs(ls.Y - s) > float.Epsilon || MathF.Abs(ls.Z - s) > float.Epsilon)
            t.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Tells every root's widgets that the screen changed.</summary>
    public static void Broadcast(string funcName)
    {
        foreach (var r in list.ToArray())
            if (r) r.GameObject.BroadcastMessage(funcName, null, SendMessageOptions.DontRequireReceiver);
    }
}

// Floating combat numbers: each request becomes a copy of the template label, placed over a
// world point through the world and interface cameras, that then drifts sideways, rises, fades
// and scales along keyframed curves until the latest of its curves ends, and goes back to the
// idle list of its font. All numbers of one font share one panel; copies are never destroyed.
// At most one waiting number starts a frame (the newest first); targets' numbers hold still at
// the pause points, the own unit's never do.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Cameras;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.UI;

/// <summary>
/// Cycles floating numbers through idle, waiting and running lists. InitCurve has to install the
/// curves before Add accepts a number. Add draws the random offsets, has Make fill an Entry from
/// the font's idle list or a new copy, and puts it in mUsingList if nothing runs, otherwise in
/// mWaitList. Update moves waiting entries into mUsingList, advances the running ones and hands
/// finished ones to Delete, which returns them to mUnused. Update switches the component off once
/// both lists are empty, and Add switches it on again.
/// </summary>
[ComponentType]
public class CFollowBlood : Behaviour
{
    /// <summary>
    /// These names only label the curves; Make picks by position, 0 for the own unit and 1 for
    /// others.
    /// </summary>
    public const string SelfCurve = "自己";
    public const string TargetCurve = "目标";
    public const string NoCurvesMessage = "CFollowBlood.Add: no curves installed yet (InitCurve); the number is dropped";
    public const string DropMessage = "CFollowBlood.Add: more than maxCount numbers running or waiting; numbers are dropped";

    /// <summary>One request; the caller fills it and may reuse it once Add returns.</summary>
    public sealed class AddParam
    {
        public uint uid;
        public bool isSelf;
        public int type;
        public float offsetXmin, offsetXmax, offsetYmin, offsetYmax;
        public Vector3 startPos;
        public string fontName = "";
        public int fontSize;
        public string text = "";
        public float delay;
        public float speed;
    }

    /// <summary>One floating number.</summary>
    public sealed class Entry
    {
        public Transform transform = null!;
        public UILabel label = null!;
        public Vector3 targetPos;
        public float offsetX, offsetY;
        public uint uid;
        public float time;
        public int type;
        public bool isSelf;
        public AnimationCurve curveOffsetCur = null!, curveAlphaCur = null!, curveScaleCur = null!;
        public float curveOffsetEnd, curveAlphaEnd, curveScaleEnd;
        public float waitTime;
        public string fontName = "";
        public float speed;
    }

    public sealed class Curve
    {
        public string name;
        public AnimationCurve ac;
        public Curve(string name, AnimationCurve ac) { this.name = name; this.ac = ac; }
    }

    public sealed class CurveEnd
    {
        public float end;
        public CurveEnd(float end) { this.end = end; }
    }

    public Camera? gameCamera;
    public Camera? uiCamera;
    public GameObject? mFollowClone;
    public Transform? followContainer;
    public int maxCount = 20;
    public List<Curve> curveOffsetList = new();
    public List<Curve> curveAlphaList = new();
    public List<Curve> curveScaleList = new();
    public List<CurveEnd> curveOffsetEndList = new();
    public List<CurveEnd> curveAlphaEndList = new();
    public List<CurveEnd> curveScaleEndList = new();
    /// <summary>
    /// X is the age in seconds at which a number pauses, Y how many seconds it then holds.
    /// </summary>
    public List<Vector2> pauseList = new();
    public Dictionary<string, Font> mFontDic = new(StringComparer.Ordinal);
    public List<Entry> mUsingList = new();
    public List<Entry> mWaitList = new();
    public Dictionary<string, List<Entry>> mUnused = new(StringComparer.Ordinal);
    public Dictionary<string, Transform> mFontContainer = new(StringComparer.Ordinal);
    public int panelDepth = 21;
    public Vector3 mTmpPos;
    public Vector3 mTmpPosB;
    public float mTmpScale;
    public int depth;
    public float mCurrentTime, mTotalEnd, mOffsetX, mOffsetY;
    public Entry? mEntry;

    /// <summary>The source of the drawn offsets (settable for tests).</summary>
    public Random random = new();

    bool mDropping;
    EVENT_ELEMENT_LOAD? mFontLoaded;

    protected override void Start()
    {
        TakeCameras();
        if (mFollowClone != null && mFollowClone.GetComponent<UILabel>() is { } template) template.alpha = 0f;
    }

    void TakeCameras()
    {
        gameCamera = HudSkeleton.MainCamera;
        uiCamera = HudSkeleton.UICamera;
    }

    // ---- fonts ----

    public void LoadFont(string name)
    {
        mFontLoaded ??= OnFontLoaded;
        ClientServices.Current.Assets.LoadAsyn(name, mFontLoaded, false, false, null, true);
    }

    void OnFontLoaded(string assetName, object? obj, object? param)
    {
        var font = HudAssets.FontOf(obj);
        if (font == null) return;
        ClientServices.Current.Assets.CacheDontDestroyObj(assetName, font);
        // Stored under the name the loader reports, which AddParam.fontName must match exactly.
        // Until then getFont gives null and Make assigns that null to the label.
        mFontDic[assetName] = font;
    }

    public Font? getFont(string name) => mFontDic.TryGetValue(name ?? "", out var f) ? f : null;

    // ---- curves ----

    public void InitCurve(AnimationCurve offsetSelf, AnimationCurve offsetOther, AnimationCurve alphaSelf, AnimationCurve alphaOther,
        AnimationCurve scaleSelf, AnimationCurve scaleOther)
    {
        Install(curveOffsetList, curveOffsetEndList, offsetSelf, offsetOther);
        Install(curveAlphaList, curveAlphaEndList, alphaSelf, alphaOther);
        Install(curveScaleList, curveScaleEndList, scaleSelf, scaleOther);
    }

    /// <summary>
    /// The own unit's curve goes in first because Make relies on that order. Clearing first lets
    /// InitCurve be called again; entries already made keep the curves and ends they were given.
    /// </summary>
    static void Install(List<Curve> curves, List<CurveEnd> ends, AnimationCurve self, AnimationCurve other)
    {
        curves.Clear();
        curves.Add(new Curve(SelfCurve, self));
        curves.Add(new Curve(TargetCurve, other));
        ends.Clear();
        // A curve ends at its last key: keys at 0, 0.3 and 1.2 give 1.2. A curve with no keys
        // gives 0.
        foreach (var c in curves) ends.Add(new CurveEnd(c.ac.Length > 0 ? c.ac[c.ac.Length - 1].time : 0f));
    }

    /// <summary>
    /// Guards the indexes 0 and 1 that Make reads from these six lists.
    /// </summary>
    bool CurvesReady =>
        curveOffsetList.Count >= 2 && curveAlphaList.Count >= 2 && curveScaleList.Count >= 2
        && curveOffsetEndList.Count >= 2 && curveAlphaEndList.Count >= 2 && curveScaleEndList.Count >= 2;

    // ---- admission ----

    public void Add(AddParam p)
    {
        if (p == null) return;
        if (!CurvesReady)
        {
            DB.LogError(NoCurvesMessage);
            return;
        }
        // Each list is tested on its own and the test is strict: with maxCount 20, a list of 20
        // still admits a number and one of 21 refuses it.
        if (mUsingList.Count > maxCount || mWaitList.Count > maxCount)
        {
            // one line a burst of drops, not one a number
            if (!mDropping) DB.LogWarning(DropMessage);
            mDropping = true;
            return;
        }
        mDropping = false;
        float offsetX = Draw(p.offsetXmin, p.offsetXmax);
        float offsetY = Draw(p.offsetYmin, p.offsetYmax);
        var entry = Make(p, offsetX, offsetY);
        // With nothing running, A goes straight to the running list, while B and C, added in the
        // same frame, wait. The next Update starts C, the one after it B.
        if (mUsingList.Count == 0) mUsingList.Add(entry);
        else mWaitList.Add(entry);
        Enabled = true;
    }

    // Uniform in the range between the two bounds, in either order.
    float Draw(float a, float b) => a == b ? a : a + (b - a) * (float)random.NextDouble();

    Entry Make(AddParam p, float offsetX, float offsetY)
    {
        var e = Take(p.fontName ?? "");
        e.uid = p.uid;
        e.isSelf = p.isSelf;
        e.type = p.type;
        e.offsetX = offsetX;
        e.offsetY = offsetY;
        e.waitTime = 0f;
        e.time = 0f;
        e.label.alpha = 1f;
        e.label.text = p.text;
        // Delete files the entry under this name, so it must be the same key Take used, with null
        // turned into an empty string.
        e.fontName = p.fontName ?? "";
        e.speed = p.speed;

        mTmpPosB = p.startPos;
        // a request before the component's first frame: the cameras are taken now
        if (gameCamera == null || !gameCamera || uiCamera == null || !uiCamera) TakeCameras();
        if (gameCamera != null && gameCamera && uiCamera != null && uiCamera)
            e.transform.Position = uiCamera.ViewportToWorldPoint(gameCamera.WorldToViewportPoint(p.startPos));
        // Read back after the world placement, because Update adds the drift to this point in the
        // panel's local units.
        var local = e.transform.LocalPosition;
        e.targetPos = new Vector3(local.X, local.Y, 0f);

        int i = p.isSelf ? 0 : 1;
        e.curveOffsetCur = curveOffsetList[i].ac;
        e.curveAlphaCur = curveAlphaList[i].ac;
        e.curveScaleCur = curveScaleList[i].ac;
        e.curveOffsetEnd = curveOffsetEndList[i].end;
        e.curveAlphaEnd = curveAlphaEndList[i].end;
        e.curveScaleEnd = curveScaleEndList[i].end;

        e.label.font = getFont(e.fontName);
        e.label.fontSize = p.fontSize;
        // Almost zero, so a number that is waiting or not yet stepped doesn't show at full size;
        // Update then sets the scale from its curve.
        e.transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        return e;
    }

    /// <summary>
    /// Idle copies are kept per font because each hangs under its font's panel. A copy is made only
    /// when that font's list is empty, and the last idle one is taken so that nothing shifts.
    /// </summary>
    Entry Take(string fontName)
    {
        if (!mUnused.TryGetValue(fontName, out var idle))
        {
            idle = new List<Entry>();
            mUnused[fontName] = idle;
        }
        Entry e;
        if (idle.Count == 0)
        {
            var copy = mFollowClone != null ? Instantiate(mFollowClone, FontPanel(fontName)) : NewLabelObject(fontName);
            copy.SetActive(true);
            var label = copy.GetComponent<UILabel>() ?? copy.AddComponent<UILabel>();
            e = new Entry { transform = copy.Transform, label = label };
            // Each new copy takes the next depth and keeps it through reuse, which gives copies a
            // fixed drawing order among themselves.
            label.depth = depth++;
        }
        else
        {
            e = idle[^1];
            idle.RemoveAt(idle.Count - 1);
        }
        e.label.alpha = 1f;
        return e;
    }

    GameObject NewLabelObject(string fontName)
    {
        var go = new GameObject("ui_blood");
        go.Transform.SetParent(FontPanel(fontName), false);
        go.Layer = go.Transform.Parent!.GameObject.Layer;
        return go;
    }

    Transform FontPanel(string fontName)
    {
        if (mFontContainer.TryGetValue(fontName, out var t) && t != null && t) return t;
        var go = new GameObject(fontName);
        go.Transform.SetParent(followContainer != null && followContainer ? followContainer : Transform, false);
        go.Transform.LocalScale = Vector3.One;
        int back2d = LayerMask.NameToLayer("Back2d");
        if (back2d >= 0) go.Layer = back2d;
        var panel = go.AddComponent<UIPanel>();
        panel.depth = panelDepth;
        mFontContainer[fontName] = go.Transform;
        return go.Transform;
    }

    /// <summary>
    /// The object stays active and is hidden by empty text and alpha 0. Removing the entry from the
    /// running or waiting list is left to the caller.
    /// </summary>
    void Delete(Entry e)
    {
        e.targetPos = Vector3.Zero;
        e.label.text = "";
        e.label.alpha = 0f;
        if (!mUnused.TryGetValue(e.fontName, out var idle))
        {
            idle = new List<Entry>();
            mUnused[e.fontName] = idle;
        }
        idle.Add(e);
    }

    // ---- per frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (mWaitList.Count > 0)
        {
            var next = mWaitList[^1];
            next.time = 0f;
            next.waitTime = 0f;
            mUsingList.Add(next);
            mWaitList.RemoveAt(mWaitList.Count - 1);
        }
        else if (mUsingList.Count == 0)
        {
            // Reached only when both lists are empty, so after the last number ends the component
            // runs one more Update before it switches off.
            Enabled = false;
            return;
        }
        // Backwards, because RemoveAt shifts only the entries behind i, which have been handled
        // already.
        for (int i = mUsingList.Count - 1; i >= 0; i--)
        {
            var e = mEntry = mUsingList[i];
            // The frame that uses up the wait is skipped too. With waitTime 0.05 and frames of
            // 0.02 it goes 0.03, 0.01, -0.01, so movement resumes on the fourth frame.
            if (e.waitTime > 0f)
            {
                e.waitTime -= dt;
                continue;
            }
            mCurrentTime = e.time + dt;
            if (!e.isSelf)
            {
                for (int k = 0; k < pauseList.Count; k++)
                {
                    var pause = pauseList[k];
                    // True only for the step that passes the pause point. With a pause at 0.3 and
                    // age 0.29, a step of 0.02 reaches 0.31 and sets the wait, and this step is
                    // still drawn. The age is then past 0.3, so the same pause can't fire again.
                    if (mCurrentTime > pause.X && e.time < pause.X)
                    {
                        e.waitTime = pause.Y;
                        break;
                    }
                }
            }
            e.time = mCurrentTime;
            mTotalEnd = MathF.Max(e.curveScaleEnd, MathF.Max(e.curveOffsetEnd, e.curveAlphaEnd));
            if (mCurrentTime > mTotalEnd)
            {
                mUsingList.RemoveAt(i);
                Delete(e);
                continue;
            }
            // Speed scales where the curves are read, not the age that ends the number: age 0.4 at
            // speed 2 reads them at 0.8.
            float s = mCurrentTime * e.speed;
            e.label.alpha = e.curveAlphaCur.Evaluate(s);
            mTmpScale = MathF.Max(e.curveScaleCur.Evaluate(s), 0.001f);
            e.transform.LocalScale = new Vector3(mTmpScale, mTmpScale, mTmpScale);
            // Sideways drift is linear in age, while the rise follows the offset curve. offsetX 30
            // at age 0.5 gives 15; offsetY 80 with a curve value of 0.25 gives 20.
            mOffsetX = e.offsetX * mCurrentTime;
            mOffsetY = e.offsetY * e.curveOffsetCur.Evaluate(s);
            mTmpPos.X = e.targetPos.X + mOffsetX;
            mTmpPos.Y = e.targetPos.Y + mOffsetY;
            mTmpPos.Z = 0f;
            e.transform.LocalPosition = mTmpPos;
        }
        mEntry = null;
    }

    /// <summary>
    /// Delete doesn't touch these two lists, so they can be walked first and cleared afterwards.
    /// The next Update finds both empty and switches the component off.
    /// </summary>
    public void ClearList()
    {
        foreach (var e in mWaitList) Delete(e);
        mWaitList.Clear();
        foreach (var e in mUsingList) Delete(e);
        mUsingList.Clear();
    }
}

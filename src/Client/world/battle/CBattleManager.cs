// Battle timing: the damage results that the scripts resolve in bursts are handed back to
// "battle_aoi.Damage" one by one, each queued result waiting half a second more than the one
// before it; and the floating combat texts: each request is placed at the target's hook point
// with an offset range chosen by the screen direction from attacker to target, held back for
// its delay, and handed to the floating-number component of the view "ui_float_battle".
// A frame with pending damage calls runs the damage pass; the delayed texts count down and are
// handed over in every frame, so that sustained combat does not hold them back. Idle, the
// component switches itself off.
using System.Globalization;
using System.Numerics;
using Client.Core.Cameras;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Utilities;
using Client.UI;
using Engine;
using Scripting;

namespace Client.World;

/// <summary>
/// Runs two countdown queues, script damage calls and floating texts, from a single Update.
/// getInstance puts the component on the main camera's object, and Start requests the view that
/// OnViewLoaded then makes usable. SetDamageList and onFollowBlood fill the queues and set Enabled;
/// Update drains them through DamagePass and TextPass and clears Enabled when neither had work.
/// Served entries return to free lists and are overwritten by later requests. Fonts, curves and the
/// pause list go straight to followBlood and are dropped with a warning while it is null, so they
/// belong after IsReadyFollowBlood turns true.
/// </summary>
[ComponentType]
public class CBattleManager : Behaviour
{
    public const string ViewName = "ui_float_battle";
    public const string TemplateName = "ui_blood";
    public const int PreparedTexts = 300;
    /// <summary>Seconds between damage calls queued at the same time.</summary>
    public const float DamageSpacing = 0.5f;

    /// <summary>One pending damage call.</summary>
    public sealed class DamagePack
    {
        public object? param;
        public float time_;
    }

    public static CBattleManager? g_instance;
    public static GameObject? sceneUIContent;

    public List<DamagePack> m_usingDamageList = new();
    public List<DamagePack> m_freeDamageList = new();
    public DamagePack? m_damageData;
    /// <summary>
    /// Kept equal to the length of m_usingDamageList. SetDamageList multiplies it by the spacing,
    /// so a count that drifts would shift the times of later calls.
    /// </summary>
    public int m_damageCount;
    public string m_luaFunStr = "battle_aoi.Damage";
    public GameObject? followContent;
    public CFollowBlood? followBlood;
    public bool followIsReady;
    public Queue<CFollowBlood.AddParam> m_usingParamQueue = new();
    public Queue<CFollowBlood.AddParam> m_freeParamQueue = new();
    public CFollowBlood.AddParam? m_paramData;
    /// <summary>
    /// Kept equal to the length of m_usingParamQueue; TextPass does nothing while it is zero, even
    /// if the queue holds requests.
    /// </summary>
    public int m_paramCount;
    public float mOffsetXminSelf = 1f, mOffsetXmaxSelf = 1f;
    public float mOffsetYminSelf = 40f, mOffsetYmaxSelf = 40f;
    public float mOffsetXminOther = 58f, mOffsetXmaxOther = 98f;
    public float mOffsetYminOther = 63f, mOffsetYmaxOther = 111f;

    /// <summary>
    /// One argument array serves the damage calls in turn, which avoids an allocation per call;
    /// DamagePass empties the slot afterwards so that it does not keep the script's object alive.
    /// </summary>
    readonly object?[] m_callArgs = new object?[1];
    EVENT_ELEMENT_LOAD? m_viewLoaded;

    /// <summary>The manager; on first use added to the main camera's object (null without one).</summary>
    public static CBattleManager? getInstance()
    {
        // The second test is the engine's own truth value of the object, so a reference that is
        // not null but no longer valid leads to a new lookup.
        if (g_instance != null && g_instance) return g_instance;
        sceneUIContent = HudSkeleton.GameContainer;
        var camera = HudSkeleton.MainCamera;
        var host = camera != null ? camera.GameObject : null;
        if (host == null) return null;
        g_instance = host.GetComponent<CBattleManager>() ?? host.AddComponent<CBattleManager>();
        return g_instance;
    }

    protected override void Start()
    {
        m_viewLoaded ??= OnViewLoaded;
        WorldServices.Assets.LoadAsyn(ViewName, m_viewLoaded, true, false, null, true);
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the static, so destroying another instance leaves the
        // current one in place.
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    void OnViewLoaded(string assetName, object? obj, object? param)
    {
        if (obj is not GameObject view || !view) return;
        followContent = view;
        // The container remembered by getInstance may be gone by the time the view arrives; the
        // current one is then looked up again.
        var parent = sceneUIContent != null && sceneUIContent ? sceneUIContent : HudSkeleton.GameContainer;
        if (parent != null) view.Transform.SetParent(parent.Transform, false);
        view.Transform.LocalScale = Vector3.One;
        followBlood = view.GetComponent<CFollowBlood>();
        if (followBlood == null)
        {
            DB.LogError("CBattleManager: the view " + assetName + " has no CFollowBlood");
            return;
        }
        followBlood.followContainer = view.Transform;
        followBlood.mFollowClone = view.Transform.Find(TemplateName)?.GameObject;
        for (int i = 0; i < PreparedTexts; i++) m_freeParamQueue.Enqueue(new CFollowBlood.AddParam());
        // Set last, after the component check and the filling of the free queue: a view without
        // CFollowBlood leaves it false, and texts are then dropped in Hand.
        followIsReady = true;
    }

    // ---- damage calls ----

    public void SetDamageList(object? param, float pTime)
    {
        DamagePack pack;
        if (m_freeDamageList.Count > 0)
        {
            pack = m_freeDamageList[0];
            m_freeDamageList.RemoveAt(0);
        }
        else pack = new DamagePack();
        pack.param = param;
        // The wait grows with the number of calls still pending. Three calls queued together with
        // pTime 0 get 0, 0.5 and 1 second; with two pending, a call with pTime 0.2 gets 1.2.
        pack.time_ = m_damageCount * DamageSpacing + pTime;
        m_usingDamageList.Add(pack);
        m_damageCount++;
        if (!Enabled) Enabled = true;
    }

    bool DamagePass(float dt)
    {
        if (m_damageCount <= 0) return false;
        int i = 0;
        while (i < m_usingDamageList.Count)
        {
            var pack = m_damageData = m_usingDamageList[i];
            // The time is tested before dt is taken off, so a pack queued with time 0 goes out in
            // the next pass, and one that drops to zero or below in this pass goes out in the
            // following one.
            if (pack.time_ <= 0f)
            {
                // The pack is removed, counted off and recycled before the script runs. The script
                // may therefore call SetDamageList or ClearFollowBlood from inside the call: the
                // list and the count already agree, and the loop reads the list's length again
                // each turn.
                m_usingDamageList.RemoveAt(i);
                m_damageCount--;
                m_callArgs[0] = pack.param;
                pack.param = null;
                m_freeDamageList.Add(pack);
                WorldServices.Scripts.Call(m_luaFunStr, m_callArgs);
                m_callArgs[0] = null;
                // The index stays, because RemoveAt has moved the next pack into this position.
                continue;
            }
            pack.time_ -= dt;
            i++;
        }
        m_damageData = null;
        // True even when the last pack has just gone out, so the component stays enabled until a
        // later frame finds nothing pending.
        return true;
    }

    // ---- floating texts ----

    public bool IsReadyFollowBlood() => followIsReady;

    public void loadFollowBlood(string fontName)
    {
        if (followBlood == null) DB.LogWarning("CBattleManager: the floating-text view is not loaded; the font " + fontName + " is not loaded");
        else followBlood.LoadFont(fontName);
    }

    public void setOffsetValue(float xMinSelf, float xMaxSelf, float yMinSelf, float yMaxSelf,
        float xMinOther, float xMaxOther, float yMinOther, float yMaxOther)
    {
        mOffsetXminSelf = xMinSelf; mOffsetXmaxSelf = xMaxSelf; mOffsetYminSelf = yMinSelf; mOffsetYmaxSelf = yMaxSelf;
        mOffsetXminOther = xMinOther; mOffsetXmaxOther = xMaxOther; mOffsetYminOther = yMinOther; mOffsetYmaxOther = yMaxOther;
    }

    public void initAnimationCurve(ScriptTable offsetSelf, ScriptTable offsetOther, ScriptTable alphaSelf, ScriptTable alphaOther,
        ScriptTable scaleSelf, ScriptTable scaleOther)
    {
        // The tables are converted before the view is checked, so a malformed table throws an
        // ArgumentException even when there is no view to install the curves in.
        var curves = new[] { CurveOf(offsetSelf), CurveOf(offsetOther), CurveOf(alphaSelf), CurveOf(alphaOther), CurveOf(scaleSelf), CurveOf(scaleOther) };
        if (followBlood == null)
        {
            DB.LogWarning("CBattleManager: the floating-text view is not loaded; the curves are not installed");
            return;
        }
        followBlood.InitCurve(curves[0], curves[1], curves[2], curves[3], curves[4], curves[5]);
    }

    public void initPauseList(ScriptTable table)
    {
        var points = new List<Vector2>();
        // A missing number counts as 0: a row {2} becomes the point (2, 0) and an empty row (0,
        // 0).
        foreach (var values in Rows(table))
            points.Add(new Vector2(values.Count > 0 ? values[0] : 0f, values.Count > 1 ? values[1] : 0f));
        if (followBlood == null)
        {
            DB.LogWarning("CBattleManager: the floating-text view is not loaded; the pause list is not set");
            return;
        }
        followBlood.pauseList = points;
    }

    /// <summary>A curve from a table of keys {time, value, in-tangent, out-tangent}.</summary>
    public static AnimationCurve CurveOf(ScriptTable table)
    {
        var curve = new AnimationCurve();
        // Missing trailing values become 0 through At, so a row {0.5, 1} is a key at time 0.5 with
        // value 1 and flat tangents.
        foreach (var v in Rows(table))
            curve.AddKey(new Keyframe(At(v, 0), At(v, 1), At(v, 2), At(v, 3)));
        return curve;
    }

    static float At(List<float> values, int i) => i < values.Count ? values[i] : 0f;

    /// <summary>
    /// Reads a table of tables into lists of numbers, in the order the table enumerates them. An
    /// empty table gives an empty list; a null table, an entry that is not a table or a value that
    /// is not a number throws.
    /// </summary>
    static List<List<float>> Rows(ScriptTable? table)
    {
        if (table == null) throw new ArgumentException("CBattleManager: a table of entries is expected");
        var rows = new List<List<float>>();
        foreach (var entry in table)
        {
            if (entry.Value is not ScriptTable row)
                throw new ArgumentException("CBattleManager: the entry " + entry.Key + " is not a table");
            var values = new List<float>();
            foreach (var value in row) values.Add(ParseNumber(value.Value));
            rows.Add(values);
        }
        return rows;
    }

    /// <summary>A value of a script table read as the scripts print it ("1e-05", "inf", "-nan"),
    /// in the invariant culture whatever the process culture is.</summary>
    public static float ParseNumber(object? value)
    {
        var text = value switch
        {
            null => "",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        var t = text.Trim();
        // The short forms are matched by hand because float.TryParse in the invariant culture
        // knows "Infinity" but not "inf". Null becomes an empty text, which does not parse and
        // ends in the exception below.
        switch (t.ToLowerInvariant())
        {
            case "inf": case "+inf": case "infinity": return float.PositiveInfinity;
            case "-inf": case "-infinity": return float.NegativeInfinity;
            case "nan": case "-nan": case "+nan": return float.NaN;
        }
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f2)) return f2;
        throw new ArgumentException("CBattleManager: \"" + text + "\" is not a number");
    }

    public void onFollowBlood(uint attackerUid, uint targetUid, bool isSelf, int type, float offsetX, float offsetY,
        string fontName, int fontSize, string text, float delay, float speed)
    {
        var reg = CAvatarManager.getInstance();
        var attacker = reg.GetCAvatar(attackerUid);
        var target = reg.GetCAvatar(targetUid);
        // A text needs both units, since the direction between them chooses the offset range; the
        // request is dropped silently when either is missing.
        if (attacker == null || !attacker || target == null || !target) return;
        var p = m_paramData = m_freeParamQueue.Count > 0 ? m_freeParamQueue.Dequeue() : new CFollowBlood.AddParam();
        p.uid = targetUid;
        p.isSelf = isSelf;
        p.type = type;
        // OffsetRange reads p.isSelf, so that field must be set before this call. Range and start
        // position are fixed now, not when the delay ends, so a target that moves meanwhile does
        // not carry the text along.
        OffsetRange(p, Root(attacker).Position, Root(target).Position);
        p.startPos = target.hookTransform.Position + new Vector3(offsetX, offsetY, 0f);
        p.fontName = fontName ?? "";
        p.fontSize = fontSize;
        p.text = text ?? "";
        p.delay = delay;
        p.speed = speed;
        m_paramData = null;
        // Without a delay the text skips the queue and is handed over at once, not in the next
        // Update.
        if (delay <= 0f) Hand(p);
        else
        {
            m_usingParamQueue.Enqueue(p);
            m_paramCount++;
        }
        if (!Enabled) Enabled = true;
    }

    static Transform Root(CAvatar unit) => unit.m_transform != null && unit.m_transform ? unit.m_transform : unit.Transform;

    void OffsetRange(CFollowBlood.AddParam p, Vector3 attacker, Vector3 target)
    {
        if (p.isSelf)
        {
            p.offsetXmin = mOffsetXminSelf; p.offsetXmax = mOffsetXmaxSelf;
            p.offsetYmin = mOffsetYminSelf; p.offsetYmax = mOffsetYmaxSelf;
            return;
        }
        var camera = HudSkeleton.MainCamera;
        Vector3 a = attacker, t = target;
        if (camera != null && camera)
        {
            var va = camera.WorldToViewportPoint(attacker);
            var vt = camera.WorldToViewportPoint(target);
            // Viewport x and y are laid on the X and Z axes, so that the direction is judged as
            // seen on the screen. Without a camera the world positions are used as they are.
            a = new Vector3(va.X, 0f, va.Y);
            t = new Vector3(vt.X, 0f, vt.Y);
        }
        // Equal points have no direction; UnitZ stands in and counts as right in the test below.
        var d = a == t ? Vector3.UnitZ : CMathX.DirectionGrid(a, t);
        // forward, forward + right, right and back + right to the right; the rest to the left
        bool right = d.X > 0f || (d.X == 0f && d.Z >= 0f);
        // The left side negates both bounds: with the defaults, right gives 58 and 98, left gives
        // -58 and -98, so there offsetXmin is the larger number.
        p.offsetXmin = right ? mOffsetXminOther : -mOffsetXminOther;
        p.offsetXmax = right ? mOffsetXmaxOther : -mOffsetXmaxOther;
        p.offsetYmin = mOffsetYminOther;
        p.offsetYmax = mOffsetYmaxOther;
    }

    void Hand(CFollowBlood.AddParam p)
    {
        if (followBlood != null && followBlood) followBlood.Add(p);
        // The request is free again as soon as Add returns, and the next onFollowBlood may
        // overwrite it. It is recycled even when no view took the text.
        m_freeParamQueue.Enqueue(p);
    }

    bool TextPass(float dt)
    {
        if (m_paramCount <= 0) return false;
        // The count is read once, so each waiting request is visited once per pass; those not yet
        // due go to the back and keep their order. A delay of 0.1 with frames of 0.04 becomes
        // 0.06, 0.02 and -0.02, and the text is handed over in the fourth pass.
        for (int n = m_usingParamQueue.Count; n > 0; n--)
        {
            var p = m_usingParamQueue.Dequeue();
            if (p.delay <= 0f)
            {
                Hand(p);
                m_paramCount--;
            }
            else
            {
                p.delay -= dt;
                m_usingParamQueue.Enqueue(p);
            }
        }
        return true;
    }

    /// <summary>
    /// Drops what is pending without serving it: queued damage calls do not reach the script, and
    /// delayed texts are not shown. Entries go back to the free lists and both counts to zero, in
    /// step with the emptied queues.
    /// </summary>
    public void ClearFollowBlood()
    {
        while (m_usingParamQueue.Count > 0) m_freeParamQueue.Enqueue(m_usingParamQueue.Dequeue());
        m_paramCount = 0;
        foreach (var pack in m_usingDamageList)
        {
            pack.param = null;
            m_freeDamageList.Add(pack);
        }
        m_usingDamageList.Clear();
        m_damageCount = 0;
        if (followBlood != null && followBlood) followBlood.ClearList();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Both results are taken into locals first, so that a busy damage pass does not keep the
        // text pass from running.
        bool damage = DamagePass(dt);
        bool texts = TextPass(dt);
        if (!damage && !texts) Enabled = false;
    }
}

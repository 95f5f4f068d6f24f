// A carousel of unit previews: the models stand round the carousel's node, held at one world
// rotation, sized and raised by how close they stand (closeness 1 at the smallest depth seen when
// they were placed, 0 at the greatest), and a drag on the parent turns the carousel to the next or
// the previous slot (three slots, 120 degrees apart, the turn the short way round). Sizes go to
// the previews through the services object. With all models at one depth (a single model) the
// closeness is 0 rather than 0 / 0. A size goes to a preview only when it changes.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.UI;

[ComponentType]
public class CCenterOnAvatar : Behaviour
{
    public const float DoneWithin = 0.1f;
    public const float SideDegrees = 80f;

    public List<Component?>? targetArr = [];
    public Vector3 eulerAngles;
    public float radius;
    public float centerStrength;
    public float scaleMin;
    public float scaleMax;
    public float offsetY;
    public EVENT_ELEMENT? onCenterChange;
    public float zMax = -9999f;
    public float zMin = 9999f;
    public Vector2 dragDelta;
    public int curIndex;
    public float appointAngleLast;
    public float appointAngle;
    public bool appointState;

    float[] m_sizes = [];
    bool m_sized;

    // start angle of each slot, and the target angle from slot (row) to slot (column)
    static readonly float[] s_start = [0f, 120f, 240f];
    static readonly float[,] s_target = { { 0f, 120f, -120f }, { 0f, 120f, 240f }, { 360f, 120f, 240f } };

    protected override void Start()
    {
        if (targetArr == null || targetArr.Count == 0)
        {
            Enabled = false;
            return;
        }
        LockPosition();
        if (Transform.Parent is { } parent)
        {
            var listener = UIEventListener.Get(parent.GameObject);
            listener.onDrag = OnDrag;
            listener.onDragEnd = OnDragEnd;
        }
    }

    protected override void Update()
    {
        LockAngles();
        LockScale();
        LockY();
        OnCenter();
    }

    public void LockPosition()
    {
        int n = targetArr!.Count;
        var forward = Transform.Forward;
        for (int i = 0; i < n; i++)
        {
            var model = targetArr[i];
            if (model == null) continue;
            var d = Vector3.Transform(forward, MathUtil.Euler(0f, -360f / n * i, 0f));
            model.Transform.LocalPosition = -radius * d + new Vector3(0f, i == 0 ? offsetY : 0f, 0f);
            float depth = Depth(model.Transform);
            zMin = MathF.Min(zMin, depth);
            zMax = MathF.Max(zMax, depth);
        }
    }

    float Depth(Transform model)
    {
        var p = model.Position;
        if (Transform.Parent is { } parent) p = parent.InverseTransformPoint(p);
        return MathF.Abs(p.Z);
    }

    /// <summary>How close the model stands: 1 at the smallest placement depth, 0 at the greatest.</summary>
    public float Closeness(Transform model)
    {
        float d = Depth(model);
        if (d > zMax) return 0f;
        float span = MathF.Abs(zMax - zMin);
        if (span <= 0f || !float.IsFinite(span)) return 0f;
        return MathF.Min(1f, MathF.Abs(zMax - d) / span);
    }

    void LockAngles()
    {
        if (targetArr == null) return;
        foreach (var m in targetArr)
            if (m != null) m.Transform.EulerAngles = eulerAngles;
    }

    // A preview's size is handed over only when it changes: sizing a preview restarts its particles.
    void LockScale()
    {
        if (targetArr == null) return;
        if (m_sizes.Length != targetArr.Count) m_sizes = new float[targetArr.Count];
        var previews = ClientServices.Current.PreviewModels;
        for (int i = 0; i < targetArr.Count; i++)
        {
            var m = targetArr[i];
            if (m == null) continue;
            float size = scaleMin + Closeness(m.Transform) * (scaleMax - scaleMin);
            if (m_sizes[i] == size && m_sized) continue;
            m_sizes[i] = size;
            previews.SetSize(m, size);
        }
        m_sized = true;
    }

    void LockY()
    {
        if (targetArr == null) return;
        foreach (var m in targetArr)
        {
            if (m == null) continue;
            var p = m.Transform.LocalPosition;
            m.Transform.LocalPosition = new Vector3(p.X, Closeness(m.Transform) * offsetY, p.Z);
        }
    }

    public void Center(int index)
    {
        if (targetArr == null || index < 0 || index >= targetArr.Count || index == curIndex) return;
        if (curIndex is >= 0 and <= 2 && index <= 2)
        {
            appointAngleLast = s_start[curIndex];
            appointAngle = s_target[curIndex, index];
        }
        curIndex = index;
        appointState = true;
        onCenterChange?.Invoke(index);
    }

    void OnCenter()
    {
        if (!appointState) return;
        appointAngleLast += (appointAngle - appointAngleLast) * Math.Clamp(Time.DeltaTime * centerStrength, 0f, 1f);
        Transform.LocalEulerAngles = new Vector3(0f, appointAngleLast, 0f);
        if (MathF.Abs(appointAngle - appointAngleLast) < DoneWithin) appointState = false;
    }

    public void OnDrag(GameObject go, Vector2 delta)
    {
        if (delta.Length() > 1f) dragDelta = delta;
    }

    public void OnDragEnd(GameObject go)
    {
        if (dragDelta == Vector2.Zero || targetArr == null || targetArr.Count == 0) return;
        int n = targetArr.Count;
        int next = 0;
        if (AngleTo(dragDelta, -Vector2.UnitX) < SideDegrees) next = (curIndex + 1) % n;
        else if (AngleTo(dragDelta, Vector2.UnitX) < SideDegrees) next = (curIndex - 1 + n) % n;
        Center(next);
        dragDelta = Vector2.Zero;
    }

    static float AngleTo(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), b), -1f, 1f)) * (180f / MathF.PI);
}

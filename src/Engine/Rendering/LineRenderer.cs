// A strip through points that the owner sets, in world or local space.
using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps the points its owner sets in an array and offers them to the drawing code of
/// StripRenderer. The base class asks PointCount how many points to visit and calls Point for each.
/// Point resolves the closing of a loop and the change from local to world space.
/// </summary>
[ComponentType]
public sealed class LineRenderer : StripRenderer
{
    [SerializeField] Vector3[] _positions = [];
    [SerializeField] int _positionCount;
    [SerializeField] bool _useWorldSpace = true;
    [SerializeField] bool _loop;

    public bool UseWorldSpace { get => _useWorldSpace; set => _useWorldSpace = value; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public int PositionCount
    {
        get => _positionCount;
        set
        {
            value = Math.Max(0, value);
            // The array grows but never shrinks: after a cut from 5 points to 2, raising the count
            // again brings the old values back.
            if (_positions.Length < value) Array.Resize(ref _positions, value);
            _positionCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount) { Debug.LogError($"LineRenderer '{Name}': position index {index} out of range ({_positionCount})"); return; }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positionCount ? _positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    internal override int PointCount => _positionCount + (_loop && _positionCount > 2 ? 1 : 0);

    internal override Vector3 Point(int i)
    {
        // With 4 looped points PointCount is 5, and index 4 wraps to position 0.
        var p = _positions[i < _positionCount ? i : 0];
        return _useWorldSpace ? p : Transform.TransformPoint(p);
    }
}

// Vector, Euler-angle and walk-grid helpers shared by the scripts and the game world: distances,
// directions, the eight-way grid direction between two points, the next grid cell in such a
// direction with its floor height, a quadratic Bezier point and 32-bit bit operations.
//
// Cells are one world unit square; a coordinate becomes a cell by truncating toward zero and
// cell centres lie at integer + 0.5. Angles are in degrees.
using System.Numerics;
using Engine;
using Client.Core.Services;

namespace Client.Core.Maths;

public class CMathX
{
    static readonly Vector3 Forward = new(0, 0, 1);

    // The ground and walk-grid queries come from the world, through the services object.
    static float FloorY(float x, float z) => ClientServices.Current.WalkGround.FloorY(x, z);
    static float FloorYByHeight(float x, float z, float h) => ClientServices.Current.WalkGround.FloorYByHeight(x, z, h);
    static bool IsWalkable(int x, int z) => ClientServices.Current.WalkGround.IsWalkable(x, z);

    // ---- eight-way grid direction ---------------------------------------------------------

    /// <summary>Sector of the unsigned angle <paramref name="a"/> from the forward axis, split
    /// into right and left by <paramref name="right"/>; <see cref="JoyDirection.zero"/> for NaN.</summary>
    internal static JoyDirection Sector(float a, bool right)
    {
        if (a <= 22f) return JoyDirection.forward;
        if (a > 22f && a < 68f) return right ? JoyDirection.forwardright : JoyDirection.forwardleft;
        if (a >= 68f && a <= 112f) return right ? JoyDirection.right : JoyDirection.left;
        if (a > 112f && a < 158f) return right ? JoyDirection.backright : JoyDirection.backleft;
        if (a >= 158f) return JoyDirection.back;
        return JoyDirection.zero;
    }

    /// <summary>The unit-grid step (x, 0, z) of a direction code; diagonals are not normalised.</summary>
    internal static Vector3 GridStep(JoyDirection d) => d switch
    {
        JoyDirection.forward => new(0, 0, 1),
        JoyDirection.forwardright => new(1, 0, 1),
        JoyDirection.forwardleft => new(-1, 0, 1),
        JoyDirection.right => new(1, 0, 0),
        JoyDirection.left => new(-1, 0, 0),
        JoyDirection.backright => new(1, 0, -1),
        JoyDirection.backleft => new(-1, 0, -1),
        JoyDirection.back => new(0, 0, -1),
        _ => Vector3.Zero,
    };

    /// <summary>The eight-way grid step from <paramref name="_from"/> toward <paramref name="_to"/>
    /// against world forward, height included; equal points give forward.</summary>
    public static Vector3 DirectionGrid(Vector3 _from, Vector3 _to)
    {
        float a = VectorAngle(Forward, Normalized(_to - _from));
        return GridStep(Sector(a, _to.X > _from.X));
    }

    /// <summary>The grid step relative to <paramref name="self"/>: <paramref name="to"/> is a
    /// direction in its local space; the result combines its forward F and right R axes (not
    /// normalised), and <paramref name="outDir"/> gets the code.</summary>
    public static Vector3 DirectionGridCamera(Transform self, Vector3 to, out JoyDirection outDir)
    {
        Vector3 w = Normalized(self.TransformPoint(to) - self.Position);
        outDir = Sector(VectorAngle(self.Forward, w), to.X > 0);
        Vector3 f = self.Forward, r = self.Right;
        return outDir switch
        {
            JoyDirection.forward => f,
            JoyDirection.forwardright => f + r,
            JoyDirection.forwardleft => f - r,
            JoyDirection.right => r,
            JoyDirection.left => -r,
            JoyDirection.backright => -f + r,
            JoyDirection.backleft => -f - r,
            JoyDirection.back => -f,
            _ => Vector3.Zero,
        };
    }

    /// <summary>The normalised world direction of the local direction <paramref name="to"/> seen
    /// from <paramref name="self"/>, with its code in <paramref name="outDir"/>.</summary>
    public static Vector3 DirectionCamera(Transform self, Vector3 to, out JoyDirection outDir)
    {
        Vector3 w = Normalized(self.TransformPoint(to) - self.Position);
        outDir = Sector(VectorAngle(self.Forward, w), to.X > 0);
        return outDir == JoyDirection.zero ? Vector3.Zero : w;
    }

    // ---- grid steps -------------------------------------------------------------------------

    /// <summary>The centre of the cell <paramref name="_grid"/> steps from <paramref name="_from"/>'s
    /// cell toward <paramref name="_to"/>, on the floor.</summary>
    public static Vector3 PositionNextGrid(Vector3 _from, Vector3 _to, float _grid = 1)
    {
        Vector3 g = DirectionGrid(_from, _to);
        float x = MathF.Truncate(_from.X) + 0.5f + g.X * _grid;
        float z = MathF.Truncate(_from.Z) + 0.5f + g.Z * _grid;
        return new Vector3(x, FloorY(x, z), z);
    }

    public static Vector3 PositionNextGridByDir(Vector3 _from, Vector3 _dir, float _grid = 1) =>
        PositionNextGrid(_from, _from + Normalized(_dir), _grid);

    /// <summary>The cell reached from <paramref name="self"/>'s cell along a grid direction; steps
    /// shorter than 1.5 are stretched to about 1.5, so a straight step lands two cells away and a
    /// diagonal one on the diagonal neighbour.</summary>
    public static Vector3 PositionNextGridCamera(Transform self, Vector3 gridDirection, float _grid = 1)
    {
        var v = new Vector3(gridDirection.X * _grid, 0, gridDirection.Z * _grid);
        float len = v.Length();
        if (len < 1.5f) v += v * (1.5f - len);
        Vector3 p = self.Position;
        float cx = MathF.Floor(v.X + MathF.Truncate(p.X) + 0.5f);
        float cz = MathF.Floor(v.Z + MathF.Truncate(p.Z) + 0.5f);
        return new Vector3(cx + 0.5f, FloorY(cx + 0.5f, cz + 0.5f), cz + 0.5f);
    }

    /// <summary>The point <paramref name="_grid"/> units from <paramref name="_from"/> toward
    /// <paramref name="_to"/> (not snapped to a cell), on the floor found from <paramref name="curHeight"/>.</summary>
    public static Vector3 PositionDirGrid(Vector3 _from, Vector3 _to, float _grid = 1, float curHeight = -9999)
    {
        Vector3 d = Direction(_from, _to);
        float x = _from.X + d.X * _grid;
        float z = _from.Z + d.Z * _grid;
        return new Vector3(x, FloorYByHeight(x, z, curHeight), z);
    }

    /// <summary>The next cell centre in direction <paramref name="_dir"/> when it is walkable and
    /// at most 1 unit above or below <paramref name="_from"/>; otherwise <paramref name="_from"/>.</summary>
    public static Vector3 WalkableNextGrid(Vector3 _from, Vector3 _dir, float _grid = 1)
    {
        if (_grid <= 0) return _from;
        Vector3 g = DirectionGrid(_from, _from + Normalized(_dir));
        float x = MathF.Truncate(_from.X) + 0.5f + g.X * _grid;
        float z = MathF.Truncate(_from.Z) + 0.5f + g.Z * _grid;
        float y = FloorY(x, z);
        bool walkable = IsWalkable((int)MathF.Truncate(x), (int)MathF.Truncate(z));
        return walkable && MathF.Abs(_from.Y - y) <= 1.0f ? new Vector3(x, y, z) : _from;
    }

    // The eight neighbours in the order they are tried.
    static readonly (int dx, int dz)[] Neighbours =
        [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    /// <summary>Of the eight cells around <paramref name="_to"/>, the walkable one whose corner is
    /// nearest to <paramref name="_from"/> (the later one on ties); <paramref name="_to"/> when none is.</summary>
    public static Vector3 GetNearWalkablePoint(Vector3 _from, Vector3 _to)
    {
        Vector3 best = _to;
        float bestDist = float.MaxValue;
        bool found = false;
        foreach (var (dx, dz) in Neighbours)
        {
            int x = (int)MathF.Truncate(_to.X + dx);
            int z = (int)MathF.Truncate(_to.Z + dz);
            if (!IsWalkable(x, z)) continue;
            var p = new Vector3(x, _to.Y, z);
            float d = Vector3.DistanceSquared(p, _from);
            if (!found || d <= bestDist)
            {
                best = p;
                bestDist = d;
                found = true;
            }
        }
        return best;
    }

    /// <summary>Whether both points lie in the same floored (x, z) cell.</summary>
    public static bool CompareGrid(Vector3 _from, Vector3 _to) =>
        MathF.Floor(_from.X) == MathF.Floor(_to.X) && MathF.Floor(_from.Z) == MathF.Floor(_to.Z);

    // ---- distances and directions -----------------------------------------------------------

    public static float Distance(Vector3 _from, Vector3 _to) => Vector3.Distance(_from, _to);

    public static float DistanceSquare(Vector3 _from, Vector3 _to) => Vector3.DistanceSquared(_from, _to);

    public static float DistanceOfHorizontal(Vector3 _from, Vector3 _to)
    {
        float dx = _to.X - _from.X, dz = _to.Z - _from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float DistanceOfVertical(Vector3 _from, Vector3 _to) => MathF.Abs(_from.Y - _to.Y);

    public static float GetScreemDistance(float _from_x, float _from_y, float _to_x, float _to_y)
    {
        float dx = _to_x - _from_x, dy = _to_y - _from_y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The normalised difference; the zero vector when the points coincide.</summary>
    public static Vector3 Direction(Vector3 _from, Vector3 _to) => Normalized(_to - _from);

    public static float Angle(Vector3 _from, Vector3 _to, Vector3 _direction) => VectorAngle(_to - _from, _direction);

    /// <summary>Whether the point lies strictly inside the rectangle (edges excluded).</summary>
    public static bool GetIfInRectArea(Vector2 _pos, Rect _rect) =>
        _pos.X > _rect.X && _pos.X < _rect.X + _rect.Width && _pos.Y > _rect.Y && _pos.Y < _rect.Y + _rect.Height;

    public static Vector3 VectorFormTo(Quaternion _quat, Vector3 _vector) => Vector3.Transform(_vector, _quat);

    /// <summary>Each component c becomes (c + offset) × scale, truncated toward zero when <paramref name="bRounding"/>.</summary>
    public static Vector3 VectorTranslator(Vector3 vec, float fScaleSize, float fOffset, bool bRounding)
    {
        Vector3 v = (vec + new Vector3(fOffset)) * fScaleSize;
        return bRounding ? new Vector3(MathF.Truncate(v.X), MathF.Truncate(v.Y), MathF.Truncate(v.Z)) : v;
    }

    // ---- Euler angles -------------------------------------------------------------------------

    public static Vector3 GetEualrAngleFormDirection(Vector3 _direction) => LookEuler(_direction);

    public static Vector3 EularAngle(Vector3 _direction) => LookEuler(_direction);

    public static Vector3 EularAngle(Vector3 _from, Vector3 _to) => LookEuler(Direction(_from, _to));

    /// <summary>The y Euler angle of the look rotation from <paramref name="target"/>'s position
    /// toward <paramref name="point"/>; 0 without a target or for the zero point.</summary>
    public static float GetEualrAngleYFormTransform(Transform? target, Vector3 point)
    {
        if (target == null || point == Vector3.Zero) return 0f;
        return LookEuler(point - target.Position).Y;
    }

    /// <summary>(0, -a, 0) with a the unsigned angle between world forward and the horizontal
    /// difference: never positive, whichever side <paramref name="_to"/> lies on.</summary>
    public static Vector3 EularOfHorizontal(Vector3 _from, Vector3 _to)
    {
        var flat = new Vector3(_to.X - _from.X, 0, _to.Z - _from.Z);
        return new Vector3(0, -VectorAngle(Forward, flat), 0);
    }

    public static float GapValueBetweenEuler(Vector3 _eularA, Vector3 _eularB)
    {
        Vector3 a = InRange(_eularA), b = InRange(_eularB);
        return (a.X - b.X) + (a.Y - b.Y) + (a.Z - b.Z);
    }

    static Vector3 InRange(Vector3 v) => new(InRange(v.X), InRange(v.Y), InRange(v.Z));

    static float InRange(float c)
    {
        if (c < 0) c += 360f;
        if (c >= 360f) c -= 360f;
        return c;
    }

    /// <summary>Three independent random angles from 0 to 360, both ends included.</summary>
    public static Vector3 RandomEularY() => new(RandomAngle(), RandomAngle(), RandomAngle());

    static float RandomAngle()
    {
        const int Steps = (1 << 24) - 1;
        return Random.Shared.Next(0, Steps + 1) / (float)Steps * 360f;
    }

    // ---- curves and bits ----------------------------------------------------------------------

    /// <summary>The quadratic Bezier point at t clamped to [0, 1].</summary>
    public static Vector3 GetBezierPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    public static int bit_and(int a, int b) => a & b;

    public static int bit_or(int a, int b) => a | b;

    public static int bit_not(int a) => ~a;

    public static int bit_left(int a, int num) => a << (num & 31);

    /// <summary>Arithmetic right shift by <paramref name="num"/> mod 32.</summary>
    public static int bit_right(int a, int num) => a >> (num & 31);

    // ---- vector primitives ----------------------------------------------------------------------

    const float NormalizeEpsilon = 1e-5f;

    /// <summary>The unit vector, or zero for a vector too short to have a direction.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is zero.</summary>
    internal static float VectorAngle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>Euler angles (0..360) of the look rotation toward <paramref name="dir"/> with
    /// world up; zero for a zero direction.</summary>
    internal static Vector3 LookEuler(Vector3 dir)
    {
        Vector3 d = Normalized(dir);
        if (d == Vector3.Zero) return Vector3.Zero;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * (180f / MathF.PI);
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        return new Vector3(Wrap360(pitch), Wrap360(yaw), 0f);
    }

    static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg == 360f ? 0f : deg;
    }
}

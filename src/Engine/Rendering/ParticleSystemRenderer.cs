// Draws the particles of the ParticleSystem on the same object as quads facing the camera,
// sorted as the system's sort mode says (by distance: farthest first).
using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the living particles into one mesh of quads, built anew for each camera that asks.
/// ComputeWorldBounds gives a box to cull by; PrepareDraw sorts particle indices, writes the quads
/// in that order and hands over the mesh. Both reach the particles through System and place them
/// with SimulationMatrix, so box and quads agree. The quads are written in world space, hence the
/// identity matrix returned with them.
/// </summary>
[ComponentType]
public sealed class ParticleSystemRenderer : Renderer
{
    [SerializeField] ParticleSystemSortMode _sortMode = ParticleSystemSortMode.None;
    [SerializeField] float _sortingFudge;

    readonly DynamicQuads _quads = new();
    ParticleSystem? _system;
    /// <summary>
    /// Scratch arrays of equal length, grown together; the first n entries hold this draw's sort
    /// keys and particle indices.
    /// </summary>
    float[] _keys = [];
    int[] _order = [];

    public ParticleSystemSortMode SortMode { get => _sortMode; set => _sortMode = value; }
    /// <summary>Moves the system's sort distance (negative draws it later among transparent draws).</summary>
    public float SortingFudge { get => _sortingFudge; set => _sortingFudge = value; }

    ParticleSystem? System
    {
        get
        {
            if (_system is null || _system._destroyed) _system = GameObject.GetComponent<ParticleSystem>();
            return _system;
        }
    }

    /// <summary>
    /// World-space particles are used as they stand; others follow the object's rotation and
    /// position, but not its scale.
    /// </summary>
    Matrix4x4 SimulationMatrix(ParticleSystem ps)
    {
        if (ps.SimulationSpace == ParticleSystemSimulationSpace.World) return Matrix4x4.Identity;
        var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
        m.Translation = Transform.Position;
        return m;
    }

    internal override Bounds ComputeWorldBounds()
    {
        var ps = System;
        if (ps is null || ps.ParticleCount == 0) return new Bounds { Center = Transform.Position };
        var b = new Bounds();
        b.SetMinMax(ps._boundsMin, ps._boundsMax);
        return TransformBounds(b, SimulationMatrix(ps));
    }

    internal override bool PrepareDraw(Camera camera, out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        mesh = null;
        localToWorld = Matrix4x4.Identity;
        var ps = System;
        if (ps is null || ps.ParticleCount == 0) return false;
        var living = ps.Living;
        int n = living.Length;
        var toWorld = SimulationMatrix(ps);
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        var camPos = camera.Transform.Position;
        var camFwd = camera.Transform.Forward;

        if (_order.Length < n) { _order = new int[ps.MaxParticles > n ? ps.MaxParticles : n]; _keys = new float[_order.Length]; }
        for (int i = 0; i < n; i++) _order[i] = i;
        if (_sortMode != ParticleSystemSortMode.None)
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref living[i];
                // Array.Sort ascends and the smallest key is drawn first: depths 2 and 9 along the
                // camera's forward give keys -2 and -9, so the particle at 9 goes first.
                _keys[i] = _sortMode switch
                {
                    ParticleSystemSortMode.Distance => -Vector3.Dot(Vector3.Transform(p.Position, toWorld) - camPos, camFwd),
                    ParticleSystemSortMode.OldestInFront => -p.Age,
                    _ => p.Age,
                };
            }
            // Moves the indices along with their keys. The range matters, as entries past n are
            // left from earlier draws.
            Array.Sort(_keys, _order, 0, n);
        }

        _quads.Begin(n);
        int count = Math.Min(n, _quads.Capacity);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref living[_order[i]];
            ps.Evaluate(p, out var color, out float size);
            var c = Vector3.Transform(p.Position, toWorld);
            // Half the size each way: size 2 gives a quad 2 units wide.
            var r = camRight * (size * 0.5f);
            var u = camUp * (size * 0.5f);
            _quads.SetQuad(i, c - r - u, c - r + u, c + r + u, c + r - u, color, Vector2.Zero, Vector2.One);
        }
        _quads.End(count);
        mesh = _quads.Mesh;
        return true;
    }

    protected override void OnObjectDestroyed() => Graphics.Device.ReleaseMesh(_quads.Mesh);
}

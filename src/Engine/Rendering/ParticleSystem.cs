// Particles: emitted over time and in bursts from a cone or a sphere, moved by their speed and
// gravity, coloured and sized over their life, and drawn by the ParticleSystemRenderer on the
// same object as camera-facing quads. Every playing system is simulated once a frame after
// LateUpdate with the scaled delta times its simulation speed, with or without a window.
//
// Play starts (or resumes) emitting; Stop stops emitting and lets the living particles die out
// (Stop with StopEmittingAndClear also removes them); Clear removes the particles. A system is
// playing from Play until it was stopped and its last particle died, or, when it does not loop,
// until its duration is over and its last particle died.
using System.Numerics;

namespace Engine;

/// <summary>
/// Simulates particles on the CPU. SetHierarchyActive maintains s_active, the list UpdateAll walks
/// each frame, while Play, Stop and Pause mainly set the flags that decide what a step does. Step
/// ages and moves the living particles, then runs the emission clock, which calls EmitOne for whole
/// particles and due bursts, and finally refreshes the bounds. Living particles fill the front of
/// _particles up to _count; Living exposes them and Evaluate gives their current look. Random
/// values come from the per-system state _rng, so the order of draws affects the result.
/// </summary>
public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere }
/// <summary>
/// Local keeps positions relative to the object, so particles follow it; World fixes them in the
/// world at emission, so they stay behind when it moves.
/// </summary>
public enum ParticleSystemSimulationSpace { Local, World }
/// <summary>Hierarchy: the whole lossy scale scales shape, speed and size; Local: only the
/// object's own scale; Shape: only the emission shape is scaled.</summary>
public enum ParticleSystemScalingMode { Hierarchy, Local, Shape }
public enum ParticleSystemSortMode { None, Distance, OldestInFront, YoungestInFront }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

[RequireComponent(typeof(ParticleSystemRenderer))]
[ComponentType]
public sealed class ParticleSystem : Component
{
    /// <summary>
    /// Each member's _activeIndex is its position here (-1 when absent), which allows removal
    /// without a search.
    /// </summary>
    static readonly List<ParticleSystem> s_active = [];
    static bool s_hooked;

    [SerializeField] float _duration = 5f;
    [SerializeField] bool _loop = true;
    [SerializeField] bool _playOnAwake = true;
    [SerializeField] float _startDelay;
    [SerializeField] MinMax _startLifetime = 5f;
    [SerializeField] MinMax _startSpeed = 5f;
    [SerializeField] MinMax _startSize = 1f;
    [SerializeField] Color _startColor = Color.White;
    [SerializeField] float _gravityModifier;
    [SerializeField] float _simulationSpeed = 1f;
    [SerializeField] ParticleSystemSimulationSpace _simulationSpace = ParticleSystemSimulationSpace.Local;
    [SerializeField] ParticleSystemScalingMode _scalingMode = ParticleSystemScalingMode.Local;
    [SerializeField] int _maxParticles = 1000;
    [SerializeField] float _emissionRate = 10f;
    [SerializeField] bool _emissionEnabled = true;
    [SerializeField] ParticleBurst[] _bursts = [];
    [SerializeField] ParticleSystemShapeType _shape = ParticleSystemShapeType.Cone;
    [SerializeField] float _shapeAngle = 25f;
    [SerializeField] float _shapeRadius = 1f;
    [SerializeField] Gradient? _colorOverLifetime;
    [SerializeField] AnimationCurve? _sizeOverLifetime;
    [SerializeField] uint _randomSeed;
    [SerializeField] bool _useAutoRandomSeed = true;

    /// <summary>
    /// Only the first _count entries are alive; the rest are leftovers that EmitOne overwrites. The
    /// order is not by age, since the last particle moves into a dead one's slot.
    /// </summary>
    Particle[] _particles = [];
    int _count;
    float _time;          // seconds into the current cycle
    float _delayLeft;
    /// <summary>
    /// Fraction of a particle the emission rate still owes, carried from step to step.
    /// </summary>
    float _emitCarry;
    /// <summary>
    /// Index of the next burst to consider in this cycle; relies on _bursts being sorted by time.
    /// </summary>
    int _nextBurst;
    bool _playing, _emitting, _paused;
    /// <summary>
    /// Must stay nonzero, as the shifts and xors in NextU turn zero into zero.
    /// </summary>
    uint _rng = 0x9E3779B9u;
    int _activeIndex = -1;
    bool _awoken;
    /// <summary>
    /// Box around the particles as of the last Step, in simulation space; Emit and Clear by
    /// themselves leave it unchanged.
    /// </summary>
    internal Vector3 _boundsMin, _boundsMax;
    static uint s_seedCounter = 12345;

    // ---- main settings ----

    public float Duration { get => _duration; set => _duration = MathF.Max(0.05f, value); }
    public bool Loop { get => _loop; set => _loop = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public float StartDelay { get => _startDelay; set => _startDelay = MathF.Max(0f, value); }
    public MinMax StartLifetime { get => _startLifetime; set => _startLifetime = value; }
    public MinMax StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    public MinMax StartSize { get => _startSize; set => _startSize = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
    /// <summary>Multiplies the game time the system advances by.</summary>
    public float SimulationSpeed { get => _simulationSpeed; set => _simulationSpeed = MathF.Max(0f, value); }
    public ParticleSystemSimulationSpace SimulationSpace { get => _simulationSpace; set => _simulationSpace = value; }
    public ParticleSystemScalingMode ScalingMode { get => _scalingMode; set => _scalingMode = value; }
    /// <summary>
    /// Lowering the limit removes no living particle; EmitOne refuses new ones until _count has
    /// fallen below it.
    /// </summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Clamp(value, 0, 16383); }

    // ---- emission and shape ----

    public bool EmissionEnabled { get => _emissionEnabled; set => _emissionEnabled = value; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = MathF.Max(0f, value); }
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])_bursts.Clone();
        set
        {
            var b = value == null ? [] : (ParticleBurst[])value.Clone();
            // Step walks the bursts with one forward-moving index, so they must be in time order.
            // Sorting the clone leaves the caller's array as it was.
            Array.Sort(b, (x, y) => x.Time.CompareTo(y.Time));
            _bursts = b;
        }
    }
    public ParticleSystemShapeType Shape { get => _shape; set => _shape = value; }
    /// <summary>Half angle of the cone in degrees (0 emits straight along the forward axis).</summary>
    public float ShapeAngle { get => _shapeAngle; set => _shapeAngle = MathUtil.Clamp(value, 0f, 90f); }
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = MathF.Max(0f, value); }

    // ---- over lifetime ----

    /// <summary>Multiplies the start colour over the particle's life (null: unchanged).</summary>
    public Gradient? ColorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value; }
    /// <summary>Multiplies the start size over the particle's normalised age (null: unchanged).</summary>
    public AnimationCurve? SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value; }

    /// <summary>
    /// Choosing a seed turns automatic seeding off, since Play would otherwise overwrite _rng. Zero
    /// is replaced by 1 to keep the generator running.
    /// </summary>
    public uint RandomSeed { get => _randomSeed; set { _randomSeed = value; _useAutoRandomSeed = false; _rng = value == 0 ? 1u : value; } }
    public bool UseAutoRandomSeed { get => _useAutoRandomSeed; set => _useAutoRandomSeed = value; }

    // ---- state ----

    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get => _time; set => _time = MathF.Max(0f, value); }

    /// <summary>Copies the living particles into `particles`; returns how many.</summary>
    public int GetParticles(Particle[] particles)
    {
        int n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>
    /// A view into the working array: a step can reorder it and an emission can replace the array,
    /// so don't hold it across either.
    /// </summary>
    internal ReadOnlySpan<Particle> Living => _particles.AsSpan(0, _count);

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static (p) => p.Play(false)); }
        // Resuming keeps the clock, the carry and the burst index where the pause left them.
        if (_paused) { _paused = false; return; }
        if (!_playing)
        {
            // A fresh start resets the clock and the delay, but particles still alive from an
            // earlier run are kept.
            _playing = true;
            _emitting = true;
            _time = 0f;
            _emitCarry = 0f;
            _nextBurst = 0;
            _delayLeft = _startDelay;
            // Advancing the shared counter gives systems started one after another different
            // streams; setting the lowest bit rules out a zero state.
            if (_useAutoRandomSeed) _rng = unchecked(s_seedCounter = s_seedCounter * 1664525u + 1013904223u) | 1u;
        }
        else _emitting = true;
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren) ForChildren(p => p.Stop(false, stopBehavior));
        // Particles left over still age and move, because UpdateAll also steps a system that isn't
        // playing while _count is above zero. Dropping the pause lets them die out.
        _emitting = false;
        _playing = false;
        _paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Pause(false));
        // An idle system is not marked paused; otherwise the next Play would merely lift the pause
        // and return without starting anything.
        if (_playing || _count > 0) _paused = true;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(static p => p.Clear(false));
        _count = 0;
    }

    /// <summary>Emits `count` particles now.</summary>
    public void Emit(int count)
    {
        // Works on a stopped system too, ignoring delay and clock. Requests beyond MaxParticles
        // are dropped silently, and a count of zero or less does nothing.
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances the system by `seconds` at once (without the simulation speed).</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (withChildren) ForChildren(p => p.Simulate(seconds, false, restart));
        // Clearing _playing makes Play take its full start path instead of only switching emission
        // on.
        if (restart) { _count = 0; _playing = false; Play(false); }
        const float step = 1f / 30f;
        // Split into steps of at most 1/30 s so that a long jump moves particles much as frames
        // would: 0.05 s becomes 0.0333 and 0.0167. The threshold ignores the float remainder.
        while (seconds > 1e-6f) { float dt = MathF.Min(step, seconds); Step(dt); seconds -= dt; }
    }

    /// <summary>
    /// Applies the action to systems below this object. A child without a system is searched
    /// deeper, so systems under plain grouping objects are reached as well.
    /// </summary>
    void ForChildren(Action<ParticleSystem> action)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            else ForGrandChildren(child, action);
        }
    }

    static void ForGrandChildren(Transform t, Action<ParticleSystem> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            else ForGrandChildren(child, action);
        }
    }

    // ---- registration ----

    internal override void SetHierarchyActive(bool active)
    {
        if (active)
        {
            // The callback is static and serves all systems, so it is registered once, by the
            // first one to become active.
            if (!s_hooked) { s_hooked = true; FrameLoop.AddCallback(FramePhase.PostLateUpdate, UpdateAll); }
            if (_activeIndex < 0) { _activeIndex = s_active.Count; s_active.Add(this); }
            // Play on awake happens on the first activation only; later ones carry on from the
            // state the system had when deactivated.
            if (!_awoken) { _awoken = true; if (_playOnAwake) Play(false); }
        }
        else if (_activeIndex >= 0)
        {
            int last = s_active.Count - 1;
            // Removal in constant time: the last system takes the freed place and learns its new
            // index. When this system is itself the last, moved is this, so _activeIndex must be
            // set to -1 after that assignment.
            var moved = s_active[last];
            s_active[_activeIndex] = moved;
            moved._activeIndex = _activeIndex;
            s_active.RemoveAt(last);
            _activeIndex = -1;
        }
    }

    internal override void OnDestroying() => SetHierarchyActive(false);

    protected override void CopyFields(Component source, ObjectRemap remap)
    {
        base.CopyFields(source, remap);
        var src = (ParticleSystem)source;
        // Gradient and curve are reference objects, so the copy gets its own; editing one system's
        // keys then leaves the other alone.
        if (src._colorOverLifetime is { } g) { _colorOverLifetime = new Gradient(); _colorOverLifetime.SetKeys(g.KeysCopy()); }
        if (src._sizeOverLifetime is { } c) _sizeOverLifetime = new AnimationCurve(c.Keys);
    }

    static void UpdateAll()
    {
        // Qualified because plain Time means this class's own property here.
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < s_active.Count; i++)
        {
            var ps = s_active[i];
            if (ps._destroyed || ps._paused || (!ps._playing && ps._count == 0)) continue;
            // Caught per system, so that one failing step doesn't keep the remaining systems from
            // updating.
            try { ps.Step(dt * ps._simulationSpeed); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- simulation ----

    Vector3 Scale => _scalingMode == ParticleSystemScalingMode.Local ? Transform.LocalScale : Transform.LossyScale;

    void Step(float dt)
    {
        if (dt <= 0f) return;
        // age and move
        var gravity = new Vector3(0f, -9.81f * _gravityModifier, 0f);
        // Velocities are then kept in the object's axes, so world-down gravity must be turned into
        // them; otherwise a tilted object would have its particles fall sideways.
        if (_simulationSpace == ParticleSystemSimulationSpace.Local)
            gravity = Transform.InverseTransformDirection(gravity);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float maxSize = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            p.Age += dt;
            if (p.RemainingLifetime <= 0f)
            {
                // The last living particle fills the gap, and i steps back so that the moved one
                // is also aged in this pass.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // Velocity changes before position, so this step's gravity already affects the
            // movement.
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }

        // emit
        if (_playing && _emitting)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0f) { Bounds(ref min, ref max, ref maxSize); return; }
                // Only the time past the end of the delay is used for emission. With 0.01 s of
                // delay left and a step of 0.03, emission gets 0.02.
                dt = -_delayLeft;
                _delayLeft = 0f;
            }
            float remaining = dt;
            while (remaining > 1e-6f && _emitting)
            {
                // A step is cut at the end of the cycle. With duration 5, time 4.99 and 0.03 to
                // go, the first pass takes 0.01 and a looping system spends the other 0.02 in the
                // next cycle.
                float step = MathF.Min(remaining, _duration - _time);
                if (step < 0f) step = 0f;
                float from = _time, to = _time + step;
                if (_emissionEnabled)
                {
                    // At rate 10 and steps of 1/60 s about 0.167 is added each time, so a particle
                    // appears on every sixth step.
                    _emitCarry += _emissionRate * step;
                    int n = (int)(_emitCarry + 1e-4f); // steps summed in float fall just short of whole particles

                    _emitCarry -= n;
                    for (int k = 0; k < n; k++) EmitOne();
                    while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= to + 1e-6f)
                    {
                        // Bursts the clock has jumped over, such as after Time was set forward,
                        // are passed without emitting. At the start of a cycle the test on from
                        // lets bursts with a negative time fire too.
                        if (_bursts[_nextBurst].Time >= from - 1e-6f || from == 0f)
                            for (int k = 0; k < _bursts[_nextBurst].Count; k++) EmitOne();
                        _nextBurst++;
                    }
                }
                _time = to;
                remaining -= step;
                if (_time >= _duration - 1e-6f)
                {
                    // Looping rewinds the burst index along with the clock, so the bursts repeat;
                    // otherwise emission ends and the living particles run out.
                    if (_loop) { _time = 0f; _nextBurst = 0; }
                    else { _emitting = false; _time = _duration; }
                }
            }
        }
        // Checked after emission, so a system that has finished emitting counts as playing until
        // its last particle is gone.
        if (_playing && !_emitting && _count == 0) _playing = false;
        Bounds(ref min, ref max, ref maxSize);
    }

    /// <summary>
    /// Grows min and max over the living particles and pads them by the largest start size, as
    /// positions are only the centres. With none alive the box stays inverted, with min above max.
    /// </summary>
    void Bounds(ref Vector3 min, ref Vector3 max, ref float maxSize)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            if (p.StartSize > maxSize) maxSize = p.StartSize;
        }
        var pad = new Vector3(maxSize);
        _boundsMin = min - pad;
        _boundsMax = max + pad;
    }

    void EmitOne()
    {
        if (_count >= _maxParticles) return;
        // Capacity doubles from 16 up to the limit, for example 512 to 1000 with a limit of 1000.
        // As _count is below _maxParticles here, the new array has room for one more.
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(_maxParticles, 1)));
        var scale = Scale;
        bool scaleAll = _scalingMode != ParticleSystemScalingMode.Shape;
        Vector3 pos, dir;
        switch (_shape)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomUnit();
                // Mirroring the lower half onto +Z, the forward axis, keeps the directions evenly
                // spread.
                if (_shape == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                // The cube root fills the volume evenly: a draw of 0.125 lands at half the radius,
                // within which lies an eighth of the volume.
                pos = dir * _shapeRadius * MathF.Cbrt(Next01());
                break;
            default:
                float a = Next01() * MathF.PI * 2f;
                // The square root spreads points evenly over the disc: a draw of 0.25 gives half
                // the radius, which encloses a quarter of the area.
                float r = MathF.Sqrt(Next01()) * _shapeRadius;
                var local = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float tan = MathF.Tan(_shapeAngle * MathUtil.Deg2Rad);
                // The tilt grows with distance from the axis, from straight ahead at the centre to
                // the full angle at the rim. With zero radius there is no offset to derive it
                // from, so a random tilt within the cone is drawn.
                var spread = _shapeRadius > 0f ? local / _shapeRadius * tan : new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * tan * MathF.Sqrt(Next01());
                dir = Vector3.Normalize(new Vector3(spread.X, spread.Y, 1f));
                pos = local;
                break;
        }
        pos *= scale;
        float speed = _startSpeed.Evaluate(Next01());
        var velocity = dir * speed;
        float size = _startSize.Evaluate(Next01());
        // A particle has a single size, so the largest axis scales it: (1, -3, 2) gives 3. The
        // absolute values keep mirrored objects from producing negative sizes.
        if (scaleAll) { velocity *= scale; size *= MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))); }
        if (_simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = Transform;
            // Scale has already been applied, so only rotation and translation remain. Local space
            // skips this and stores object-relative values.
            pos = t.Position + Vector3.Transform(pos, t.Rotation);
            velocity = Vector3.Transform(velocity, t.Rotation);
        }
        // The floor keeps the lifetime positive, so NormalizedAge can divide by it and starts at
        // 0.
        float life = MathF.Max(1e-4f, _startLifetime.Evaluate(Next01()));
        _particles[_count++] = new Particle
        {
            Position = pos, Velocity = velocity, StartLifetime = life, RemainingLifetime = life,
            StartSize = size, StartColor = _startColor, Seed = NextU(),
        };
    }

    /// <summary>The particle's colour and size now (start values times the over-lifetime curves).</summary>
    internal void Evaluate(in Particle p, out Color color, out float size)
    {
        // Computed from the start values on each call, so a changed gradient or curve also affects
        // particles already alive.
        float t = p.NormalizedAge;
        color = _colorOverLifetime is { } g ? p.StartColor * g.Evaluate(t) : p.StartColor;
        size = _sizeOverLifetime is { } c ? p.StartSize * c.Evaluate(t) : p.StartSize;
    }

    /// <summary>
    /// Xorshift generator: each call advances _rng and returns the new state.
    /// </summary>
    uint NextU()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x == 0 ? 1u : x;
        return x;
    }

    /// <summary>
    /// The top 24 bits divided by 2^24 fit a float exactly, so the result reaches 0 but stays below
    /// 1.
    /// </summary>
    float Next01() => (NextU() >> 8) * (1f / 16777216f);

    Vector3 RandomUnit()
    {
        // Uniform z with a uniform angle gives directions evenly spread over the sphere, without
        // crowding at the poles; the clamp guards the root against rounding below zero.
        float z = Next01() * 2f - 1f, a = Next01() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

// The play order of one effect instance: where it stands, how large it is, which layer it goes on,
// how long it lives, how long it waits before it starts, whom it calls when its life ends and how
// it flies. Each instance carries one (created on demand); the scripts fill it before a start.
using System.Numerics;
using Client.Core.Utilities;

namespace Client.Effects;

public class EfxOrder
{
    public const string DefaultLayer = "Default";

    /// <summary>Effect name; set by the mover for chained effects, cleared when a delayed start runs.</summary>
    public string? name;
    /// <summary>Seconds to wait before starting; anything but 0 goes through the delay queue.</summary>
    public float delay;
    /// <summary>Seconds waited so far in the delay queue.</summary>
    public float buf_delay;
    /// <summary>Lifetime in seconds; a value &gt; 0 replaces the instance's own when it starts.</summary>
    public float duration;
    public Engine.Transform? parent;
    /// <summary>Local scale at start; (0, 0, 0) counts as (1, 1, 1).</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>Particle factor at start; 0 counts as 1.</summary>
    public float particlesScale;
    /// <summary>Called with <see cref="param"/> when the instance's life ends.</summary>
    public EVENT_ELEMENT? callback;
    public object? param;
    /// <summary>Lookup key of the instance.</summary>
    public string? key;
    public Vector3 pos;
    /// <summary>Local Euler angles in degrees at start.</summary>
    public Vector3 Euler;
    public EffectMoveData? moveParam;
    /// <summary>Name of the layer the instance is put on at start.</summary>
    public string? layer = DefaultLayer;
    /// <summary>Forced: the shown limit does not apply and no slot is taken.</summary>
    public bool isForce;
    /// <summary>Starting took a slot of the shown limit.</summary>
    public bool isSkill;

    /// <summary>Back to a neutral order for the next user of the pooled instance. The callback's
    /// argument goes too, so no later user is handed the previous user's object; an attached flight
    /// record is reset in place and stays attached.</summary>
    public void reset()
    {
        name = null;
        parent = null;
        callback = null;
        param = null;
        key = null;
        delay = 0f;
        buf_delay = 0f;
        duration = 0f;
        scale = Vector3.One;
        particlesScale = 1f;
        pos = Vector3.Zero;
        Euler = Vector3.Zero;
        isForce = false;
        isSkill = false;
        layer = DefaultLayer;
        moveParam?.reset();
    }
}

// A unit's capsule description: which collider the unit gets and its shape in model space.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Numerics;

namespace Client.World;

public enum CapsuleType
{
    ColliderCapsule = 0,
    ControllerCapsule = 1,
}

public class AvatarCapsule
{
    /// <summary>0: a plain capsule collider; 1: a character controller; other: none.</summary>
    public int capsuleType;
    public Vector3 center = new(0f, 0.8f, 0f);
    public float radius = 0.5f;
    public float height = 1.8f;
    /// <summary>Kept for the scripts; the layer does not read it.</summary>
    public float boundRadius = 0.5f;
}

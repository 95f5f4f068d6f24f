// The main game camera's controller, in the part the world relies on: its target, whether it
// follows, the two active distances within which units are shown, and a plain follow from behind
// and above the target. Orbiting, zoom, shakes and follow types come with the camera work.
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
using Engine;

namespace Client.World;

[ComponentType]
public class CamCtrl : Behaviour
{
    public static CamCtrl? g_instance;

    public Transform? targetTransform;
    public bool isFollow = true;
    public float m_activeDisOfAvatar = 8f;
    public float m_activeDisOfStaticAvatar = 8f;
    /// <summary>Where the camera sits relative to its target while following.</summary>
    public Vector3 followOffset = new(0f, 9f, -9f);

    public static CamCtrl? getInstance() => g_instance != null && g_instance ? g_instance : null;

    public bool IsFollow { get => isFollow; set => isFollow = value; }

    protected override void Awake() => g_instance = this;

    protected override void OnDestroy()
    {
        if (g_instance == this) g_instance = null;
    }

    public void SetTargetTransform(Transform? target) => targetTransform = target;

    protected override void LateUpdate()
    {
        if (!isFollow || targetTransform == null || !targetTransform) return;
        var at = targetTransform.Position;
        Transform.Position = at + followOffset;
        Transform.LookAt(at + new Vector3(0f, 1f, 0f));
    }
}

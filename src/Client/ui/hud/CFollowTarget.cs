// Places an interface object over a world target once per target and then only shows or hides
// its children as the target enters or leaves the screen (or goes behind a perspective camera).
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

/// <summary>
/// Projects a world target into the game camera's viewport each frame and decides from the result
/// whether the children show. setTarget finds the cameras and raises isFirst; the first Update that
/// finds the target visible places the object and lowers it. Only children are switched, so this
/// object stays active and its Update goes on running while they are hidden.
/// </summary>
[ComponentType]
public class CFollowTarget : Behaviour
{
    public Transform? target;
    public Camera? gameCamera, uiCamera;
    public bool disableIfInvisible = true;
    public Transform? mTrans;
    public bool mIsVisible;
    public Vector3 targetPos;
    public bool isFirst;

    protected override void Awake() => mTrans = Transform;

    protected override void Start()
    {
        SetVisible(false);
        // Handles a target assigned straight to the field; if setTarget has already run, its
        // pending placement is left as it is.
        if (target != null && !isFirst) setTarget(target);
    }

    public void SetVisible(bool v)
    {
        mIsVisible = v;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) UITools.SetActive(t.GetChild(i).GameObject, v);
    }

    public void setTarget(Transform? t)
    {
        target = t;
        if (t == null || !t) return;
        gameCamera ??= CameraForLayer(t.GameObject.Layer);
        uiCamera ??= CameraForLayer(GameObject.Layer);
        if (gameCamera != null) targetPos = gameCamera.WorldToViewportPoint(t.Position);
        isFirst = true;
    }

    static readonly Camera[] s_cameras = new Camera[32];

    /// <summary>The camera that draws <paramref name="layer"/> (the interface's event camera first).</summary>
    public static Camera? CameraForLayer(int layer)
    {
        if (UICamera.FindCameraForLayer(layer) is { } ui && ui.cachedCamera != null) return ui.cachedCamera;
        int n = Camera.GetAllCameras(s_cameras);
        Camera? found = null;
        for (int i = 0; i < n && found == null; i++)
            if ((s_cameras[i].CullingMask & (1 << layer)) != 0) found = s_cameras[i];
        // The array is static and would otherwise keep references to cameras after they are
        // destroyed.
        Array.Clear(s_cameras);
        return found;
    }

    /// <summary>Called at the end of every step with whether the target is shown.</summary>
    protected virtual void OnUpdate(bool isVisible) { }

    protected override void Update()
    {
        if (target == null || !target || gameCamera == null || !gameCamera) return;
        targetPos = gameCamera.WorldToViewportPoint(target.Position);
        // Tested before X and Y, because a point behind a perspective camera can still project to
        // values between 0 and 1.
        if (!gameCamera.Orthographic && targetPos.Z <= 0f)
        {
            if (mIsVisible) SetVisible(false);
            OnUpdate(false);
            return;
        }
        if (disableIfInvisible)
        {
            if (targetPos.X > 0f && targetPos.X < 1f && targetPos.Y > 0f && targetPos.Y < 1f)
            {
                if (!mIsVisible) SetVisible(true);
            }
            else
            {
                if (mIsVisible) SetVisible(false);
                OnUpdate(false);
                return;
            }
        }
        else if (!mIsVisible) SetVisible(true);
        if (isFirst && uiCamera != null && uiCamera)
        {
            Transform.Position = uiCamera.ViewportToWorldPoint(targetPos);
            var local = Transform.LocalPosition;
            // Rounds down to whole local units: 12.7 becomes 12 and -3.2 becomes -4.
            Transform.LocalPosition = new Vector3(MathF.Floor(local.X), MathF.Floor(local.Y), 0f);
            isFirst = false;
        }
        OnUpdate(true);
    }
}

// Turns a head-up object to the main camera's rotation and enlarges far ones: the reference
// distance is that of the first object hung under the own unit; an object between 1.1 and 2 times
// that distance is scaled by its distance ratio times 0.8. The reference is taken again when the
// main camera changes (a new scene, a re-login).
using System.Numerics;
using Engine;
using Client.Core.Cameras;
using Client.Core.Services;

namespace Client.UI;

[ComponentType]
public class CLookCamera : Behaviour
{
    public Transform? mTfCamera;
    public static float mMainDisToCamera { get => Shared.distance; set => Shared.distance = value; }
    public float mSelfDisToCamera;
    public float scaleRadio = 0.8f;
    public float rangeRadio = 1.1f;

    /// <summary>The reference shared by all instances, with the camera it was measured from.</summary>
    public sealed class Reference
    {
        public float distance;
        public Transform? camera;
    }

    static Reference Shared => ClientState.Current.Of<Reference>();

    void TakeCamera()
    {
        if (mTfCamera != null && mTfCamera) return;
        var camera = HudSkeleton.MainCamera;
        if (camera != null) mTfCamera = camera.Transform;
    }

    void Look()
    {
        if (mTfCamera == null || !mTfCamera) return;
        Transform.Rotation = mTfCamera.Rotation;
    }

    protected override void OnEnable()
    {
        TakeCamera();
        Look();
    }

    protected override void LateUpdate()
    {
        TakeCamera();
        Look();
        if (mTfCamera == null || !mTfCamera) return;
        var shared = Shared;
        if (!ReferenceEquals(shared.camera, mTfCamera))
        {
            // a new camera: its own reference distance
            shared.camera = mTfCamera;
            shared.distance = 0f;
        }
        if (shared.distance == 0f && ClientServices.Current.HeadUpUnits.TryGetOwn(out _, out var me)
            && Transform.Parent != null && ReferenceEquals(Transform.Parent, me))
            shared.distance = Vector3.Distance(Transform.Position, mTfCamera.Position);
        if (shared.distance <= 0f) return;
        float d = mSelfDisToCamera = Vector3.Distance(Transform.Position, mTfCamera.Position);
        float ratio = d / shared.distance;
        if (d > shared.distance * rangeRadio && ratio < 2f) Transform.LocalScale = Vector3.One * ratio * scaleRadio;
    }
}

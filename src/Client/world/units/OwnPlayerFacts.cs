// The interface input's view of the game world: the own unit from the registry, its movement,
// the scene's step tests, the walk grid and the game camera controller.
using System.Numerics;
using Client.Core.Services;
using Client.Core.Utilities;
using Engine;

namespace Client.World;

public sealed class OwnPlayerFacts : IOwnPlayer
{
    static CAvatar? Me => CAvatarManager.g_instance?.GetMyself();

    public bool Exists => Me != null;

    public Transform? Root => Me?.m_transform;

    public Transform? MoveTransform => Me?.moveMotion.moveTransform;

    public bool IsMoveStop => Me?.moveMotion.m_isMoveStop ?? true;

    public float MoveDistance => Me?.moveMotion.m_moveDistance ?? 0f;

    public void AddMoveCompletion(EVENT_ELEMENT callback)
    {
        var me = Me;
        if (me != null) me.moveMotion.m_callBack += callback;
    }

    public bool IsSlopeLimitByEnd(Vector3 a, Vector3 b, float currentHeight) =>
        CSceneManager.getInstance().isSlopeLimitByEnd(a, b, currentHeight);

    public bool CanMoveNextByRay(Vector3 point, Vector3 direction) =>
        CSceneManager.getInstance().canMoveNextByRay(point, direction);

    public bool IsWalkable(Vector3 position) => CAPathGrid.getInstance().IsWalkable(position);

    public Transform? CameraControl => CamCtrl.getInstance()?.Transform;
}

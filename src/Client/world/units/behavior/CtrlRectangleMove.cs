// Walks a unit round a rectangle centred on another unit: the four corners in the centre unit's
// frame (taken when each corner becomes the goal, so a moving centre shifts the corners still
// ahead), then back to where the walk began; calls the finish callback with the unit's uid.
using System.Numerics;
using Client.Core.Utilities;
using Client.World;
using Engine;

namespace AvatarBehaviorCtrl;

/// <summary>
/// Steps an index through the corner table and one slot past it, which stands for the start point.
/// Move captures both transforms and sets the first goal, Update closes in on it each frame, and
/// NextGoal picks the next on arrival. A null selfTransform means idle.
/// </summary>
public class CtrlRectangleMove : CtrlBase
{
    public EVENT_ELEMENT? onFinish;
    public Transform? selfTransform;
    public Transform? targetTransform;
    public CAvatar? avatarSelf;
    public float speed;
    public Vector3 targetPosition;
    public float startAngle, startTime;
    public float width, height;
    public int dir;
    public Vector3 curEndPos;
    public Vector3 startPos;
    public int[,] dirList = { { 1, 1 }, { -1, 1 }, { -1, -1 }, { 1, -1 } };
    public int idx;

    public void Move(CAvatar? self, CAvatar? centre, float pWidth, float pHeight, float pSpeed, int sense, EVENT_ELEMENT? finish)
    {
        onFinish = finish;
        speed = pSpeed;
        avatarSelf = self;
        width = pWidth;
        height = pHeight;
        dir = sense;
        selfTransform = self == null || !self ? null : self.moveMotion.moveTransform;
        targetTransform = centre == null || !centre ? null : centre.moveMotion.moveTransform;
        if (selfTransform == null || targetTransform == null)
        {
            selfTransform = null;
            return;
        }
        // With sense 1 the index runs 3, 2, 1, 0, then -1 for the return; with sense -1 it runs 0
        // to 3, then 4.
        idx = sense == 1 ? 3 : 0;
        startPos = selfTransform.Position;
        NextGoal();
    }

    void NextGoal()
    {
        // Width 4 and height 2 at index 3 give the local point (2, 0, -1). Once the centre is
        // gone, remaining goals become the start point.
        if (idx is >= 0 and <= 3 && targetTransform != null && targetTransform)
            targetPosition = targetTransform.TransformPoint(new Vector3(width * 0.5f * dirList[idx, 0], 0f, height * 0.5f * dirList[idx, 1]));
        else
            targetPosition = startPos;
        idx -= dir;
        if (avatarSelf != null && avatarSelf && selfTransform != null) BehaviorMath.FaceToward(avatarSelf, selfTransform.Position, targetPosition);
    }

    public override void Update()
    {
        var t = selfTransform;
        if (t == null) return;
        if (!t)
        {
            selfTransform = null;
            return;
        }
        float floor = CSceneManager.getFloorY(targetPosition.X, targetPosition.Z);
        // A floor height of 0 counts as no floor, so the goal keeps its own height.
        if (floor != 0f) targetPosition.Y = floor;
        t.Position = MathUtil.MoveTowards(t.Position, targetPosition, speed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, targetPosition) < 0.001f)
        {
            // idx is already one step past the current goal: -1 or 4 at the last corner, which
            // passes, and -2 or 5 back at the start, which ends the walk.
            if (idx + 1 is >= 0 and <= 5) NextGoal();
            else
            {
                // Cleared before the callback, so a new Move begun inside it is not wiped.
                selfTransform = null;
                BehaviorMath.Finish(ref onFinish, avatarSelf);
            }
        }
    }

    public override void OnDestroy() => selfTransform = null;
}

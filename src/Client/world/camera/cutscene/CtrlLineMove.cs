// Moves any object in a straight line to a point at a set speed (optionally keeping its height,
// and turning toward the goal once); the callback comes when it is within 1 unit of the goal.
using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace CCutscenesCtrl;

public class CtrlLineMove : CtrlBase
{
    public Transform? selfTransform;
    public Vector3 targetPos;
    public float speed;
    public EVENT_ELEMENT? onFinish;
    public int isLookAt;
    public bool lookEnd;
    public Vector3 tempPos;

    /// <summary>Starts a move; the speed is in hundredths of a unit per second.</summary>
    public void StartMove(EVENT_ELEMENT? finish, Transform? self, Vector3 pTargetPos, float moveSpeed, int pIsLookAt)
    {
        lookEnd = false;
        selfTransform = self;
        targetPos = pTargetPos;
        onFinish = finish;
        speed = moveSpeed / 100f;
        isLookAt = pIsLookAt;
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
        var pos = t.Position;
        var goal = isLookAt == 2 ? new Vector3(targetPos.X, pos.Y, targetPos.Z) : targetPos;
        tempPos = goal;
        if (Vector3.Distance(pos, goal) <= 1f)
        {
            selfTransform = null;
            tempPos = Vector3.Zero;
            CutsceneCallback.Fire(ref onFinish);
            return;
        }
        t.Position = MathUtil.MoveTowards(pos, goal, speed * Time.DeltaTime);
        if (!lookEnd && isLookAt != 3)
        {
            lookEnd = true;
            t.LookAt(goal);
        }
    }

    public override void OnDestroy()
    {
        selfTransform = null;
        targetPos = Vector3.Zero;
    }
}

// A unit's movement over the scene floor: straight runs and path runs (each segment covered in a
// whole number of equal steps), charges, knock-backs, jumps along a Bezier arc, turning toward the
// heading, the floor snap, riding, and the reports to the scripts when another unit starts to run
// or stands idle. Positions are written directly; the floor comes from the scene queries. It is a
// plain object owned and ticked by the unit component, right after the unit's animation.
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

/// <summary>
/// An order method (setMotionRun, setMovePath, Charge, BePushed, Jump) stores a target, a direction
/// and a distance and raises its state flag; onUpdate then advances one of these states per tick.
/// Runs, charges and pushes displace the body through Move, while a jump writes the position
/// itself. A finished movement ends in CallBack, which hands control to whoever gave the order.
/// m_transform is the unit's own body and m_moveTransform the body that moves, which is another
/// unit's while riding or transformed. The transform and the controller must be assigned first,
/// since Move does nothing without them.
/// </summary>
public class CMoveMotion : IBehaviour
{
    public EVENT_ELEMENT? m_callBack;
    public object? callBackParam;
    public uint uid;
    /// <summary>
    /// The second unit named in the reports while riding. It is assigned from outside this class;
    /// upHorse does not set it.
    /// </summary>
    public uint hUid;
    public string? hEfxKey;
    public int uType;
    public bool isIdle;
    public bool isWalk;
    /// <summary>
    /// True means the turn is finished. Setting it to false makes onUpdate turn the body toward
    /// m_fAngleDesireY.
    /// </summary>
    public bool isTurnto = true;
    public bool pause;
    public Vector3 pausePoint;
    public CharacterController? m_characterController;
    public CharacterController? m_moveController;
    public CAnimationMotion? m_animationMotion;
    public Transform? m_transform;
    public Vector3 m_vDirectionPos;
    public Vector3 m_vDirectionMove;
    public float m_FirstSpeed = 10f;
    public float m_ChargeSpeed = 10f;
    public float m_BePushedSpeed = 10f;
    public float m_rotateSpeed = 10f;
    public float m_fAngleDesireY;
    public Transform? m_moveTransform;
    public string m_otherIdleStr = "ava_action.IdleWithOther";
    public string m_otherRideIdleStr = "ava_action.RideIdleWithOther";
    public string m_otherRunStr = "ava_action.RunWithOther";
    public string m_otherRideRunStr = "ava_action.RideRunWithOther";
    public string m_otherActionStr = "ava_action.ActionWithOther";
    public List<Vector3> m_PathList = new();
    /// <summary>
    /// What is left of the current segment; it counts down with each step.
    /// </summary>
    public float m_currentDistance;
    /// <summary>
    /// Full length of the segment, left unchanged while it is covered, so that QuantisedStep
    /// divides the same length every tick.
    /// </summary>
    public float m_currentDistanceT;
    public bool m_isMoveStop = true;
    public bool m_isCharge;
    public bool m_isBePushed;
    public bool m_isJump;
    public float rushReadyTime;
    public float pushReadyTime;
    public float jumpReadyTime;
    public float jumpStartTime;
    public float jumpDuraction;
    public Vector3 m_startPos;
    public Vector3 m_overPos;
    public Vector3 m_middlePos;
    public Vector3 m_currentPos;
    public PelmoraGhostTrail? trail;
    /// <summary>
    /// The run counts as arrived once the end point is this close.
    /// </summary>
    public float m_stopDis;
    /// <summary>
    /// Distance the whole run may still cover. The run also ends when this is used up, however far
    /// the end point is.
    /// </summary>
    public float m_moveDistance;
    /// <summary>
    /// Length of the last run step. A paused run goes on with it instead of working out a new one.
    /// </summary>
    public float m_step;
    public Vector2 m_TmpVec2A;
    public Vector2 m_TmpVec2B;
    public bool isInHorse;
    public bool isParallelGround;
    public float lerpPSpeed = 10f;

    public const string NoCachedPathError = "CMoveMotion : can not find path from cache by id = ";
    public const string TrailShaderSpec = "asset|PelmoraGhostTrail";

    readonly object?[] _args1 = new object?[1];
    readonly object?[] _args2 = new object?[2];

    // ---- properties ----

    public GameObject? avatar
    {
        get => m_transform == null ? null : m_transform.GameObject;
        set
        {
            // Assigning the object also makes it the moved body, replacing a mount or shape set
            // before.
            m_transform = value == null ? null : value.Transform;
            m_moveTransform = m_transform;
        }
    }

    public Transform? moveTransform
    {
        // Falls back to the unit's own body when no other is set, and is null only when both are
        // missing.
        get => m_moveTransform != null ? m_moveTransform : m_transform;
        set => m_moveTransform = value;
    }

    public CharacterController? characterController
    {
        set
        {
            m_characterController = value;
            m_moveController = value;
        }
    }

    public CAnimationMotion? animationMotion { get => m_animationMotion; set => m_animationMotion = value; }

    public bool IsMoveStop { get => m_isMoveStop; set => m_isMoveStop = value; }

    public bool isCharge => m_isCharge;

    public float moveSpeed
    {
        get => isWalk ? m_FirstSpeed * 0.5f : m_FirstSpeed;
        set
        {
            // The stored value is the running speed; walking halves it on reading, so setting 10
            // while walking reads back as 5. m_step is refreshed too, so a paused run takes on the
            // new speed.
            m_FirstSpeed = value;
            m_step = Time.DeltaTime * value;
            if (isWalk) m_step *= 0.5f;
        }
    }

    public float rotateSpeed { get => m_rotateSpeed; set => m_rotateSpeed = value; }

    public Vector3 moveTarget => m_vDirectionPos;

    /// <summary>
    /// Last waypoint of the path, or the current target once the waypoints are used up.
    /// </summary>
    public Vector3 endPoint => m_PathList.Count > 0 ? m_PathList[^1] : m_vDirectionPos;

    public List<Vector3> movePath => m_PathList;

    public float leftDistance => m_moveDistance;

    // ---- life ----

    public void onAwake()
    {
        m_vDirectionMove = new Vector3(0f, 0f, 1f);
        m_vDirectionPos = Vector3.Zero;
    }

    public void reset()
    {
        m_isMoveStop = true;
        m_isJump = false;
        m_PathList.Clear();
        // The callback is dropped without being called.
        m_callBack = null;
    }

    public void dispose()
    {
        m_transform = null;
        m_moveTransform = null;
    }

    public void CallBack()
    {
        var cb = m_callBack;
        var param = callBackParam;
        // Cleared before the call, so the callback can install a new one for the order it starts,
        // and each one fires once.
        m_callBack = null;
        callBackParam = null;
        cb?.Invoke(param);
    }

    // ---- orders ----

    public void setMotionRun(Vector3 target, float pDis, bool pIsWalk, string? pActionName)
    {
        var mt = moveTransform;
        // A run order is ignored during a charge, push or jump.
        if (m_isCharge || m_isBePushed || m_isJump || mt == null) return;
        var pos = mt.Position;
        // A target within about 0.00001 units is ignored, and whatever the unit was doing goes on.
        if ((target - pos).LengthSquared() < 1e-10f) return;
        StartSegment(pos, target);
        m_isMoveStop = false;
        m_stopDis = pDis;
        isIdle = false;
        // A straight run may cover exactly its one segment.
        m_moveDistance = m_currentDistance;
        isWalk = pIsWalk;
        // The own player's runs are not reported to the scripts.
        if (!IsMyself()) RunReport(pActionName);
    }

    public void setMovePath(int cacheId, float pDis, float pMoveDis)
    {
        var path = CAPathUtil.GetCachePath(cacheId);
        if (path == null || path.Count == 0)
        {
            Debug.LogError(NoCachedPathError + cacheId);
            return;
        }
        setMovePath(path, pDis, pMoveDis);
    }

    /// <summary>Starts a path run; an empty list is logged and changes nothing.</summary>
    public void setMovePath(List<Vector3>? points, float pDis, float pMoveDis)
    {
        if (points == null || points.Count == 0)
        {
            Debug.LogError("CMoveMotion : setMovePath with an empty path");
            return;
        }
        var mt = moveTransform;
        if (mt == null) return;
        // The run consumes its waypoints, so it works on a copy and the caller's or cached list
        // stays whole.
        var list = new List<Vector3>(points);
        var first = list[0];
        list.RemoveAt(0);
        m_PathList = list;
        StartSegment(mt.Position, first);
        pause = false;
        m_isMoveStop = false;
        isIdle = false;
        m_stopDis = pDis;
        // The caller supplies the total length; with 0 the first unpaused run tick already
        // finishes the run. Unlike setMotionRun, a path run sends no report.
        m_moveDistance = pMoveDis;
    }

    void StartSegment(Vector3 from, Vector3 to)
    {
        m_vDirectionPos = to;
        var d = to - from;
        float len = d.Length();
        // A segment of zero length gets a zero direction instead of a division by zero.
        m_vDirectionMove = len > 0f ? d / len : Vector3.Zero;
        m_currentDistance = len;
        m_currentDistanceT = len;
        m_fAngleDesireY = CMathX.GetEualrAngleFormDirection(m_vDirectionMove).Y;
        // Starts the turn toward the new heading, which then runs alongside the movement.
        isTurnto = false;
    }

    public void Charge(Vector3 p, float speed, float ready)
    {
        StartRush(ref p);
        rushReadyTime = ready;
        m_isCharge = true;
        m_ChargeSpeed = speed;
        var mt = moveTransform;
        if (mt == null) return;
        var pos = mt.Position;
        m_vDirectionMove = Dir(pos, p);
        // The casts cut off fractions, so 4.2 and 4.9 count as the same place. The distance is
        // then 0, and the charge ends on the first tick after its ready time.
        if ((int)pos.X == (int)p.X && (int)pos.Z == (int)p.Z)
        {
            m_vDirectionPos = pos;
            m_currentDistance = 0f;
        }
        else
        {
            m_vDirectionPos = p;
            m_currentDistance = Vector3.Distance(pos, p);
        }
        // LookAt faces the target at once, so a gradual turn still under way is dropped.
        isTurnto = true;
        mt.LookAt(m_vDirectionPos);
    }

    public void StopCharge()
    {
        // Stopping early does not leave the body where it is: EndRush puts it on the charge's
        // target and runs the callback.
        m_isCharge = false;
        EndRush(true);
    }

    public void BePushed(Vector3 p, float speed, float ready)
    {
        StartRush(ref p);
        pushReadyTime = ready;
        m_isBePushed = true;
        m_BePushedSpeed = speed;
        var mt = moveTransform;
        if (mt == null) return;
        m_vDirectionPos = p;
        // There is no LookAt here, so a pushed unit is not turned toward where it is thrown.
        m_vDirectionMove = Dir(mt.Position, p);
        m_currentDistance = Vector3.Distance(mt.Position, p);
    }

    void StartRush(ref Vector3 p)
    {
        p.Y = CSceneManager.getFloorY(p.X, p.Z);
        m_isMoveStop = true;
        // The waypoints are dropped, so an interrupted path run does not resume after the rush.
        m_PathList.Clear();
    }

    void EndRush(bool stopTrail)
    {
        m_currentDistance = 0f;
        m_vDirectionPos.Y = CSceneManager.getFloorY(m_vDirectionPos.X, m_vDirectionPos.Z);
        var mt = moveTransform;
        // Lands exactly on the target, which removes any overshoot of the last step. Callers lower
        // their state flag first, because CallBack may give a run order that setMotionRun would
        // otherwise refuse.
        if (mt != null) mt.Position = m_vDirectionPos;
        if (stopTrail) this.stopTrail();
        CallBack();
    }

    public void Jump(Vector3 p, float pHight, float pJumpDuraction, float ready)
    {
        // A height of exactly 0 is taken as not given and replaced by the floor height.
        if (p.Y == 0f) p.Y = CSceneManager.getFloorY(p.X, p.Z);
        m_isMoveStop = true;
        jumpReadyTime = ready;
        jumpStartTime = Time.RealtimeSinceStartup;
        jumpDuraction = pJumpDuraction;
        m_PathList.Clear();
        m_isJump = true;
        var mt = moveTransform;
        if (mt == null) return;
        var pos = mt.Position;
        m_vDirectionPos = p;
        m_vDirectionMove = Dir(pos, p);
        m_currentDistance = Vector3.Distance(pos, p);
        isTurnto = true;
        // Looks at the target on the body's own level, so a jump up or down does not pitch it.
        mt.LookAt(new Vector3(p.X, pos.Y, p.Z));
        m_startPos = pos;
        m_overPos = p;
        // The middle control point is the halfway point raised by pHight: from height 0 to height
        // 2 with 3 it lies at height 4.
        m_middlePos = (pos + p) / 2f + new Vector3(0f, pHight, 0f);
    }

    static Vector3 Dir(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 0f ? d / len : Vector3.Zero;
    }

    public void MoveComplete()
    {
        m_currentDistance = 0f;
        m_currentDistanceT = 0f;
        m_isMoveStop = true;
        isTurnto = true;
        // Makes the same tick send the idle report. CallBack comes last, so a run started there
        // lowers this flag again and the report is left out.
        isIdle = true;
        pausePoint = Vector3.Zero;
        CallBack();
    }

    public void setPause(bool value) => pause = value;

    /// <summary>
    /// Halts without MoveComplete: no callback, no idle report, and the waypoints stay.
    /// </summary>
    public void setStay() => m_isMoveStop = true;

    public void setAngleDesireY(float angle)
    {
        m_fAngleDesireY = angle;
        isTurnto = false;
    }

    public void setAngleDesireY(Vector3 angles) => setAngleDesireY(angles.Y);

    // ---- riding and transformation ----

    public void upHorse(CAvatar horse)
    {
        if (m_transform == null || horse == null || horse.m_transform == null) return;
        // Without a "ride_position" node the rider sits on the horse's root.
        var seat = Util.GetTarnsformByName(horse.m_transform, "ride_position");
        m_transform.SetParent(seat ?? horse.m_transform, false);
        m_transform.LocalPosition = Vector3.Zero;
        m_transform.LocalRotation = Quaternion.Identity;
        // From here on orders move the horse, and the rider is carried along as its child. The
        // controller is copied once, so the horse's must be assigned before mounting.
        m_moveTransform = horse.m_transform;
        m_moveController = horse.moveMotion.m_characterController;
        isInHorse = true;
    }

    public void downHorse()
    {
        Detach();
        isInHorse = false;
    }

    public void upHuanshen(CAvatar shape)
    {
        if (m_transform == null || shape == null || shape.m_transform == null) return;
        // Works like mounting, but keeps the local rotation and leaves isInHorse alone, so reports
        // stay those of a unit on foot.
        m_transform.SetParent(shape.m_transform, false);
        m_transform.LocalPosition = Vector3.Zero;
        m_moveTransform = shape.m_transform;
        m_moveController = shape.moveMotion.m_characterController;
    }

    public void downHuanshen() => Detach();

    void Detach()
    {
        // Keeps the world position while leaving the parent, so the unit stays where it was
        // carried.
        if (m_transform != null) m_transform.SetParent(null, true);
        m_moveTransform = m_transform;
        m_moveController = m_characterController;
    }

    // ---- trail ----

    public void setTrail(float r, float g, float b, float a, float intervalTime, float lifeTime, float fadeTime, float updateTime)
    {
        // Component and material are set up on the first call; later calls change only the
        // settings.
        if (trail == null || !trail)
        {
            if (m_transform == null) return;
            trail = m_transform.GameObject.GetComponent<PelmoraGhostTrail>() ?? m_transform.GameObject.AddComponent<PelmoraGhostTrail>();
            var shader = WorldServices.Assets.LoadShader(TrailShaderSpec) as Shader;
            trail.ghostMaterial = shader != null ? new Material(shader) : new Material("PelmoraGhostTrail");
        }
        trail.intervalTime = intervalTime;
        trail.lifeTime = lifeTime;
        trail.fadeTime = fadeTime;
        trail.ghostMaterial?.SetColor("_TintColor", new Color(r, g, b, a));
        trail.openGhostTrail = true;
    }

    public void stopTrail()
    {
        if (trail != null && trail) trail.openGhostTrail = false;
    }

    // ---- the tick ----

    public void onUpdate()
    {
        var mt = moveTransform;
        // Turning is independent of the movement state, so it also works for a standing unit.
        if (mt != null && !isTurnto) TurnStep(mt);
        // At most one state advances per tick, with charge before push, jump and run.
        if (m_isCharge) ChargeStep();
        else if (m_isBePushed) PushStep();
        else if (m_isJump) JumpStep();
        else if (!m_isMoveStop) RunStep();
        // Comes after the steps, so a run finished in this tick is reported in it.
        if (isIdle) IdleReport();
        if (isParallelGround) GroundTilt();
    }

    void TurnStep(Transform mt)
    {
        float d = MathF.Abs(mt.EulerAngles.Y - m_fAngleDesireY);
        // Within 0.2 degrees, or at an exact multiple of 360, the turn is done and the small rest
        // is left.
        if (d > 0.2f && d % 360f != 0f)
        {
            var want = MathUtil.Euler(0f, m_fAngleDesireY, 0f);
            // Each tick covers a share of the remaining angle, for example 0.2 of it at 0.02
            // seconds and speed 10, so the turn slows toward its end.
            mt.Rotation = MathUtil.Slerp(mt.Rotation, want, Time.DeltaTime * m_rotateSpeed);
        }
        else isTurnto = true;
    }

    float HorizontalDistance(Vector3 p)
    {
        var mt = moveTransform!;
        var pos = mt.Position;
        m_TmpVec2A = new Vector2(pos.X, pos.Z);
        m_TmpVec2B = new Vector2(p.X, p.Z);
        float d = Vector2.Distance(m_TmpVec2A, m_TmpVec2B);
        // Less than 0.1 counts as arrived, so callers can compare with 0. Height plays no part.
        return d < 0.1f ? 0f : d;
    }

    void RunStep()
    {
        if (moveTransform == null) return;
        if (pause)
        {
            // A paused run finishes the segment it is on and then waits at its waypoint.
            if (HorizontalDistance(m_vDirectionPos) == 0f || m_currentDistance <= 0f) return;
            // The smaller value stops the body at the waypoint instead of past it.
            float ps = MathF.Min(m_step, m_currentDistance);
            if (Move(m_vDirectionMove * ps))
            {
                m_currentDistance -= ps;
                m_moveDistance -= ps;
            }
            return;
        }

        // Measured straight to the last waypoint, not along the path.
        float d = HorizontalDistance(endPoint);
        if (d <= m_stopDis || m_moveDistance <= 0f)
        {
            // The own player or its shape first asks for a further target. If there is one, the
            // run is not completed: no callback and no idle report.
            if (IsMyselfOrShape() && AskNextStep()) return;
            MoveComplete();
            return;
        }

        float s = QuantisedStep(Time.DeltaTime * moveSpeed, m_currentDistanceT);
        // Keeps the last step from passing the end point.
        s = MathF.Min(s, d);
        m_step = s;

        // When the rest of the segment fits into one step, the next segment starts from the
        // present position, so a corner is cut by at most that step. With 0.05 left and a step of
        // 0.2 the body heads for the next waypoint now.
        if (m_currentDistance <= s && m_PathList.Count > 0)
        {
            var next = m_PathList[0];
            m_PathList.RemoveAt(0);
            StartSegment(moveTransform.Position, next);
        }

        // The distances fall only if the body moved, so a run without a controller stays open
        // instead of finishing on the spot.
        if (Move(m_vDirectionMove * s))
        {
            m_currentDistance -= s;
            m_moveDistance -= s;
        }
    }

    /// <summary>The raw step made to cover a segment in a whole number of equal steps (the count
    /// rounded to the nearest, a tie to the even count, at least one).</summary>
    public static float QuantisedStep(float raw, float segment)
    {
        // A zero step would divide by zero and is returned as it is. Otherwise a segment of 1 with
        // a raw step of 0.3 gives 3.33, rounded to 3 steps of 0.333; a segment of 0.1 rounds to 0
        // and is taken in one step of 0.1.
        if (raw == 0f || segment % raw == 0f) return raw;
        float n = MathF.Round(segment / raw, MidpointRounding.ToEven);
        return segment / MathF.Max(n, 1f);
    }

    /// <summary>Moves the moved body by v and snaps it to a floor within 1.0 of its height; false
    /// (nothing changes) without a moved transform or controller.</summary>
    public bool Move(Vector3 v)
    {
        var mt = moveTransform;
        if (mt == null || m_moveController == null) return false;
        var p = mt.Position + v;
        float h = CSceneManager.getFloorYMoveHeight(p.X, p.Z, p.Y);
        // At height 5 a floor at 5.8 is followed, while one at 6.5 is ignored and the height stays
        // 5.
        if (MathF.Abs(h - p.Y) <= 1.0f) p.Y = h;
        mt.Position = p;
        m_currentPos = p;
        return true;
    }

    void ChargeStep()
    {
        // The tick that brings the ready time to zero still waits; movement starts on the one
        // after.
        if (rushReadyTime > 0f) { rushReadyTime -= Time.DeltaTime; return; }
        if (m_currentDistance <= 0f)
        {
            m_isCharge = false;
            EndRush(true);
            return;
        }
        float dt = Time.DeltaTime;
        // Counted down whether or not Move succeeds, unlike in RunStep, so a charge that cannot
        // move still comes to its end.
        m_currentDistance -= dt * m_ChargeSpeed;
        Move(m_vDirectionMove * (dt * m_ChargeSpeed));
        // Default look for a unit that has no trail yet. An existing trail keeps its settings and
        // is only reopened, since stopTrail closes it after each charge.
        if (trail == null || !trail) setTrail(0.85f, 0.2f, 0.1f, 0.8f, 0.02f, 0.35f, 0.3f, 0f);
        if (trail != null && trail) trail.openGhostTrail = true;
    }

    void PushStep()
    {
        if (pushReadyTime > 0f) { pushReadyTime -= Time.DeltaTime; return; }
        if (m_currentDistance <= 0f)
        {
            m_isBePushed = false;
            // A push does not open a trail, so it leaves one that is there alone.
            EndRush(false);
            return;
        }
        float dt = Time.DeltaTime;
        m_currentDistance -= dt * m_BePushedSpeed;
        Move(m_vDirectionMove * (dt * m_BePushedSpeed));
    }

    void JumpStep()
    {
        if (jumpReadyTime > 0f) { jumpReadyTime -= Time.DeltaTime; return; }
        var mt = moveTransform;
        if (m_currentDistance <= 0f)
        {
            m_isJump = false;
            m_currentDistance = 0f;
            if (m_vDirectionPos.Y == 0f) m_vDirectionPos.Y = CSceneManager.getFloorY(m_vDirectionPos.X, m_vDirectionPos.Z);
            if (mt != null) mt.Position = m_vDirectionPos;
            CallBack();
            return;
        }
        if (mt == null) return;
        // Measured before this tick's move. The tick that finds the body on its target writes 0,
        // and the following tick lands it and runs the callback.
        m_currentDistance = Vector3.Distance(mt.Position, m_overPos);
        // Progress comes from the clock, not from summed frame times; a duration of 0 or less goes
        // straight to the end of the arc.
        float t = jumpDuraction > 0f ? (Time.RealtimeSinceStartup - jumpStartTime) / jumpDuraction : 1f;
        t = MathUtil.Clamp01(t);
        var p = CMathX.GetBezierPoint(m_startPos, m_middlePos, m_overPos, t);
        // Written directly, without the floor snap of Move, which could pull the arc down to the
        // ground.
        mt.Position = p;
        m_currentPos = p;
    }

    void GroundTilt()
    {
        var mt = moveTransform;
        if (mt == null) return;
        var n = CSceneManager.getNormalYByRay(mt.Position);
        // A zero normal gives no slope to align to, so the rotation is kept.
        if (n == Vector3.Zero) return;
        // The double cross product lays the forward direction onto the ground plane: with normal
        // (0,1,0), forward (0,0.6,0.8) becomes (0,0,0.8).
        var fwd = Vector3.Cross(n, Vector3.Cross(mt.Forward, n));
        // Looking almost straight along the normal leaves no usable heading.
        if (fwd.LengthSquared() < 1e-8f) return;
        var want = MathUtil.LookRotation(fwd, n);
        mt.Rotation = MathUtil.Lerp(mt.Rotation, want, lerpPSpeed * Time.DeltaTime);
    }

    // ---- the own player and the scripts ----

    bool IsMyself()
    {
        // Reads g_instance directly, so asking does not create a manager; without one no unit
        // counts as the own player.
        var me = CAvatarManager.g_instance?.m_myselfAvatar;
        return me != null && me && me.uid == uid;
    }

    bool IsMyselfOrShape()
    {
        if (IsMyself()) return true;
        var shape = CAvatarManager.g_instance?.m_myHsAvatar;
        return shape != null && shape && shape.uid == uid;
    }

    static bool AskNextStep()
    {
        // A pending click target is asked for first, and the joystick only when there is none.
        if (COnClick.g_Instance != null && COnClick.g_Instance && COnClick.g_Instance.HasNextTarget()) return true;
        var joy = CJoySystem.getInstance();
        return joy != null && joy.HasNextTarget();
    }

    void RunReport(string? pActionName)
    {
        // A rider is reported before its mount, and the mount only while it is registered. On foot
        // a walk without a name is sent as "walk", a named run as an action, and a run without a
        // name as a plain run.
        if (isInHorse)
        {
            Report(m_otherRideRunStr, uid);
            if (CAvatarManager.g_instance?.GetCAvatar(hUid) != null) Report(m_otherRunStr, hUid);
        }
        else if (isWalk) Report(m_otherActionStr, uid, pActionName ?? "walk");
        else if (!string.IsNullOrEmpty(pActionName)) Report(m_otherActionStr, uid, pActionName);
        else Report(m_otherRunStr, uid);
    }

    void IdleReport()
    {
        // Lowered first, for the own player too, so each stop is handled once.
        isIdle = false;
        if (IsMyself()) return;
        // A rider without a current animation falls through to the plain idle report.
        if (m_animationMotion?.CurrentAnimation != null && isInHorse)
        {
            Report(m_otherRideIdleStr, uid);
            if (CAvatarManager.g_instance?.GetCAvatar(hUid) != null) Report(m_otherIdleStr, hUid);
        }
        else Report(m_otherIdleStr, uid);
    }

    // The ids go to the scripts boxed; the unit's own id is boxed once.
    object? _boxedUid;

    object Boxed(uint id)
    {
        if (id != uid) return id;
        // Boxed again when uid has changed since the last report. Other ids, such as the mount's,
        // are boxed on each call.
        if (_boxedUid is not uint b || b != uid) _boxedUid = uid;
        return _boxedUid;
    }

    void Report(string fn, uint id)
    {
        // The argument arrays are reused, so the next report overwrites their contents.
        _args1[0] = Boxed(id);
        WorldServices.Scripts.Call(fn, _args1);
    }

    void Report(string fn, uint id, string action)
    {
        _args2[0] = Boxed(id);
        _args2[1] = action;
        WorldServices.Scripts.Call(fn, _args2);
    }
}

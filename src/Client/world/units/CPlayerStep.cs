// Own-player path stepping: hands the own player's path to its movement, cuts the path into send
// points 2.0 apart, and late in every frame reports the next send point to "ava_move.send" once
// the unit is within 0.5 (in x-z) of the one reported last, so the scripts can tell the server
// where the player is heading. While a path runs it calls "ava_move.UpdateMove" once a frame;
// the unit's arrival (its movement stopping) ends the run.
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
using Scripting;

namespace Client.World;

public class CPlayerStep
{
    public const string SendFunction = "ava_move.send";
    public const string UpdateFunction = "ava_move.UpdateMove";
    public const string NoAvatarError = "CPlayerStep.setAvatar():Avatar is Null";
    public const string NoCachedPathError = "CPlayerStep : can not find path from cache by id = ";

    public static CPlayerStep? g_instance;

    public bool isCallLua = true;
    public Vector3 endPos;
    public CAvatar? m_Avatar;
    public Transform? m_Transform;
    public List<Vector3> sendPath = new();
    /// <summary>The current path (the list the caller handed in), or null before the first.</summary>
    public List<Vector3>? movePath;
    public Vector3 targetPos;
    public Vector3 targetPosLast;
    public Vector3 temPos;
    public Vector3 prePos;
    public bool isRun;
    public float distance = 2f;
    public float tempDisToEnd;
    /// <summary>The last report: "pos_send" (the point × 100) and "pos_org" (the point).</summary>
    public readonly Dictionary<string, Vector3> data = new(StringComparer.Ordinal) { ["pos_send"] = Vector3.Zero, ["pos_org"] = Vector3.Zero };
    public Vector2 nextPos, tarPos;
    public const int NEAR_RANGE = 1;

    // Whether targetPos names a send point (a point at the origin is a point like any other).
    bool m_hasTarget;
    ScriptTable? m_table;
    readonly object?[] m_sendArgs = new object?[1];
    static readonly object?[] s_noArgs = [];

    public static CPlayerStep getInstance() => g_instance ??= new CPlayerStep();

    public List<Vector3>? MovePath => movePath;

    public void SetAvatar(CAvatar? avatar)
    {
        if (avatar == null || !avatar)
        {
            DB.LogError(NoAvatarError);
            return;
        }
        m_Avatar = avatar;
        m_Transform = avatar.Transform;
        prePos = m_Transform.Position;
    }

    public CAvatar? GetAvatar() => m_Avatar;

    public void release()
    {
        m_Avatar = null;
        m_Transform = null;
    }

    // ---- starting a path ----

    public void APathMove(int cacheId, float pDis, Vector3 pPos)
    {
        var path = CAPathUtil.GetCachePath(cacheId);
        if (path == null || path.Count == 0)
        {
            Debug.LogError(NoCachedPathError + cacheId);
            return;
        }
        APathMove(path, pDis, pPos);
    }

    public void APathMove(List<Vector3>? points, float pDis, Vector3 pPos)
    {
        var list = points ?? new List<Vector3>();
        aPathMove(list, pDis, pPos);
        endPos = list.Count > 0 ? list[^1] : Vector3.Zero;
    }

    public void APathMoveByEnd(Vector3 end, float pDis, Vector3 pPos)
    {
        aPathMove(new List<Vector3> { end }, pDis, pPos);
        endPos = end;
    }

    void aPathMove(List<Vector3> points, float pDis, Vector3 pPos)
    {
        // The stepper's own current list handed back is a new path of the same points, not one
        // that the clear below would empty.
        if (ReferenceEquals(points, movePath)) points = new List<Vector3>(points);
        ClearPath();
        movePath = points;
        if (points.Count == 0) return;
        isRun = true;
        tempDisToEnd = pDis;

        CutSendPoints(points);
        targetPos = targetPosLast = sendPath[0];
        m_hasTarget = true;

        float budget = Vector3.Distance(pPos, points[0]);
        for (int i = 1; i < points.Count; i++) budget += Vector3.Distance(points[i - 1], points[i]);
        m_Avatar?.moveMotion.setMovePath(points, tempDisToEnd, budget);
    }

    /// <summary>Every path point is a send point; between them send points lie every 2.0 along the polyline.</summary>
    void CutSendPoints(List<Vector3> points)
    {
        var p1 = m_Transform != null && m_Transform ? m_Transform.Position : points[0];
        int i = 0;
        while (true)
        {
            var p2 = points[i];
            float d = Vector3.Distance(p1, p2);
            if (d > distance)
            {
                temPos = p1 + Vector3.Normalize(p2 - p1) * distance;
                sendPath.Add(temPos);
                p1 = temPos;
                continue;
            }
            sendPath.Add(p2);
            if (++i >= points.Count) break;
            p1 = p2;
        }
    }

    public void ClearPath()
    {
        isRun = false;
        targetPosLast = targetPos = Vector3.Zero;
        m_hasTarget = false;
        movePath?.Clear();
        sendPath.Clear();
    }

    public void WaitPath(bool wait)
    {
        if (m_Avatar != null && m_Avatar) m_Avatar.moveMotion.pause = wait;
    }

    // ---- the late tick ----

    public void onUpdate()
    {
        var unit = m_Transform;
        if (m_hasTarget && sendPath.Count > 0 && unit != null && unit)
        {
            var pos = unit.Position;
            nextPos = new Vector2(pos.X, pos.Z);
            tarPos = new Vector2(targetPos.X, targetPos.Z);
            if (Vector2.Distance(nextPos, tarPos) < 0.5f)
            {
                var motion = m_Avatar?.moveMotion;
                if (motion == null || !motion.pause)
                {
                    targetPosLast = targetPos;
                    targetPos = sendPath[0];
                    sendPath.RemoveAt(0);
                    sendMove(targetPos, false);
                }
                else if (targetPos != motion.pausePoint)
                {
                    targetPosLast = targetPos;
                    targetPos = motion.pausePoint;
                    sendMove(targetPos, false);
                }
            }
        }
        // The unit has arrived (its movement stopped): the run is over.
        if (isRun && m_Avatar != null && m_Avatar && m_Avatar.moveMotion.IsMoveStop) isRun = false;
        if (isRun && isCallLua) WorldServices.Scripts.Call(UpdateFunction, s_noArgs);
    }

    /// <summary>Reports a point when it lies at least 0.2 from the point of the last attempt (a
    /// jump farther than a step is reported too), or always with the force flag.</summary>
    public void sendMove(Vector3 p, bool pSend)
    {
        float d = Vector3.Distance(prePos, p);
        if (d >= distance / 10f || pSend)
        {
            var send = p * 100f;
            data["pos_send"] = send;
            data["pos_org"] = p;
            m_table ??= WorldServices.Scripts.NewTable();
            if (m_table != null)
            {
                m_table.Set("pos_send", send);
                m_table.Set("pos_org", p);
                m_sendArgs[0] = m_table;
            }
            else m_sendArgs[0] = data;
            WorldServices.Scripts.Call(SendFunction, m_sendArgs);
        }
        prePos = p;
    }
}

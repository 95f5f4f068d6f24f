// The one registry of the units in the scene, keyed by unsigned 32-bit uid. Creations wait in a
// queue until the own player has been requested and start one a frame; server moves (hundredths of
// a world unit) are snapped to the centre of their walk cell and applied in the same frame's pass;
// removals wait out their delay and go back to the instance pool. One dynamic and one static unit
// a frame are checked for visibility, and a few player units for their layer and mesh. Ticked by
// the per-frame driver's main tick; everything runs on the main thread.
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
/// Units pass through three stages here. CreateAvatar queues a request, onUpdate hands it to
/// LoadAvatar, and the asset service answers in LoadFinish, which enters the unit through
/// RegisterAvatar. From then on m_dicAvatar finds it by uid, while its place in the dynamic or the
/// static uid list decides which rotating check visits it. RemoveAvatar takes it out of the
/// registry at once and parks it in m_listRemove, where RemovePass counts down and pools it. The
/// checks keep cursors into the uid lists across frames, so each one tests its cursor against the
/// current length before use.
/// </summary>
public class CAvatarManager
{
    public const string NoAssetPathError = "LoadAvatar error, because asset path is null ";
    public const string LoadFinishedFunction = "ava_base.LoadAvatarFinished";

    public static CAvatarManager? g_instance;

    public Dictionary<uint, CAvatar> m_dicAvatar = new();
    public List<dataMove> m_listMove = new();
    public List<dataMove> m_freeListMove = new();
    public List<CAvatarData> m_listCreate = new();
    public List<CAvatar> m_listRemove = new();
    /// <summary>
    /// Uids visited by the dynamic checks, in order of registration and with the own player among
    /// them. A registered unit can be missing here, since ClearAvatars empties the list but keeps
    /// some units.
    /// </summary>
    public List<uint> m_listAvatarUid = new();
    public List<uint> m_listStaticAvatarUid = new();
    /// <summary>
    /// Opens the creation queue in onUpdate. It is set when the own player is requested, not when
    /// it has loaded, and the clears leave it set.
    /// </summary>
    public bool m_isCreateMySelf;
    public CAvatar? m_myselfAvatar;
    public CAvatar? m_mypetAvatar;
    public CAvatar? m_myHsAvatar;
    public Dictionary<uint, CAvatar> m_mySummon = new();
    public dataMove? m_tmpMoveData;
    public CAvatar? m_tmpMoveAvatar;
    public Vector3 tmpPos;
    public int m_tickCheck;
    public int m_tickCheckStatic;
    public int m_tickCheckPlayer;
    public int m_tickCheckElement;
    public Vector2 m_tmpPos2A, m_tmpPos2B, m_tmpPos2AStatic, m_tmpPos2BStatic;
    public bool isCheckAvatarElement;
    public bool isCheckAvatarHide;

    /// <summary>
    /// One delegate kept for every load, so that passing the method does not allocate a new one
    /// each time.
    /// </summary>
    readonly EVENT_ELEMENT_LOAD _loadFinish;
    /// <summary>
    /// Shared buffer for uids picked in one walk and removed in a second. ForgetOwnReferences
    /// refills it, so a loop that can reach RemovePass must not enumerate it directly.
    /// </summary>
    readonly List<uint> _scratchUids = new();
    readonly object?[] _finishArgs = new object?[2];

    public CAvatarManager() { _loadFinish = LoadFinish; }

    public static CAvatarManager getInstance() => g_instance ??= new CAvatarManager();

    /// <summary>
    /// Tests both the reference and the engine's own bool, first for the component and then for its
    /// object, because a reference can outlast the engine object behind it.
    /// </summary>
    static bool Alive(CAvatar? a) => a != null && a && a.GameObject != null && a.GameObject;

    // ---- own player, pet, transformation, summons ----

    public void SetMyself(CAvatar? avatar)
    {
        m_myselfAvatar = avatar;
        var cam = CamCtrl.Live;
        if (cam != null) cam.Enabled = true;
    }

    /// <summary>
    /// Gives null when the stored reference fails the engine's bool test, so callers need one null
    /// check.
    /// </summary>
    public CAvatar? GetMyself() => m_myselfAvatar != null && m_myselfAvatar ? m_myselfAvatar : null;
    public void SetMyPet(CAvatar? avatar) => m_mypetAvatar = avatar;
    public CAvatar? GetMyPet() => m_mypetAvatar;
    public void SetMyHuanshen(CAvatar? avatar) => m_myHsAvatar = avatar;
    public CAvatar? GetMyHuanshen() => m_myHsAvatar;

    /// <summary>
    /// The first unit under a uid stays; adding the same uid again changes nothing.
    /// </summary>
    public void AddMySummon(uint uid, CAvatar avatar) => m_mySummon.TryAdd(uid, avatar);
    public void RemoveMySummon(uint uid) => m_mySummon.Remove(uid);
    public Dictionary<uint, CAvatar> GetMySummons() => m_mySummon;

    public bool IsHaveCAvatar(uint uid) => m_dicAvatar.ContainsKey(uid);

    public CAvatar? GetCAvatar(uint uid) => m_dicAvatar.TryGetValue(uid, out var a) ? a : null;

    // ---- creation ----

    public void CreateMyself(CAvatarData data)
    {
        // Set before the load and whatever its outcome, so other creations start even if this one
        // has no asset path. The own player itself does not go through the queue.
        m_isCreateMySelf = true;
        data.isMyself = true;
        LoadAvatar(data);
    }

    public void CreateAvatar(CAvatarData data) => m_listCreate.Add(data);

    /// <summary>
    /// Lists the uid without loading anything. It has to come before the unit's load, because
    /// LoadAvatar reads the list for the cache flag and RegisterAvatar reads it to choose the
    /// rotation.
    /// </summary>
    public void CreateStaticAvatar(uint uid) => m_listStaticAvatarUid.Add(uid);

    public void ClearStaticAvatar()
    {
        foreach (var uid in m_listStaticAvatarUid)
        {
            var a = GetCAvatar(uid);
            // Goes straight to the pool, without the delay or the effect recycling of RemovePass.
            if (Alive(a)) WorldServices.Assets.CacheGameObject(a!.GameObject.Name, a.GameObject, true);
        }
        m_listStaticAvatarUid.Clear();
    }

    public void LoadAvatar(CAvatarData data)
    {
        if (string.IsNullOrEmpty(data.assetPath))
        {
            // The request ends here and is not retried, since onUpdate has already taken it off
            // the queue.
            Debug.LogError(NoAssetPathError);
            return;
        }
        // The checked path is written back into the data, and that same object comes back to
        // LoadFinish as param.
        data.assetPath = WorldServices.Assets.CheckAsset(data.assetPath);
        bool cache = false;
        // For static units, the own player, pets, teleports, horses and summons the asset service
        // decides about caching; other units pass false.
        if (m_listStaticAvatarUid.Contains(data.uid) || data.isMyself
            || data.avaType is (int)AvatarType.PET or (int)AvatarType.TELEPORT or (int)AvatarType.HORSE or (int)AvatarType.SUMMON)
            cache = WorldServices.Assets.IsCacheAvatar();
        WorldServices.Assets.LoadAsyn(data.assetPath, _loadFinish, true, cache, data, true);
    }

    public void LoadFinish(string assetName, object? obj, object? param)
    {
        // A load that brings no live object, or comes back without its creation data, ends
        // silently.
        if (obj is not GameObject go || !go || param is not CAvatarData data) return;
        // An object that already carries the component keeps it, so a second one is not added.
        var avatar = go.GetComponent<CAvatar>() ?? go.AddComponent<CAvatar>();
        // Interface models get the component and nothing more: no registration, position or script
        // call.
        if (data.isUI) return;
        go.SetActive(true);
        // Registration comes before placing, because a duplicate has already gone back to the pool
        // when this returns false.
        if (!RegisterAvatar(data.uid, data.avaType, avatar)) return;

        // posX and posZ are used as world units, without the division by 100 and the cell snap
        // that MoveAvatar applies.
        tmpPos = new Vector3(data.posX, CSceneManager.getFloorY(data.posX, data.posZ), data.posZ);
        avatar.Transform.Position = tmpPos;
        if (data.isMyself) avatar.Transform.SetParent(null, true);
        else WorldServices.Assets.AddUsingGoContainer(go);
        if (data.isInitCapsule) avatar.SetCapsuleController(1);
        avatar.SetLayer(avatar.mLayer);
        avatar.initPoint();
        _finishArgs[0] = avatar;
        _finishArgs[1] = data;
        WorldServices.Scripts.Call(LoadFinishedFunction, _finishArgs);
        // Emptied after the call so the reused array does not keep the unit and its data
        // reachable.
        _finishArgs[0] = _finishArgs[1] = null;
        // Tested after the script call, which may have removed the unit. Dynamic units start on
        // the hidden layer and wait for a rotating check to show them. For the own player that is
        // ChangePlayerWall, because CheckDynamicVisibility skips it.
        if (m_listAvatarUid.Contains(data.uid) && avatar && avatar.GameObject)
            UtilGameObject.ChangeLayerRecursively(avatar.GameObject, LayerMask.NameToLayer("AvatarHide"));
    }

    /// <summary>Registers a loaded unit; false when the uid is taken: the new object then goes back
    /// to the pool at once and the load ends there (the registered unit stays).</summary>
    public bool RegisterAvatar(uint uid, int type, CAvatar avatar)
    {
        if (m_dicAvatar.ContainsKey(uid))
        {
            DB.LogWarning("CAvatarManager: uid " + uid + " is already registered; the new " + avatar.GameObject.Name + " goes back to the pool");
            // Effects are recycled before pooling, as in RemovePass, so the pooled object does not
            // carry them along.
            ClearEffect(avatar);
            WorldServices.Assets.CacheGameObject(avatar.GameObject.Name, avatar.GameObject, true);
            return false;
        }
        m_dicAvatar[uid] = avatar;
        avatar.avatarUid = uid;
        avatar.avatarType = type;
        // A uid listed as static stays out of the dynamic list, so a unit is not driven by both
        // visibility checks.
        if (!m_listStaticAvatarUid.Contains(uid)) m_listAvatarUid.Add(uid);
        return true;
    }

    public void ClearEffect(CAvatar avatar)
    {
        if (Alive(avatar)) WorldServices.Assets.RecycleEffects(avatar.GameObject, false);
    }

    /// <summary>A copy of the registered unit's object (the own player's when the uid is not
    /// registered) at the origin; null when there is no such unit.</summary>
    public GameObject? GetAvatarClone(uint uid)
    {
        var a = GetCAvatar(uid) ?? GetMyself();
        if (!Alive(a)) return null;
        var copy = EngineObject.Instantiate(a!.GameObject);
        copy.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return copy;
    }

    public void SetElementData(CAvatarElementData data)
    {
        var a = GetCAvatar(data.avatarID);
        // Data for an unknown uid, or for a unit without an updater, is dropped.
        if (a?.avatarElementUpdate != null) a.avatarElementUpdate.SetData(data);
    }

    // ---- moves ----

    /// <summary>Queues a server move: x and z in hundredths of a world unit, snapped to the centre
    /// of their walk cell; y is the floor there.</summary>
    public void MoveAvatar(uint uid, Vector3 position, float dis, string? actionName)
    {
        dataMove rec;
        // Records are reused: MovePass returns each one to the free list, so new ones are made
        // only when that list is empty.
        if (m_freeListMove.Count > 0)
        {
            rec = m_freeListMove[0];
            m_freeListMove.RemoveAt(0);
        }
        else rec = new dataMove();
        // 1250 becomes 12.5. The incoming Y is ignored, and the floor height is read at the
        // unsnapped x and z, before NormalizeGrid runs.
        float x = position.X / 100f, z = position.Z / 100f;
        float y = CSceneManager.getFloorY(x, z);
        var p = UtilVector.NormalizeGrid(new Vector3(x, y, z));
        rec.setData(uid, p, dis, actionName);
        m_listMove.Add(rec);
    }

    void MovePass()
    {
        // The count is fixed up front. setMotionRun can call scripts, and a move they queue
        // meanwhile lands behind this range and waits for the next frame.
        int count = m_listMove.Count;
        for (int i = 0; i < count; i++)
        {
            m_tmpMoveData = m_listMove[i];
            m_tmpMoveAvatar = GetCAvatar(m_tmpMoveData.uid);
            // A move for an unknown or dead unit is dropped, but its record is still recycled
            // below. Two moves for one unit are applied in the order they arrived.
            if (Alive(m_tmpMoveAvatar))
                m_tmpMoveAvatar!.moveMotion.setMotionRun(m_tmpMoveData.pos, m_tmpMoveData.dis, false, m_tmpMoveData.actionName);
            m_freeListMove.Add(m_tmpMoveData);
        }
        if (count > 0) m_listMove.RemoveRange(0, count);
        m_tmpMoveData = null;
        m_tmpMoveAvatar = null;
    }

    // ---- removal ----

    public void RemoveAvatar(uint uid, float delay)
    {
        var me = GetMyself();
        // The own player is refused here; ClearMyself is the way to remove it.
        if (me != null && me.uid == uid) return;
        if (!m_dicAvatar.TryGetValue(uid, out var a)) return;
        if (Alive(a)) QueueRemoval(a, delay);
        // The uid is free at once, even while the old object waits out its delay, so a new unit
        // can be registered under it meanwhile.
        m_dicAvatar.Remove(uid);
        m_listAvatarUid.Remove(uid);
    }

    void QueueRemoval(CAvatar a, float delay)
    {
        // Call this on the main thread: RemovePass and the clears walk the list without taking the
        // lock.
        lock (m_listRemove)
        {
            // Stops the run and drops its callback uncalled, so a leaving unit does not report an
            // arrival.
            a.moveMotion.reset();
            a.removeDeley = delay;
            m_listRemove.Add(a);
        }
    }

    void RemovePass()
    {
        float dt = Time.DeltaTime;
        // Walked backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = m_listRemove.Count - 1; i >= 0; i--)
        {
            var a = m_listRemove[i];
            if (!Alive(a))
            {
                m_listRemove.RemoveAt(i);
                continue;
            }
            // The delay is tested before it is reduced. With 1.0 and frames of 0.4 it goes 0.6,
            // 0.2, -0.2, and the fourth pass pools the unit; a delay of 0 is pooled on the first.
            if (a.removeDeley <= 0f)
            {
                var go = a.GameObject;
                // The scale is put back before pooling, so the next user of the object does not
                // inherit it.
                go.Transform.LocalScale = Vector3.One;
                ClearEffect(a);
                // Names starting with "ava_m_M", matched with case, pass false as the last
                // argument; other names pass true.
                WorldServices.Assets.CacheGameObject(go.Name, go, !go.Name.StartsWith("ava_m_M", StringComparison.Ordinal));
                ForgetOwnReferences(a);
                m_listRemove.RemoveAt(i);
            }
            else a.removeDeley -= dt;
        }
    }

    /// <summary>A pooled unit is no longer the own pet, transformation or a summon.</summary>
    void ForgetOwnReferences(CAvatar a)
    {
        if (ReferenceEquals(m_mypetAvatar, a)) m_mypetAvatar = null;
        if (ReferenceEquals(m_myHsAvatar, a)) m_myHsAvatar = null;
        if (m_mySummon.Count == 0) return;
        _scratchUids.Clear();
        // Compared by reference, not by uid, because the uid may already belong to a newer unit.
        foreach (var (id, s) in m_mySummon)
            if (ReferenceEquals(s, a)) _scratchUids.Add(id);
        foreach (var id in _scratchUids) m_mySummon.Remove(id);
    }

    // ---- clears ----

    public void ClearMyself()
    {
        var me = m_myselfAvatar;
        if (me == null) return;
        uint uid = me.uid;
        // Queued directly, since RemoveAvatar refuses the own uid. The object is pooled by the
        // next RemovePass.
        if (m_dicAvatar.TryGetValue(uid, out var entry) && Alive(entry)) QueueRemoval(entry, 0f);
        m_dicAvatar.Remove(uid);
        m_listAvatarUid.Remove(uid);
        m_myselfAvatar = null;
    }

    public void ClearAvatars()
    {
        var me = m_myselfAvatar;
        // Without an own player nothing is cleared, not even the creation queue.
        if (me == null) return;
        m_listCreate.Clear();
        // Units already waiting lose their remaining delay, so the next RemovePass pools them.
        foreach (var a in m_listRemove) a.removeDeley = 0f;
        uint myUid = me.uid, horse = me.horseUid;
        _scratchUids.Clear();
        foreach (var (uid, a) in m_dicAvatar)
        {
            // The own player, its horse and live units marked isDontDestroy stay registered.
            if (uid == myUid || uid == horse || (Alive(a) && a.isDontDestroy)) continue;
            _scratchUids.Add(uid);
        }
        foreach (var uid in _scratchUids) RemoveAvatar(uid, 0f);
        m_listAvatarUid.Clear();
        // The units that stay leave the rotating checks: one still hidden would stay hidden.
        int hide = LayerMask.NameToLayer("AvatarHide");
        foreach (var a in m_dicAvatar.Values)
        {
            if (!Alive(a) || a.GameObject.Layer != hide) continue;
            a.mIsVisible = true;
            int normal = a.mLayerInt;
            // Layers run from 0 to 31. The cast turns -1 into 4294967295, so one comparison
            // rejects both ends.
            if ((uint)normal <= 31u) UtilGameObject.ChangeLayerRecursively(a.GameObject, normal);
        }
    }

    public void ClearAllAvatarsImmediate()
    {
        // Goes first because RemoveAvatar would refuse the own uid. The loop below then also takes
        // units marked isDontDestroy.
        ClearMyself();
        m_listCreate.Clear();
        foreach (var a in m_listRemove) a.removeDeley = 0f;
        _scratchUids.Clear();
        _scratchUids.AddRange(m_dicAvatar.Keys);
        // Works on a copy, because RemovePass inside the loop can reach ForgetOwnReferences, which
        // clears and refills _scratchUids.
        foreach (var uid in _scratchUids.ToArray())
        {
            RemoveAvatar(uid, 0f);
            RemovePass();
        }
        m_myselfAvatar = null;
        m_listAvatarUid.Clear();
    }

    // ---- the per-frame pass ----

    public void onUpdate()
    {
        RemovePass();
        if (m_isCreateMySelf && m_listCreate.Count > 0)
        {
            var data = m_listCreate[0];
            // Taken off before the load, so a request that fails does not block the queue.
            m_listCreate.RemoveAt(0);
            LoadAvatar(data);
        }
        MovePass();
        CheckDynamicVisibility();
        CheckStaticVisibility();
        // Called three times a frame on one cursor, so up to three units of the own player's type
        // are refreshed, against one in CheckDynamicVisibility.
        ChangePlayerWall();
        ChangePlayerWall();
        CheckPlayerElement();
        ChangePlayerWall();
    }

    static bool Following(out CamCtrl? cam)
    {
        cam = CamCtrl.Live;
        // True implies a camera, which is why callers may use cam! after it.
        return cam != null && cam.isFollow;
    }

    void CheckDynamicVisibility()
    {
        var me = GetMyself();
        if (me == null || m_listAvatarUid.Count == 0) return;
        // Removals can shorten the list between frames, so the cursor is wrapped before it is
        // used. With 60 units a full round takes 60 frames.
        if (m_tickCheck >= m_listAvatarUid.Count) m_tickCheck = 0;
        uint uid = m_listAvatarUid[m_tickCheck++];
        var a = GetCAvatar(uid);
        if (!Alive(a) || ReferenceEquals(a, me)) return;
        var t = a!.Transform;
        if (Following(out var cam))
        {
            var mp = me.Transform.Position;
            var up = t.Position;
            // Both positions are floored to whole units, so 10.9 and 15.1 are 5 apart. X and Z are
            // compared separately, which makes the visible area a square.
            m_tmpPos2A = new Vector2(MathF.Floor(mp.X), MathF.Floor(mp.Z));
            m_tmpPos2B = new Vector2(MathF.Floor(up.X), MathF.Floor(up.Z));
            bool near = MathF.Abs(m_tmpPos2A.X - m_tmpPos2B.X) <= cam!.m_activeDisOfAvatar
                        && MathF.Abs(m_tmpPos2A.Y - m_tmpPos2B.Y) <= cam.m_activeDisOfAvatar;
            // With isCheckAvatarHide off, distance is ignored and the unit is shown.
            bool visible = near || !isCheckAvatarHide;
            a.mIsVisible = visible;
            int target = visible ? a.mLayerInt : LayerMask.NameToLayer("AvatarHide");
            // The layer is compared first, so the object tree is walked only on a change.
            if ((uint)target <= 31u && a.GameObject.Layer != target) UtilGameObject.ChangeLayerRecursively(a.GameObject, target);
        }
        else if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
    }

    void CheckStaticVisibility()
    {
        if (m_listStaticAvatarUid.Count == 0) return;
        if (m_tickCheckStatic >= m_listStaticAvatarUid.Count) m_tickCheckStatic = 0;
        uint uid = m_listStaticAvatarUid[m_tickCheckStatic++];
        var a = GetCAvatar(uid);
        if (!Alive(a)) return;
        var go = a!.GameObject;
        if (Following(out var cam))
        {
            var me = GetMyself();
            if (me == null) return;
            var mp = me.Transform.Position;
            var up = a.Transform.Position;
            m_tmpPos2AStatic = new Vector2(MathF.Floor(mp.X), MathF.Floor(mp.Z));
            m_tmpPos2BStatic = new Vector2(MathF.Floor(up.X), MathF.Floor(up.Z));
            bool visible = MathF.Abs(m_tmpPos2AStatic.X - m_tmpPos2BStatic.X) <= cam!.m_activeDisOfStaticAvatar
                           && MathF.Abs(m_tmpPos2AStatic.Y - m_tmpPos2BStatic.Y) <= cam.m_activeDisOfStaticAvatar;
            a.mIsVisible = visible;
            // Static units are switched on and off as whole objects, not moved to a layer, and
            // isCheckAvatarHide has no say. Without a following camera they are switched on.
            if (go.ActiveSelf != visible) go.SetActive(visible);
        }
        else if (!go.ActiveSelf) go.SetActive(true);
    }

    void ChangePlayerWall()
    {
        var me = GetMyself();
        if (me == null || m_listAvatarUid.Count == 0) return;
        if (m_tickCheckPlayer >= m_listAvatarUid.Count) m_tickCheckPlayer = 0;
        while (m_tickCheckPlayer < m_listAvatarUid.Count)
        {
            uint uid = m_listAvatarUid[m_tickCheckPlayer++];
            // Unregistered uids and units of another type are passed over within the same call.
            // Reaching the end of the list ends the call, and the next one starts from the front.
            if (!m_dicAvatar.TryGetValue(uid, out var a) || a.uType != me.uType) continue;
            // A unit that matches by type but is hidden or on "Wall" still uses up this call.
            if (uid == 0 || !Alive(a) || !a.mIsVisible || a.mLayer == "Wall") return;
            if (Following(out _))
            {
                int layer = a.mLayerInt;
                if ((uint)layer <= 31u && a.GameObject.Layer != layer) UtilGameObject.ChangeLayerRecursively(a.GameObject, layer);
            }
            else if (a.Transform.LocalScale != Vector3.One) a.Transform.LocalScale = Vector3.One;
            return;
        }
    }

    void CheckPlayerElement()
    {
        var me = GetMyself();
        if (!isCheckAvatarElement || me == null || m_listAvatarUid.Count == 0) return;
        if (m_tickCheckElement >= m_listAvatarUid.Count) m_tickCheckElement = 0;
        while (m_tickCheckElement < m_listAvatarUid.Count)
        {
            uint uid = m_listAvatarUid[m_tickCheckElement++];
            if (uid == me.uid || !m_dicAvatar.TryGetValue(uid, out var a) || a.uType != me.uType) continue;
            if (uid == 0 || !Alive(a) || !a.mIsVisible) return;
            var r = a.skinnedMeshRenderer;
            // Parts are merged only for a unit whose renderer has no mesh yet, so a call does at
            // most one merge.
            if (r != null && r.SharedMesh == null && a.avatarElementUpdate != null) a.avatarElementUpdate.MergePart();
            return;
        }
    }
}

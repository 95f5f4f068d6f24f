/*
 * Checks how CAvatarManager creates, moves, hides and removes units. Calls such as CreateAvatar,
 * MoveAvatar and RemoveAvatar queue work that onUpdate carries out, so tests count passes, mostly
 * through StepPasses. Queued creations wait for the own player, which is why tests call env.Myself
 * before expecting units. The environment records asset requests, pooled objects, script calls and
 * logs, and the assertions read those records next to the manager's own lists. Passes do not move
 * engine time; a test that needs a delta steps the driver.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class AvatarManagerTests
{
    [Fact]
    public void Creations_wait_for_the_own_player_then_start_one_a_frame_in_order()
    {
        using var env = new WorldTestEnv();
        env.Ground(2f);
        var reg = CAvatarManager.getInstance();
        reg.CreateAvatar(env.Request(7, "ava_m_a", 3.5f, 4.5f));
        reg.CreateAvatar(env.Request(8, "ava_m_b", 5.5f, 6.5f));
        // Three passes without an own player request nothing, yet the two queued creations are
        // kept for later.
        StepPasses(reg, 3);
        Assert.Empty(env.Assets.Requests);

        var me = env.Myself();
        // The own player is requested at once, without a pass and ahead of the units queued before
        // it.
        Assert.Equal(["ava_p_me"], env.Assets.Requests);
        StepPasses(reg, 1);
        Assert.Equal(["ava_p_me", "ava_m_a"], env.Assets.Requests);
        StepPasses(reg, 1);
        Assert.Equal(["ava_p_me", "ava_m_a", "ava_m_b"], env.Assets.Requests);

        var a = reg.GetCAvatar(7)!;
        // The height comes from the ground at 2, the other two coordinates from the request.
        Assert.Equal(new Vector3(3.5f, 2f, 4.5f), a.Transform.Position);
        Assert.Equal(7u, a.moveMotion.uid);
        Assert.Equal((int)AvatarType.MONSTER, a.avatarType);
        Assert.NotNull(a.characterController);
        Assert.Equal([1u, 7u, 8u], reg.m_listAvatarUid);
        // Dynamic units start hidden until their visibility turn; the report names unit and request.
        var finished = env.Scripts.Of(CAvatarManager.LoadFinishedFunction).ToList();
        // Reports come in creation order with the own player first; argument 0 is the unit and
        // argument 1 its request.
        Assert.Equal(3, finished.Count);
        Assert.Same(a, finished[1][0]);
        Assert.Equal(7u, ((CAvatarData)finished[1][1]!).uid);
        Assert.True(((CAvatarData)finished[0][1]!).isMyself);
        Assert.Equal(WorldLayers.AvatarHide, a.GameObject.Layer);
        Assert.Equal("Bip001 Head", a.headTransform.Name);
        Assert.Same(me, reg.GetMyself());
    }

    /// <summary>
    /// The duplicate's model is still loaded, then found to clash with the registered uid and put
    /// into the pool inactive. The two reports are those of the own player and of the first unit.
    /// </summary>
    [Fact]
    public void A_second_unit_for_a_registered_uid_is_pooled_and_never_reported()
    {
        using var env = new WorldTestEnv();
        env.Ground(0f);
        var reg = CAvatarManager.getInstance();
        env.Myself();
        reg.CreateAvatar(env.Request(7, "ava_m_a", 3.5f, 4.5f));
        reg.CreateAvatar(env.Request(7, "ava_m_dup", 9.5f, 9.5f));
        StepPasses(reg, 2);
        var first = reg.GetCAvatar(7)!;
        Assert.Equal("ava_m_a", first.GameObject.Name);
        var pooled = Assert.Single(env.Assets.Pooled);
        Assert.Equal("ava_m_dup", pooled.Key);
        Assert.False(pooled.Go.ActiveSelf);
        Assert.Equal(2, env.Scripts.Of(CAvatarManager.LoadFinishedFunction).Count());
        Assert.Equal([1u, 7u], reg.m_listAvatarUid);
    }

    [Fact]
    public void Server_moves_are_snapped_to_cell_centres_and_run_in_the_same_pass()
    {
        using var env = new WorldTestEnv();
        env.Ground(1.5f);
        var reg = CAvatarManager.getInstance();
        env.Myself();
        reg.CreateAvatar(env.Request(7, "ava_m_a", 3.5f, 4.5f));
        StepPasses(reg, 1);
        // Coordinates arrive in hundredths of a cell: 1234 is 12.34, cell 12, centre 12.5, and
        // 5678 gives 56.5. The height 77 is replaced by the ground's 1.5.
        reg.MoveAvatar(7, new Vector3(1234, 77, 5678), 0.5f, null);
        // No unit has uid 99. The record is queued all the same, dropped in the pass and recycled,
        // which makes the free list hold 2.
        reg.MoveAvatar(99, new Vector3(100, 0, 100), 0f, null);
        // Read before the pass, while the record still belongs to this move. Nothing should hold
        // on to a record after its pass, since a later move refills the same object.
        var queued = reg.m_listMove[0];
        Assert.Equal(new Vector3(12.5f, 1.5f, 56.5f), queued.pos);
        reg.onUpdate();
        var mm = reg.GetCAvatar(7)!.moveMotion;
        Assert.False(mm.IsMoveStop);
        Assert.Equal(new Vector3(12.5f, 1.5f, 56.5f), mm.moveTarget);
        Assert.Empty(reg.m_listMove);
        Assert.Equal(2, reg.m_freeListMove.Count);
        // Two records were handled but one run was started, as the unknown uid has no unit to run.
        Assert.Single(env.Scripts.Of("ava_action.RunWithOther"));
        // Records are recycled: the next move takes one from the free list.
        reg.MoveAvatar(7, new Vector3(500, 0, 500), 0f, "skill");
        Assert.Same(queued, reg.m_listMove[0]);
    }

    [Fact]
    public void Removal_waits_out_its_delay_and_drops_the_own_references()
    {
        using var env = new WorldTestEnv(delta: 0.2f);
        env.Ground(0f);
        var reg = CAvatarManager.getInstance();
        env.Myself();
        reg.CreateAvatar(env.Request(7, "ava_m_a", 3.5f, 4.5f));
        reg.CreateAvatar(env.Request(8, "ava_m_Mboss", 5.5f, 4.5f));
        reg.CreateAvatar(env.Request(9, "ava_n_pet", 6.5f, 4.5f));
        StepPasses(reg, 3);
        var a = reg.GetCAvatar(7)!;
        var pet = reg.GetCAvatar(9)!;
        reg.SetMyPet(pet);
        reg.AddMySummon(9, pet);
        // A second summon under the same uid does not replace the first.
        reg.AddMySummon(9, a); // an existing entry stays

        reg.RemoveAvatar(1, 0f); // the own player is removed only by ClearMyself
        reg.RemoveAvatar(7, 0.5f);
        reg.RemoveAvatar(8, 0f);
        reg.RemoveAvatar(9, 0f);
        // A removed uid is gone from lookups at once, even though its model still waits out the
        // delay.
        Assert.False(reg.IsHaveCAvatar(7));
        Assert.True(reg.IsHaveCAvatar(1));
        Assert.Equal([1u], reg.m_listAvatarUid);

        // One step sets the delta to 0.2, and every later pass in this test uses it again.
        env.Driver.Step(); // time moves on: delta 0.2
        reg.onUpdate();
        // The pass walks the list from its last entry.
        Assert.Equal(["ava_n_pet", "ava_m_Mboss"], env.Assets.Pooled.Select(p => p.Key));
        Assert.True(env.Assets.Pooled[1].Go.ActiveSelf); // "ava_m_M" models stay active
        Assert.False(env.Assets.Pooled[0].Go.ActiveSelf);
        // Pooling unit 9 also drops it as pet and as summon, so no caller is handed a pooled unit.
        Assert.Null(reg.GetMyPet());
        Assert.Empty(reg.GetMySummons());
        // 0.5 - 0.2 - 0.2 = 0.1 > 0; the fourth pass finds it at or below 0.
        reg.onUpdate();
        reg.onUpdate();
        // A pass tests the remaining delay before it subtracts: the passes see 0.5, 0.3, 0.1 and
        // then -0.1. Subtracting first would pool the unit one pass earlier.
        Assert.Equal(2, env.Assets.Pooled.Count);
        reg.onUpdate();
        Assert.Equal(3, env.Assets.Pooled.Count);
        Assert.Same(a.GameObject, env.Assets.Pooled[2].Go);
        Assert.Empty(reg.m_listRemove);
    }

    [Fact]
    public void Clears_spare_the_own_player_its_mount_and_kept_units_and_show_them_again()
    {
        using var env = new WorldTestEnv();
        env.Ground(0f);
        var reg = CAvatarManager.getInstance();
        reg.ClearAvatars(); // no own player: nothing
        var me = env.Myself();
        foreach (uint id in new uint[] { 5, 6, 7 }) reg.CreateAvatar(env.Request(id, "ava_m_" + id, id + 0.5f, 3.5f));
        StepPasses(reg, 3);
        // Marks unit 5 as the own player's mount; unit 6 is spared by its own flag, which leaves 7
        // to be cleared.
        me.horseUid = 5;
        reg.GetCAvatar(6)!.isDontDestroy = true;
        // Still queued when the clear comes, so it is dropped without being loaded.
        reg.CreateAvatar(env.Request(20, "ava_m_late", 1, 1));
        Assert.Equal(WorldLayers.AvatarHide, reg.GetCAvatar(6)!.GameObject.Layer);

        reg.ClearAvatars();
        Assert.Empty(reg.m_listCreate);
        Assert.Equal([1u, 5u, 6u], reg.m_dicAvatar.Keys.Order());
        // The uid list is emptied although three units stay in the dictionary, so after a clear
        // the two no longer match.
        Assert.Empty(reg.m_listAvatarUid);
        Assert.Equal(WorldLayers.Avatar, reg.GetCAvatar(6)!.GameObject.Layer);
        Assert.Equal(WorldLayers.Avatar, me.GameObject.Layer);
        // ClearAvatars only marks unit 7 for removal; it reaches the pool in the next pass.
        reg.onUpdate();
        Assert.Equal(["ava_m_7"], env.Assets.Pooled.Select(p => p.Key));

        // Unlike ClearAvatars, this spares nobody and needs no pass to finish.
        reg.ClearAllAvatarsImmediate();
        Assert.Null(reg.GetMyself());
        Assert.Empty(reg.m_dicAvatar);
        // Every waiting unit, the own player included, is back in the pool when the call returns.
        Assert.Equal(["ava_m_5", "ava_m_6", "ava_m_7", "ava_p_me"], env.Assets.Pooled.Select(p => p.Key).Order());
        Assert.Empty(reg.m_listRemove);
    }

    [Fact]
    public void The_visibility_check_hides_far_units_one_a_frame_while_the_camera_follows()
    {
        using var env = new WorldTestEnv();
        env.Ground(0f);
        var cam = new GameObject("cam").AddComponent<CamCtrl>();
        // The limit is inclusive and counted in cells from the own player: 3 away is hidden, 2 is
        // shown.
        cam.m_activeDisOfAvatar = 2;
        var reg = CAvatarManager.getInstance();
        reg.isCheckAvatarHide = true;
        var me = env.Myself(1, 10.5f, 10.5f);
        reg.CreateAvatar(env.Request(7, "ava_m_a", 13.5f, 10.5f));
        // The cursor checks one registered unit a pass, so with two units each gets its turn every
        // second pass.
        StepPasses(reg, 1); // cursor: checks uid 1 (own, skipped)
        var a = reg.GetCAvatar(7)!;
        reg.onUpdate(); // uid 7: 3 cells away
        Assert.False(a.mIsVisible);
        Assert.Equal(WorldLayers.AvatarHide, a.GameObject.Layer);
        // x = 12.2 lies in cell 12, two from the own player's cell 10. The layer changes on unit
        // 7's next turn, not on the move itself.
        a.Transform.Position = new Vector3(12.2f, 0, 10.5f);
        reg.onUpdate(); // uid 1
        reg.onUpdate(); // uid 7: 2 cells away
        Assert.True(a.mIsVisible);
        Assert.Equal(WorldLayers.Avatar, a.GameObject.Layer);
    }

    [Fact]
    public void A_request_without_asset_path_is_refused_with_the_logged_error()
    {
        using var env = new WorldTestEnv();
        // With a uid but no path, the request ends in a logged error before anything is asked of
        // the asset loader.
        CAvatarManager.getInstance().CreateMyself(new CAvatarData { uid = 3 });
        Assert.True(env.Logged(LogType.Error, CAvatarManager.NoAssetPathError));
        Assert.Empty(env.Assets.Requests);
    }

    /// <summary>
    /// Runs manager passes alone; engine time and components do not advance, so delays shrink by
    /// the delta last set.
    /// </summary>
    static void StepPasses(CAvatarManager reg, int n)
    {
        for (int i = 0; i < n; i++) reg.onUpdate();
    }
}

using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class SceneQueryTests
{
    /// <summary>A stored grid on "map": w x h cells, walkable unless listed, heights by cell.</summary>
    static SceneGridDrawer StoredGrid(int w, int h, Func<int, int, float>? height = null, Func<int, int, int>? walkable = null, Func<int, int, int>? region = null)
    {
        var map = new GameObject("map");
        var d = map.AddComponent<SceneGridDrawer>();
        var walk = new int[w, h];
        var hs = new float[w, h];
        var rs = new int[w, h];
        for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
            {
                walk[x, z] = walkable?.Invoke(x, z) ?? 1;
                hs[x, z] = height?.Invoke(x, z) ?? 0f;
                rs[x, z] = region?.Invoke(x, z) ?? 0;
            }
        d.InitGridWalkable(walk);
        d.InitGridHeight(hs);
        d.InitGridRegion(rs);
        return d;
    }

    [Fact]
    public void Floor_heights_come_from_the_grid_unless_it_stores_0_or_1()
    {
        using var env = new WorldTestEnv();
        env.Ground(0.25f);
        Assert.Equal(0.25f, CSceneManager.getFloorY(3.5f, 3.5f)); // no grid: the ray
        StoredGrid(10, 10, (x, z) => x == 2 ? 5.5f : x == 3 ? 1f : 0f);
        Assert.Equal(5.5f, CSceneManager.getFloorY(2.5f, 0.5f));
        Assert.Equal(0.25f, CSceneManager.getFloorY(3.5f, 0.5f)); // stored 1: measured
        Assert.Equal(0.25f, CSceneManager.getFloorY(4.5f, 0.5f)); // stored 0: measured
        Assert.Equal(0f, CSceneManager.getInstance().getFloorYByConfig(12.5f, 0.5f)); // no cell
        // No height given (0): the stored height; a known height always gets the ray.
        Assert.Equal(5.5f, CSceneManager.getFloorYMoveHeight(2.5f, 1.5f, 0f));
        Assert.Equal(0.25f, CSceneManager.getFloorYMoveHeight(2.5f, 1.5f, 3f));
    }

    [Fact]
    public void The_ray_cache_keeps_its_quirks_zero_entries_and_the_first_answer_under_a_bridge()
    {
        using var env = new WorldTestEnv();
        env.Ground(0.5f);
        env.Ground(3f, 4, 6, 4, 6, "bridge");
        var s = CSceneManager.getInstance();
        // (0, 0) matches a zero entry of the fresh ring: 0 without a ray.
        Assert.Equal(0f, s.getFloorYByHeight(0f, 0f, 10f));
        // Under the bridge from below, then from above: the first answer stays while in the ring.
        Assert.Equal(0.5f, s.getFloorYByHeight(5f, 5f, 1f));
        Assert.Equal(0.5f, s.getFloorYByHeight(5f, 5f, 10f));
        Assert.Equal(3f, s.getFloorYByJoy(5f, 5f, 10f));
        // Nine more points fill the ring; the eleventh different point overwrites the oldest entry.
        for (int i = 1; i <= 10; i++) s.getFloorYByHeight(20f + i, 20f, 1f);
        Assert.Equal(3f, s.getFloorYByHeight(5f, 5f, 10f));
        // A miss is stored as -99 and never served: the next query casts again.
        Assert.Equal(CSceneManager.DOWN_MIN, s.getFloorYByHeight(500f, 500f, 1f));
        env.Ground(2f, 499, 501, 499, 501, "late");
        Assert.Equal(2f, s.getFloorYByHeight(500f, 500f, 3f));
        Assert.True(s.isSlopeLimitByEnd(new Vector3(0, 0.5f, 0), new Vector3(900, 0, 900), 1f));
        Assert.False(s.isSlopeLimitByEnd(new Vector3(0, 0.5f, 0), new Vector3(1, 0, 1), 1f));
        Assert.Equal(Vector3.UnitY, CSceneManager.getNormalYByRay(new Vector3(1, 5, 1)));
    }

    [Fact]
    public void Cell_queries_check_both_coordinates()
    {
        using var env = new WorldTestEnv();
        var d = StoredGrid(4, 3, walkable: (x, z) => x == 1 && z == 0 ? 7 : 1, region: (x, z) => x + 10 * z);
        Assert.NotNull(d.GetGridNode(0, 3)); // the stored grid's flat index reaches cell (1, 0)
        Assert.Equal(0, CSceneManager.getWalkable(0.5f, 3.5f));
        Assert.Equal(7, CSceneManager.getWalkable(1.5f, 0.5f));
        Assert.Equal(21, CSceneManager.getRegionIndex(1.5f, 2.5f));
        Assert.Equal(4, CSceneManager.getMapWidth());
        Assert.Equal(3, CSceneManager.getMapHeight());
    }

    [Fact]
    public void Way_points_take_every_elemLen_th_short_segment_and_cut_long_ones()
    {
        var three = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) };
        Assert.Equal([new Vector3(0, 0, 0)], CSceneManager.NavWays(three, 2, 5));
        var longOne = new List<Vector3> { new(0, 0, 0), new(0, 0, 7), new(1, 0, 7) };
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 6), new Vector3(0, 0, 7)], CSceneManager.NavWays(longOne, 1, 3));
    }

    [Fact]
    public void The_memory_policy_collects_on_its_periods_and_once_per_1800_frames_on_low_memory()
    {
        using var env = new WorldTestEnv();
        var s = CSceneManager.getInstance();
        s.SetLuaGCInterval(2, 100);
        s.SetGCInterval(0); // ignored
        env.Scripts.Memory = 50;
        env.Driver.Step(2);
        s.onUpdate();
        Assert.Equal(0, env.Scripts.Collections);
        env.Scripts.Memory = 200;
        env.Driver.Step(2);
        s.onUpdate();
        Assert.Equal(1, env.Scripts.Collections);
        Application.RaiseLowMemory();
        Assert.Equal(1, env.Assets.Sweeps);
        Assert.True(env.Logged(LogType.Log, "gc all on lowMemory"));
        env.Driver.Step(1800);
        Application.RaiseLowMemory();
        Assert.Equal(1, env.Assets.Sweeps);
        env.Driver.Step();
        Application.RaiseLowMemory();
        Assert.Equal(2, env.Assets.Sweeps);
    }
}

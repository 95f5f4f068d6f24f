using System.Numerics;
using CAStar;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class WalkGridTests
{
    // Rows are z from 0 upwards, columns x. '.' floor, '#' wall, 'p' portal cell, digits: region.
    static NodeGrid Grid(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var walk = new int[w, h];
        var height = new float[w, h];
        var region = new int[w, h];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                char c = rows[z][x];
                walk[x, z] = c == '#' ? 0 : 1;
                region[x, z] = c is >= '0' and <= '9' ? c - '0' : 0;
                height[x, z] = c == 'h' ? 1f : 0f;
            }
        var grid = CAStar.CAPathGrid.GetInstance();
        Assert.Equal("", grid.InitGrid(w, h, walk, height, region));
        return new NodeGrid(grid);
    }

    sealed record NodeGrid(CAStar.CAPathGrid Nodes);

    static Vector3 C(int x, int z) => new(x + 0.5f, 0, z + 0.5f);

    [Fact]
    public void The_line_test_rasterises_both_cells_between_each_column()
    {
        var cells = CAPathFloyd.bresenhamNodes(new Vector2(3.5f, 2.5f), new Vector2(8.5f, 4.5f)).ToList();
        Assert.Equal(new Vector2[]
        {
            new(3.5f, 2.5f), new(4.5f, 2), new(4.5f, 3), new(5.5f, 3), new(5.5f, 4), new(6.5f, 3), new(6.5f, 4),
            new(7.5f, 4), new(7.5f, 5), new(8.5f, 4.5f),
        }, cells);
        // A steep line walks z and swaps back; ends off the cell centres still end.
        Assert.Equal(new Vector2[] { new(0.5f, 0.5f), new(1, 1.5f), new(1.5f, 2.5f) },
            CAPathFloyd.bresenhamNodes(new Vector2(0.5f, 0.5f), new Vector2(1.5f, 2.5f)));
        var odd = CAPathFloyd.bresenhamNodes(new Vector2(0.3f, 0.5f), new Vector2(4.1f, 0.5f));
        Assert.Equal(new Vector2(4.1f, 0.5f), odd[^1]);
        Assert.Equal(8, odd.Count); // x = 1.3, 2.3, 3.3, two cells each, and the ends
    }

    [Fact]
    public void Smoothing_keeps_the_first_and_the_last_two_points_and_refuses_walls_beside_the_line()
    {
        using var env = new WorldTestEnv();
        Grid("..........", "..........");
        var straight = Enumerable.Range(0, 10).Select(x => C(x, 0)).ToList();
        Assert.Equal([C(0, 0), C(8, 0), C(9, 0)], CAPathFloyd.Floyd(straight.ToList()));
        Assert.Equal([C(0, 0), C(1, 0)], CAPathFloyd.Floyd([C(0, 0), C(1, 0)]));

        // A wall in row 1 at x = 4: a line along z + 0.5 visits rows 0 and 1, so no shortcut crosses x = 4.
        Grid("..........", "....#.....");
        Assert.Equal([C(0, 0), C(3, 0), C(4, 0), C(8, 0), C(9, 0)], CAPathFloyd.Floyd(straight.ToList()));
        // A portal or a step of 1.0 refuses a shortcut as a wall does.
        Grid("..........", "....h.....");
        Assert.Equal([C(0, 0), C(3, 0), C(4, 0), C(8, 0), C(9, 0)], CAPathFloyd.Floyd(straight.ToList()));
    }

    [Fact]
    public void Path_requests_cross_regions_by_portal_and_the_cache_gives_each_path_once()
    {
        using var env = new WorldTestEnv();
        // Region 1 on the left, region 2 on the right, a wall between; one portal from (2, 1) to (6, 1).
        var g = Grid("111#222", "111#222", "111#222");
        g.Nodes.SetItemJump(2, 1, 6, 1, true);
        Assert.True(CAPathUtil.IsSameRegion(C(0, 0), C(2, 2)));
        int id = CAPathUtil.CalculateAPath(0, 0, 0, 6, 0, 2, true);
        Assert.Equal(0, id);
        var path = CAPathUtil.GetCachePath(0);
        Assert.NotNull(path);
        Assert.Equal(C(2, 1), path![^1]); // ends at the portal cell
        Assert.Null(CAPathUtil.GetCachePath(0));
        Assert.Equal(1, CAPathUtil.CalculateAPath(0, 0, 0, 6, 0, 2, true));
        // Without a route between the regions: -1.
        Grid("111#222", "111#222");
        Assert.Equal(-1, CAPathUtil.CalculateAPath(0, 0, 0, 6, 0, 1, true));
        // From a blocked cell the path starts at its first walkable neighbour (x - 1, z - 1 first).
        Grid("......", ".#....", "......");
        Assert.Equal(new Vector3(0, 0, 0), CAPathUtil.getNeibourhood(new Vector3(1, 0, 1)));
        int fromBlocked = CAPathUtil.CalculateAPath(1, 0, 1, 4, 0, 1, true);
        Assert.Equal(C(1, 0), CAPathUtil.GetCachePath(fromBlocked)![0]);
    }

    [Fact]
    public void The_path_cache_is_bounded()
    {
        using var env = new WorldTestEnv();
        Grid("....");
        for (int i = 0; i < CAPathUtil.CacheLimit + 10; i++) Assert.Equal(i, CAPathUtil.CalculateAPath(0, 0, 0, 3, 0, 0, true));
        Assert.Equal(CAPathUtil.CacheLimit, CAPathUtil.mCacheDic.Count);
        Assert.Null(CAPathUtil.GetCachePath(0));
        Assert.NotNull(CAPathUtil.GetCachePath(CAPathUtil.CacheLimit + 9));
    }

    static GameObject StoredMap(int w, int h, Func<int, int, int> walk)
    {
        var map = new GameObject("map");
        var d = map.AddComponent<SceneGridDrawer>();
        var cells = new int[w, h];
        for (int x = 0; x < w; x++) for (int z = 0; z < h; z++) cells[x, z] = walk(x, z);
        d.InitGridWalkable(cells);
        return map;
    }

    [Fact]
    public void Sampling_refuses_a_grid_larger_than_its_buffers_and_samples_a_level_once()
    {
        using var env = new WorldTestEnv();
        env.Ground(0.5f);
        StoredMap(30, 20, (x, z) => x == 3 && z == 4 ? 0 : 2);
        var pg = Client.World.CAPathGrid.getInstance();
        pg.InitGridCache(20, 20);
        pg.InitGrid();
        Assert.True(env.Logged(LogType.Error, "larger than the sample buffers"));
        Assert.Null(pg.sceName);

        pg.walkables = null; pg.heights = null; pg.regions = null;
        pg.InitGridCache(64, 64);
        pg.InitGrid();
        Assert.True(env.Logged(LogType.Log, Client.World.CAPathGrid.InitOk));
        Assert.True(pg.IsWall(3, 4));
        Assert.True(pg.IsWalkable(new Vector3(3.99f, 0, 7.01f)));
        Assert.Equal(new Vector3(3.5f, 0.5f, 7.5f), pg.getItem(3, 7)!.pos);
        Assert.Equal(30007, pg.getItem(3, 7)!.id);
        Assert.False(pg.IsWall(40, 4));
        Assert.False(pg.IsWalkable(40, 4));

        // Entering the same level again: the grid stays and the portals set up again are listed once.
        pg.SetItemJump(1, 1, 5, 5, true);
        var node = pg.getItem(1, 1);
        pg.InitGrid();
        pg.SetItemJump(1, 1, 5, 5, true);
        Assert.Same(node, pg.getItem(1, 1));
        Assert.Single(CAStar.CAPathGrid.GetInstance().GetJumpPointByRegion(0));
        Assert.Equal(new Vector3(5, 0, 5), pg.GetRandomPosition(5, 0, 5, 0));
    }

    [Fact]
    public void Dynamic_walls_follow_units_on_the_wall_layer_and_old_marks_outside_the_window_go()
    {
        using var env = new WorldTestEnv();
        env.Ground(0f);
        StoredMap(100, 100, (_, _) => 1);
        var pg = Client.World.CAPathGrid.getInstance();
        pg.InitGridCache(100, 100);
        pg.InitGrid();
        var reg = CAvatarManager.getInstance();
        var me = env.Myself(1, 40.7f, 5.2f);
        reg.CreateAvatar(env.Request(7, "ava_m_block", 45.5f, 5.5f));
        reg.CreateAvatar(env.Request(8, "ava_m_far", 90.5f, 90.5f));
        reg.onUpdate();
        reg.onUpdate();
        foreach (uint id in new uint[] { 7, 8 }) reg.GetCAvatar(id)!.ChangeLayer("Wall");

        pg.UpdateDynamicWalls();
        Assert.Equal((22, 0, 58, 23), (pg.zStartX, pg.zStartZ, pg.zEndX, pg.zEndZ));
        var nodes = CAStar.CAPathGrid.GetInstance();
        Assert.Equal(7u, nodes.GetItem(45, 5)!.uid);
        Assert.True(nodes.GetItem(90, 90)!.isWall);
        Assert.False(nodes.GetItem(40, 5)!.isWall); // the own player is not on the wall layer

        // The far unit walks on: its old cell, outside the window, is cleared.
        reg.GetCAvatar(8)!.Transform.Position = new Vector3(80.5f, 0, 80.5f);
        pg.UpdateDynamicWalls();
        Assert.False(nodes.GetItem(90, 90)!.isWall);
        Assert.Equal(0u, nodes.GetItem(90, 90)!.uid);
        Assert.True(nodes.GetItem(80, 80)!.isWall);
        Assert.True(nodes.GetItem(45, 5)!.isWall);
        Assert.Null(CAStar.CAPathFindPath.GetInstance().FindingPathWithoutFloyd(C(40, 5), C(45, 5)));
    }
}

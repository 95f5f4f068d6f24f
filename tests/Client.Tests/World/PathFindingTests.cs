using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using CAStar;
using CAPathFindPath = CAStar.CAPathFindPath;
using CAPathGrid = CAStar.CAPathGrid;
using Engine;
using Xunit;

public class PathFindingTests
{
    // Rows are y (world z) from 0 upwards, columns are x. '.' floor, '#' static wall,
    // 'd' dynamic wall, a digit: floor at that height, '^' floor at 0.99, 'h' floor at 1.0.
    private static CAPathGrid MakeGrid(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var walk = new int[w, h];
        var height = new float[w, h];
        var region = new int[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                char c = rows[y][x];
                walk[x, y] = c == '#' ? 0 : 1;
                height[x, y] = c switch { '^' => 0.99f, 'h' => 1.0f, >= '0' and <= '9' => c - '0', _ => 0f };
            }
        var grid = new CAPathGrid(new NodePool(0));
        Assert.Equal("", grid.InitGrid(w, h, walk, height, region));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (rows[y][x] == 'd') grid.ChangeItemWall(x, y, true);
        return grid;
    }

    private static List<(int, int)>? Cells(List<Vector3>? path)
        => path?.Select(p => ((int)p.X, (int)p.Z)).ToList();

    private static Vector3 C(int x, int y) => new(x + 0.5f, 0, y + 0.5f);

    [Theory]
    [InlineData(0, 0, 3, 1, 34)]
    [InlineData(0, 0, 4, 0, 40)]
    [InlineData(0, 0, 3, 3, 42)]
    [InlineData(5, 2, 1, 4, 48)]
    [InlineData(2, 2, 2, 2, 0)]
    public void Grid_distance_mixes_diagonal_and_straight_steps(int x1, int y1, int x2, int y2, int expected)
        => Assert.Equal(expected, NodeItem.GetDistanceNodes(x1, y1, x2, y2));

    [Fact]
    public void Straight_and_diagonal_runs_cost_ten_and_fourteen_per_step()
    {
        var grid = MakeGrid(".......");
        var finder = new CAPathFindPath(grid);
        var start = grid.GetItem(0, 0)!;
        Assert.Equal(new[] { (1, 0), (2, 0), (3, 0), (4, 0), (5, 0) }, Cells(finder.FindingPathWithoutFloyd(C(0, 0), C(5, 0))));
        Assert.Equal(start.gCost + 50, grid.GetItem(5, 0)!.gCost);

        var open = MakeGrid("....", "....", "....", "....");
        var f2 = new CAPathFindPath(open);
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 3) }, Cells(f2.FindingPathWithoutFloyd(C(0, 0), C(3, 3))));
        Assert.Equal(open.GetItem(0, 0)!.gCost + 42, open.GetItem(3, 3)!.gCost);
        var path = f2.FindingPathWithoutFloyd(C(0, 0), C(3, 3))!;
        Assert.Equal(new Vector3(3.5f, 0, 3.5f), path[^1]);
    }

    public static IEnumerable<object[]> NoPathCases() => new[]
    {
        new object[] { new[] { "...." }, 1, 0, 1, 0 },            // same cell
        new object[] { new[] { "..#." }, 1, 0, 2, 0 },            // goal is a static wall next to the start
        new object[] { new[] { "..d." }, 1, 0, 2, 0 },            // goal is a dynamic wall
        new object[] { new[] { ".#..", "##..", "...." }, 0, 0, 3, 2 }, // goal walled off
        new object[] { new[] { "...." }, 0, 0, 9, 0 },            // goal outside the grid
        new object[] { new[] { "...." }, -3, 0, 2, 0 },           // start outside the grid
        new object[] { new[] { "0h0." }, 0, 0, 3, 0 },            // a step of exactly one unit blocks
    };

    [Theory]
    [MemberData(nameof(NoPathCases))]
    public void Searches_without_a_path_give_none(string[] rows, int sx, int sy, int ex, int ey)
    {
        var finder = new CAPathFindPath(MakeGrid(rows));
        Assert.Null(finder.FindingPathWithoutFloyd(new Vector3(sx + 0.5f, 0, sy + 0.5f), new Vector3(ex + 0.5f, 0, ey + 0.5f)));
    }

    public static IEnumerable<object[]> PathCases() => new[]
    {
        // detour around a wall column; the first neighbour in list order wins ties
        new object[] { new[] { ".#..", ".#..", "...." }, 0, 0, 3, 0, new[] { (0, 1), (1, 2), (2, 1), (3, 0) } },
        // diagonal squeeze between two walls touching at a corner is allowed
        new object[] { new[] { ".#", "#." }, 0, 0, 1, 1, new[] { (1, 1) } },
        // 0.99 higher is climbable, a dynamic wall is avoided
        new object[] { new[] { ".^.", "d#." }, 0, 0, 2, 0, new[] { (1, 0), (2, 0) } },
        // a start on a wall is searched from all the same
        new object[] { new[] { "#.." }, 0, 0, 2, 0, new[] { (1, 0), (2, 0) } },
        // height 2 hill in the way: go round it
        new object[] { new[] { ".2.", "..." }, 0, 0, 2, 0, new[] { (1, 1), (2, 0) } },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Paths_run_from_the_first_step_to_the_goal(string[] rows, int sx, int sy, int ex, int ey, (int, int)[] expected)
    {
        var grid = MakeGrid(rows);
        var finder = new CAPathFindPath(grid);
        var path = finder.FindingPathWithoutFloyd(C(sx, sy), C(ex, ey));
        Assert.Equal(expected, Cells(path));
        // cell centres with the floor height
        foreach (var p in path!)
            Assert.Equal(grid.GetItem(p)!.pos, p);
        // the same search again gives the same path (no portals involved)
        Assert.Equal(expected, Cells(finder.FindingPathWithoutFloyd(C(sx, sy), C(ex, ey))));
    }

    [Fact]
    public void Selection_prefers_lower_h_only_when_f_is_not_higher()
    {
        const int hole = -1;
        // entries as (g, h); hole: a node that left the open set
        int Pick(params (int g, int h)[] open)
        {
            var f = open.Select(e => e.g == hole ? int.MaxValue : e.g + e.h).ToArray();
            var h = open.Select(e => e.g == hole ? int.MaxValue : e.h).ToArray();
            return CAPathFindPath.SelectBest(f, h);
        }
        var gap = (hole, 0);
        // f 60 h 20 first, then f 50 h 30: the later one has no lower h, so the first stays
        Assert.Equal(0, Pick((40, 20), (20, 30)));
        // lower f and lower h replaces
        Assert.Equal(1, Pick((40, 20), (40, 10)));
        // equal f and equal h: the earlier stays
        Assert.Equal(0, Pick((30, 20), (30, 20)));
        // equal f, lower h replaces; a later higher-f node with lower h does not
        Assert.Equal(1, Pick((30, 20), (40, 10), (50, 5)));
        // holes left by expanded nodes are passed over wherever they are
        Assert.Equal(1, Pick(gap, (40, 20), gap, (20, 30), gap));
        Assert.Equal(-1, Pick(gap, gap));
        // the eight-wide scan agrees with the rule across lane boundaries and in the tail
        var rng = new System.Random(3);
        for (int round = 0; round < 200; round++)
        {
            var entries = Enumerable.Range(0, rng.Next(1, 40))
                .Select(_ => rng.Next(6) == 0 ? gap : (rng.Next(0, 60), rng.Next(0, 30))).ToArray();
            int expected = -1, bf = int.MaxValue, bh = int.MaxValue;
            for (int i = 0; i < entries.Length; i++)
            {
                if (entries[i].Item1 == hole) continue;
                int f = entries[i].Item1 + entries[i].Item2, h = entries[i].Item2;
                if (expected < 0 || (f <= bf && h < bh)) { expected = i; bf = f; bh = h; }
            }
            Assert.Equal(expected, Pick(entries));
        }
    }

    [Fact]
    public void Portal_path_lists_the_portal_then_a_neighbour_of_its_target()
    {
        // two rooms split by a wall column; portal at (1,0) leads to (4,0)
        var grid = MakeGrid("..#...", "..#...");
        grid.SetItemJump(1, 0, 4, 0, true);
        var finder = new CAPathFindPath(grid);
        var cells = Cells(finder.FindingPathWithoutFloyd(C(0, 0), C(5, 1)));
        Assert.NotNull(cells);
        Assert.Equal((1, 0), cells![0]);
        Assert.Equal((5, 1), cells[^1]);
        Assert.DoesNotContain((4, 0), cells);
        Assert.Equal(2, cells.Count);
        // a disabled portal leads nowhere
        grid.SetItemJump(1, 0, 4, 0, false);
        Assert.Null(finder.FindingPathWithoutFloyd(C(0, 0), C(5, 1)));
    }

    [Fact]
    public void A_search_gives_up_after_its_node_bound()
    {
        // the goal is walled in: every reachable cell would be expanded without the bound
        var rows = Enumerable.Range(0, 40).Select(y => new string('.', 40).ToCharArray()).ToArray();
        foreach (var (x, y) in new[] { (30, 30), (31, 30), (32, 30), (30, 31), (32, 31), (30, 32), (31, 32), (32, 32) }) rows[y][x] = '#';
        var grid = MakeGrid(rows.Select(r => new string(r)).ToArray());
        var finder = new CAPathFindPath(grid);
        Assert.Null(finder.FindingPathWithoutFloyd(C(0, 0), C(31, 31)));
        Assert.Equal(40 * 40 - 9, finder.LastExpanded);           // under the default bound: all of them
        finder.maxSearchNodes = 500;
        Assert.Null(finder.FindingPathWithoutFloyd(C(0, 0), C(31, 31)));
        Assert.Equal(500, finder.LastExpanded);
        // a reachable goal within the bound is still found
        Assert.NotNull(finder.FindingPathWithoutFloyd(C(0, 0), C(20, 5)));
    }

    [Fact]
    public void Searches_reuse_the_open_list_and_closed_set()
    {
        var grid = MakeGrid("........", "..####..", "........");
        var finder = new CAPathFindPath(grid);
        finder.FindingPathWithoutFloyd(C(0, 1), C(7, 1));
        int capacity = finder.OpenCapacity;
        var first = Cells(finder.FindingPathWithoutFloyd(C(0, 1), C(7, 1)));
        Assert.Equal(capacity, finder.OpenCapacity);
        Assert.Equal(first, Cells(finder.FindingPathWithoutFloyd(C(0, 1), C(7, 1))));
    }

    [Fact]
    public void Node_grid_builds_cells_walls_and_neighbour_order()
    {
        var walk = new int[5, 9];
        var heights = new float[5, 9];
        var regions = new int[5, 9];
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 9; y++)
                walk[x, y] = 1;
        walk[3, 7] = 2;
        heights[3, 7] = 1.25f;
        regions[3, 7] = 4;
        walk[0, 0] = 0;
        var pool = new NodePool(10);
        var grid = new CAPathGrid(pool);
        Assert.Equal("param is null", grid.InitGrid(0, 9, walk, heights, regions));
        Assert.Equal("param is null", grid.InitGrid(5, 9, null, heights, regions));
        Assert.Equal(0, grid.GetWidth());
        Assert.Equal("", grid.InitGrid(5, 9, walk, heights, regions));
        Assert.Equal(0, pool.SpareCount);

        var n = grid.GetItem(new Vector3(3.99f, 0, 7.01f))!;
        Assert.Equal(30007, n.id);
        Assert.Equal(new Vector3(3.5f, 1.25f, 7.5f), n.pos);
        Assert.True(n.isWalkable);
        Assert.Equal(4, n.region);
        Assert.Same(grid.GetItem(0, 7), grid.GetItem(new Vector3(-0.5f, 0, 7.2f)));
        Assert.Null(grid.GetItem(5, 0));
        Assert.Null(grid.GetItem(0, -1));
        var wall = grid.GetItem(0, 0)!;
        Assert.True(wall.isWall && wall.isWallStatic);
        Assert.Equal("isWall=True, isWallStatic=True, isRun=False, pos=<0.5, 0, 0.5>, uid=0", wall.ToString());

        var order = grid.GetNeibourhood(grid.GetItem(1, 1)!).Select(c => (c.x, c.y));
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1), (2, 2) }, order);
        Assert.Equal(new[] { (0, 1), (1, 0), (1, 1) }, grid.GetNeibourhood(wall).Select(c => (c.x, c.y)));
        Assert.Equal(new[] { (0, 1), (0, 2), (1, 0) }, grid.GetNeibourhood(grid.GetItem(1, 1)!, true).Take(3).Select(c => (c.x, c.y)));

        // portals are dropped and old nodes go back to the pool when a new grid is built
        grid.SetItemJump(3, 7, 0, 1, true);
        grid.SetItemJump(3, 7, 0, 1, false);
        Assert.Equal(2, grid.GetJumpPointByRegion(4).Count);
        Assert.Equal(NodeItem.GetDistanceNodes(3, 7, 0, 1), n.jCost);
        grid.SetItemJump(9, 9, 0, 0, true);
        Assert.Equal("", grid.InitGrid(2, 2, walk, heights, regions));
        Assert.Empty(grid.GetJumpPointByRegion(4));
        Assert.Equal(45 - 4, pool.SpareCount);
        Assert.Equal(0, n.id);
    }
}

// Shares the maths hooks with the other CMathX tests, so it runs in their collection.
[Collection(nameof(Client.Tests.Core.UtilCMathXTests))]
public class WalkGridQueryTests
{
    [Fact]
    public void Shared_grid_answers_the_maths_walkability_query()
    {
        var ground = ClientComposition.Compose().WalkGround;
        var grid = CAStar.CAPathGrid.GetInstance();
        var walk = new int[,] { { 1, 0 }, { 2, 1 } };
        Assert.Equal("", grid.InitGrid(2, 2, walk, new float[2, 2], new int[2, 2]));
        grid.ChangeItemWall(1, 1, true);
        Assert.True(ground.IsWalkable(0, 0));
        Assert.True(ground.IsWalkable(1, 0));
        Assert.False(ground.IsWalkable(0, 1));   // static wall
        Assert.False(ground.IsWalkable(1, 1));   // dynamic wall
        Assert.False(ground.IsWalkable(2, 0));   // outside: neither walkable
        Assert.False(grid.IsWall(2, 0));         // nor a wall
        Assert.True(grid.IsWall(1, 1));
    }
}

[Collection("Engine")]
public class SceneGridDrawerTests
{
    [Fact]
    public void Stored_grid_is_x_major_and_indexes_without_per_axis_checks()
    {
        var drawer = new Engine.GameObject("map").AddComponent<SceneGridDrawer>();
        Assert.Null(drawer.GetGridNode(0, 0));
        drawer.InitGridWalkable(new int[,] { { 1, 0, 2 }, { 0, 1, 1 } });
        drawer.InitGridHeight(new float[,] { { 0.5f, 0, 0 }, { 0, 0, 3 } });
        drawer.InitGridRegion(new int[,] { { 0, 0, 0 }, { 7, 0, 0 } });
        Assert.Equal((2, 3), (drawer.mapWidth, drawer.mapHeight));
        Assert.Equal(2, drawer.GetGridNode(0, 2)!.walkable);
        Assert.Equal(0.5f, drawer.GetGridNode(0, 0)!.height);
        Assert.Equal(3f, drawer.GetGridNode(1, 2)!.height);
        Assert.Equal(7, drawer.GetGridNode(1, 0)!.region);
        Assert.Same(drawer.GetGridNode(1, 0), drawer.GetGridNode(0, 3));   // y past the column reaches the next x
        Assert.Null(drawer.GetGridNode(2, 0));
        Assert.Null(drawer.GetGridNode(0, -1));
        drawer.InitGridWalkable(new int[0, 0]);
        Assert.Equal(6, drawer.mapGridNodes!.Count);
    }
}

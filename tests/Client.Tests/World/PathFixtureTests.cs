/*
 * Builds several grids from fixed seeds, searches them and compares the resulting text with a
 * recorded file. Run calls the scenarios in turn, and each appends lines to one StringBuilder
 * through Search. A scenario has its own generator, grid and finder, so a change inside one leaves
 * the others' lines alone. Within a scenario the order of random draws, wall changes and searches
 * is part of the recording: moving or adding one can alter the lines after it.
 */
using System.Numerics;
using System.Text;
using CAStar;
using CAPathGrid = CAStar.CAPathGrid;
using CAPathFindPath = CAStar.CAPathFindPath;

namespace Client.Tests.World;

/// <summary>The search gives the paths recorded in Fixtures/astar_paths.txt over a set of fixture
/// grids: random walls with slopes, a maze, portals (whose left-over costs make a search depend on
/// the ones before it), an unreachable goal, and dynamic walls changed between searches. Set
/// ASTAR_CAPTURE to a file name to write the file anew from the current search.</summary>
public class PathFixtureTests
{
    const string FixtureName = "astar_paths.txt";

    [Fact]
    public void The_search_gives_the_recorded_paths()
    {
        string actual = Run();
        var capture = Environment.GetEnvironmentVariable("ASTAR_CAPTURE");
        // The comparison below still runs against the fixture in the output directory, so a
        // capture of changed paths can fail the test even though the new file was written.
        if (!string.IsNullOrEmpty(capture)) File.WriteAllText(capture, actual);
        string expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "World", "Fixtures", FixtureName));
        // Splitting on the line feed alone means the recorded file must keep LF endings; a
        // carriage return would stay in the text and differ.
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        // Lines are compared before the counts, so a failure shows the first search that differs.
        for (int i = 0; i < Math.Min(e.Length, a.Length); i++) Assert.Equal(e[i], a[i]);
        Assert.Equal(e.Length, a.Length);
    }

    // A small deterministic generator, so the grids never depend on the framework's Random.
    sealed class Lcg(uint seed)
    {
        uint _s = seed;
        /// <summary>
        /// The state wraps at 32 bits, and the shift drops the low bits, which repeat quickly in
        /// such a generator. The result is 0 to n - 1, and n must not be 0. With seed 11 the first
        /// state is 1032213998, and Next(100) gives 85.
        /// </summary>
        public int Next(int n) { _s = _s * 1664525u + 1013904223u; return (int)((_s >> 8) % (uint)n); }
    }

    static string Run()
    {
        var sb = new StringBuilder();
        RandomWalls(sb, "walls48a", 48, 48, 20, 11u, slopes: false);
        RandomWalls(sb, "walls48b", 48, 48, 30, 12u, slopes: true);
        RandomWalls(sb, "walls96", 96, 64, 20, 13u, slopes: true);
        Maze(sb, "maze", 31, 31, 14u);
        Portals(sb, 15u);
        return sb.ToString();
    }

    static CAPathGrid Grid(int w, int h, int[,] walk, float[,] heights)
    {
        var grid = new CAPathGrid(new NodePool(0));
        // InitGrid returns an empty string on success and a message otherwise.
        Assert.Equal("", grid.InitGrid(w, h, walk, heights, new int[w, h]));
        return grid;
    }

    /// <summary>
    /// Writes one line per search, such as "maze 1,1-&gt;1,1: none". Adding 0.5 aims at cell
    /// centres, and the cast to int turns the path's points back into cell indices.
    /// </summary>
    static void Search(StringBuilder sb, CAPathFindPath finder, string label, int sx, int sy, int ex, int ey)
    {
        var path = finder.FindingPathWithoutFloyd(new Vector3(sx + 0.5f, 0, sy + 0.5f), new Vector3(ex + 0.5f, 0, ey + 0.5f));
        sb.Append(label).Append(' ').Append(sx).Append(',').Append(sy).Append("->").Append(ex).Append(',').Append(ey).Append(':');
        if (path == null) sb.Append(" none");
        else foreach (var p in path) sb.Append(' ').Append((int)p.X).Append(',').Append((int)p.Z);
        sb.Append('\n');
    }

    static void RandomWalls(StringBuilder sb, string label, int w, int h, int wallPercent, uint seed, bool slopes)
    {
        var rng = new Lcg(seed);
        var walk = new int[w, h];
        var heights = new float[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                walk[x, y] = rng.Next(100) < wallPercent ? 0 : 1;
                // A climb of one unit or more blocks. From 0 to 0.9 is passable, 1.5 can be
                // entered from 0.9 but not from 0 or 0.45. The second draw happens only when the
                // first is not 0, so the number of draws per cell varies.
                if (slopes) heights[x, y] = rng.Next(10) == 0 ? 1.5f : rng.Next(3) * 0.45f;
            }
        var grid = Grid(w, h, walk, heights);
        var finder = new CAPathFindPath(grid);
        for (int i = 0; i < 12; i++)
        {
            // The ends are not checked for walls: a search may start on one, and a goal on one is
            // recorded as none.
            int sx = rng.Next(w), sy = rng.Next(h), ex = rng.Next(w), ey = rng.Next(h);
            Search(sb, finder, label, sx, sy, ex, ey);
        }
        // dynamic walls placed and lifted between searches
        for (int i = 0; i < 40; i++) grid.ChangeItemWall(rng.Next(w), rng.Next(h), true);
        // Both searches run with the 40 placed walls still standing.
        Search(sb, finder, label + "+dyn", 0, 0, w - 1, h - 1);
        Search(sb, finder, label + "+dyn", w - 1, 0, 0, h - 1);
    }

    /// <summary>
    /// Width and height must be odd: cells lie on odd coordinates, and w - 2, h - 2 is then a
    /// carved cell inside the uncarved border.
    /// </summary>
    static void Maze(StringBuilder sb, string label, int w, int h, uint seed)
    {
        var rng = new Lcg(seed);
        var walk = new int[w, h];
        // depth-first carving on odd cells
        var stack = new Stack<(int, int)>();
        walk[1, 1] = 1;
        stack.Push((1, 1));
        while (stack.Count > 0)
        {
            var (cx, cy) = stack.Peek();
            var options = new List<(int, int)>();
            foreach (var (dx, dy) in new[] { (2, 0), (-2, 0), (0, 2), (0, -2) })
            {
                int nx = cx + dx, ny = cy + dy;
                // Only uncarved cells qualify, so each is entered once and the passages form no
                // loops.
                if (nx > 0 && ny > 0 && nx < w - 1 && ny < h - 1 && walk[nx, ny] == 0) options.Add((nx, ny));
            }
            // A dead end is popped, and carving goes on from the cell before it; the loop ends
            // once the start cell has no options left.
            if (options.Count == 0) { stack.Pop(); continue; }
            var (px, py) = options[rng.Next(options.Count)];
            // Opens the wall between the two cells: from (1, 1) to (3, 1) that is (2, 1).
            walk[(cx + px) / 2, (cy + py) / 2] = 1;
            walk[px, py] = 1;
            stack.Push((px, py));
        }
        var grid = Grid(w, h, walk, new float[w, h]);
        var finder = new CAPathFindPath(grid);
        Search(sb, finder, label, 1, 1, w - 2, h - 2);
        Search(sb, finder, label, w - 2, 1, 1, h - 2);
        Search(sb, finder, label, 15, 15, 1, 1);
        Search(sb, finder, label, 1, 1, 0, 0);          // goal is a wall
        Search(sb, finder, label, 1, 1, 1, 1);          // same cell
    }

    static void Portals(StringBuilder sb, uint seed)
    {
        var rng = new Lcg(seed);
        int w = 40, h = 24;
        var walk = new int[w, h];
        // Columns 13 and 26 are solid and cut the map into three rooms. They take no random draw,
        // because the || stops before it.
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                walk[x, y] = x == 13 || x == 26 || (rng.Next(100) < 12) ? 0 : 1;
        var grid = Grid(w, h, walk, new float[w, h]);
        // portals across the two wall columns, and one into a closed pocket
        grid.SetItemJump(12, 5, 15, 18, true);
        grid.SetItemJump(11, 20, 14, 2, true);
        grid.SetItemJump(25, 10, 30, 10, true);
        grid.SetItemJump(24, 3, 28, 21, true);
        for (int y = 0; y < h; y++) { grid.ChangeItemWall(12, y, false); grid.ChangeItemWall(11, y, false); }
        var finder = new CAPathFindPath(grid);
        for (int i = 0; i < 10; i++)
        {
            // Starts lie left of column 13 and goals right of column 26, so a route has to get
            // past both wall columns.
            int sx = rng.Next(12), sy = rng.Next(h), ex = 27 + rng.Next(13), ey = rng.Next(h);
            Search(sb, finder, "portals", sx, sy, ex, ey);
            Search(sb, finder, "portals-back", ex, ey, sx, sy);
        }
        // unreachable: a goal walled in on every side
        var closed = new int[20, 20];
        for (int x = 0; x < 20; x++) for (int y = 0; y < 20; y++) closed[x, y] = 1;
        // The ring needs its four corners too, because the search may squeeze diagonally between
        // two walls that touch at a corner.
        foreach (var (x, y) in new[] { (14, 14), (15, 14), (16, 14), (14, 15), (16, 15), (14, 16), (15, 16), (16, 16) }) closed[x, y] = 0;
        var pocket = new CAPathFindPath(Grid(20, 20, closed, new float[20, 20]));
        Search(sb, pocket, "pocket", 0, 0, 15, 15);
        // The same finder then looks for a goal outside the ring, right after the search that
        // found nothing.
        Search(sb, pocket, "pocket", 0, 0, 19, 19);
    }
}

/*
 * Times the grid path finder on three maps, and HeapAStar on the two large ones. Setup builds each
 * map as an array where 0 is a wall and 1 is free, gives the same array to both searches and
 * checks that each finds a path. The benchmarks then repeat those searches; the finder takes
 * positions at cell centres, the reference takes cell indices. The finder's benchmarks return the
 * count of its result, the reference a number of steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CAStar;
using CAPathFindPath = CAStar.CAPathFindPath;
using CAPathGrid = CAStar.CAPathGrid;

namespace Client.Bench;

/// <summary>The A* search on 256 x 256 grids (20% random walls, and a maze), beside a plain
/// binary-heap A* (PriorityQueue, octile costs 10/14) over the same walls; and repeated searches
/// round a wall on a 64 x 64 grid, with allocation per search.</summary>
[MemoryDiagnoser]
public class PathFindBench
{
    const int Size = 64, Big = 256;
    CAPathFindPath m_finder = null!, m_walls = null!, m_maze = null!;
    HeapAStar m_wallsRef = null!, m_mazeRef = null!;
    Vector3 m_from, m_to, m_mazeTo;

    [GlobalSetup]
    public void Setup()
    {
        var walk = new int[Size, Size];
        // The wall stands at x = 32 for y from 0 to 59, leaving a gap of four cells. Both ends lie
        // at y = 2, so the path has to climb to the gap and come back.
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                walk[x, y] = x == Size / 2 && y < Size - 4 ? 0 : 1;
        var grid = new CAPathGrid(new NodePool(0));
        grid.InitGrid(Size, Size, walk, new float[Size, Size], new int[Size, Size]);
        m_finder = new CAPathFindPath(grid);
        // This search runs outside the measured time, so work done only on first use is not
        // counted.
        m_finder.FindingPathWithoutFloyd(new Vector3(2.5f, 0, 2.5f), new Vector3(Size - 2.5f, 0, 2.5f));

        var rng = new Random(7);
        var walls = new int[Big, Big];
        for (int x = 0; x < Big; x++)
            for (int y = 0; y < Big; y++)
                walls[x, y] = rng.Next(100) < 20 && (x > 2 || y > 2) && (x < Big - 3 || y < Big - 3) ? 0 : 1;
        m_walls = Finder(walls);
        m_wallsRef = new HeapAStar(walls);
        m_from = new Vector3(0.5f, 0, 0.5f);
        m_to = new Vector3(Big - 0.5f, 0, Big - 0.5f);

        var maze = Maze(Big - 1, new Random(9));
        m_maze = Finder(maze);
        m_mazeRef = new HeapAStar(maze);
        m_mazeTo = new Vector3(Big - 2.5f, 0, Big - 2.5f);
        // The benchmarks dereference the result without a null check and rely on these tests.
        if (m_walls.FindingPathWithoutFloyd(m_from, m_to) == null || m_wallsRef.Find(0, 0, Big - 1, Big - 1) < 0) throw new InvalidOperationException("no path through the walls");
        if (m_maze.FindingPathWithoutFloyd(new Vector3(1.5f, 0, 1.5f), m_mazeTo) == null || m_mazeRef.Find(1, 1, Big - 3, Big - 3) < 0) throw new InvalidOperationException("no path through the maze");
    }

    static CAPathFindPath Finder(int[,] walk)
    {
        int w = walk.GetLength(0), h = walk.GetLength(1);
        var grid = new CAPathGrid(new NodePool(0));
        grid.InitGrid(w, h, walk, new float[w, h], new int[w, h]);
        return new CAPathFindPath(grid);
    }

    /// <summary>
    /// Carves by depth-first walk from (1, 1) in steps of two, so rooms have odd coordinates. With
    /// n = 255 the last room is 253, which is Big - 3, the target cell.
    /// </summary>
    static int[,] Maze(int n, Random rng)
    {
        var walk = new int[Big, Big];
        var stack = new Stack<(int, int)>();
        walk[1, 1] = 1;
        stack.Push((1, 1));
        var options = new List<(int, int)>(4);
        while (stack.Count > 0)
        {
            // The cell stays on the stack until no uncarved neighbour is left; popping it then
            // backtracks.
            var (cx, cy) = stack.Peek();
            options.Clear();
            foreach (var (dx, dy) in new[] { (2, 0), (-2, 0), (0, 2), (0, -2) })
            {
                int nx = cx + dx, ny = cy + dy;
                if (nx > 0 && ny > 0 && nx < n - 1 && ny < n - 1 && walk[nx, ny] == 0) options.Add((nx, ny));
            }
            if (options.Count == 0) { stack.Pop(); continue; }
            var (px, py) = options[rng.Next(options.Count)];
            // Opens the wall between the two rooms: from 1 to 3 it is cell 2.
            walk[(cx + px) / 2, (cy + py) / 2] = 1;
            walk[px, py] = 1;
            stack.Push((px, py));
        }
        return walk;
    }

    [Benchmark]
    public int SearchRoundWall()
        => m_finder.FindingPathWithoutFloyd(new Vector3(2.5f, 0, 2.5f), new Vector3(Size - 2.5f, 0, 2.5f))!.Count;

    [Benchmark]
    public int RandomWalls256() => m_walls.FindingPathWithoutFloyd(m_from, m_to)!.Count;

    [Benchmark]
    public int RandomWalls256Reference() => m_wallsRef.Find(0, 0, Big - 1, Big - 1);

    [Benchmark]
    public int Maze256() => m_maze.FindingPathWithoutFloyd(new Vector3(1.5f, 0, 1.5f), m_mazeTo)!.Count;

    [Benchmark]
    public int Maze256Reference() => m_mazeRef.Find(1, 1, Big - 3, Big - 3);
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using CAStar;
using CAPathFindPath = CAStar.CAPathFindPath;
using CAPathGrid = CAStar.CAPathGrid;

namespace Client.Bench;

/// <summary>Repeated searches across a 64 x 64 grid with a long wall to walk round. After the
/// first searches the open list and closed set have grown, so steady-state allocation is the
/// returned path alone.</summary>
[MemoryDiagnoser]
public class PathFindBench
{
    const int Size = 64;
    CAPathFindPath m_finder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var walk = new int[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                walk[x, y] = x == Size / 2 && y < Size - 4 ? 0 : 1;
        var grid = new CAPathGrid(new NodePool(Size * Size));
        grid.InitGrid(Size, Size, walk, new float[Size, Size], new int[Size, Size]);
        m_finder = new CAPathFindPath(grid);
        m_finder.FindingPathWithoutFloyd(new Vector3(2.5f, 0, 2.5f), new Vector3(Size - 2.5f, 0, 2.5f));
    }

    [Benchmark]
    public int SearchRoundWall()
        => m_finder.FindingPathWithoutFloyd(new Vector3(2.5f, 0, 2.5f), new Vector3(Size - 2.5f, 0, 2.5f))!.Count;
}

/*
 * Finds a shortest eight-way path over a fixed grid and returns its number of steps. The
 * constructor copies the walls once; each Find reuses the same arrays and heap, so an instance
 * serves one search at a time. A cell (x, y) is index x * _h + y in all arrays. Entries of _g and
 * _parent count only where _openStamp equals the current stamp.
 */
namespace Client.Bench;

/// <summary>The reference search of the path benchmarks: A* over eight neighbours with a binary
/// heap (PriorityQueue), octile costs 10/14, per-search stamps instead of clearing, and the path
/// length as its result (-1 without a path).</summary>
public sealed class HeapAStar
{
    readonly int _w, _h;
    readonly bool[] _wall;
    readonly int[] _g, _parent, _openStamp, _closedStamp;
    readonly PriorityQueue<int, int> _open = new();
    int _stamp;

    public HeapAStar(int[,] walk)
    {
        _w = walk.GetLength(0);
        _h = walk.GetLength(1);
        _wall = new bool[_w * _h];
        for (int x = 0; x < _w; x++) for (int y = 0; y < _h; y++) _wall[x * _h + y] = walk[x, y] == 0;
        _g = new int[_w * _h];
        _parent = new int[_w * _h];
        _openStamp = new int[_w * _h];
        _closedStamp = new int[_w * _h];
    }

    static int Octile(int x1, int y1, int x2, int y2)
    {
        // The cheaper axis is covered diagonally and the rest straight: dx 5 and dy 3 give 14 * 3
        // + 10 * 2 = 62.
        int dx = Math.Abs(x1 - x2), dy = Math.Abs(y1 - y2);
        return 14 * Math.Min(dx, dy) + 10 * Math.Abs(dx - dy);
    }

    public int Find(int sx, int sy, int ex, int ey)
    {
        // The first stamp is 1, so the zeroed stamp arrays match no search yet.
        int stamp = ++_stamp;
        _open.Clear();
        int start = sx * _h + sy, end = ex * _h + ey;
        _g[start] = 0;
        _openStamp[start] = stamp;
        _open.Enqueue(start, Octile(sx, sy, ex, ey));
        while (_open.TryDequeue(out int cur, out _))
        {
            // A cell may be queued several times, as a better cost enqueues it again; the first
            // one dequeued has the lowest cost and later ones are dropped here.
            if (_closedStamp[cur] == stamp) continue;
            _closedStamp[cur] = stamp;
            if (cur == end)
            {
                int len = 0;
                // Counts steps, not cells, so start equal to end gives 0.
                for (int n = end; n != start; n = _parent[n]) len++;
                return len;
            }
            int cx = cur / _h, cy = cur % _h;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= _w || ny >= _h) continue;
                    int n = nx * _h + ny;
                    if (_wall[n] || _closedStamp[n] == stamp) continue;
                    int c = _g[cur] + (dx != 0 && dy != 0 ? 14 : 10);
                    if (_openStamp[n] == stamp && c >= _g[n]) continue;
                    _g[n] = c;
                    _parent[n] = cur;
                    _openStamp[n] = stamp;
                    _open.Enqueue(n, c + Octile(nx, ny, ex, ey));
                }
        }
        return -1;
    }
}

using System.Numerics;

namespace Ridgeline.Platform.Navigation;

public sealed partial class WalkableArea
{
    const float Diagonal = 1.41421356f;

    /// <summary>Scratch arrays of the search, kept between requests; a stamp marks which entries belong to this one.</summary>
    sealed class SearchState(int cells, byte[] links)
    {
        public readonly byte[] Links = links;
        /// <summary>Which connected piece of ground each open cell is on (1 and up; 0 for a closed cell).</summary>
        public readonly int[] Region = new int[cells];
        public readonly float[] Cost = new float[cells];
        public readonly int[] From = new int[cells];
        public readonly int[] Stamp = new int[cells];
        public readonly bool[] Closed = new bool[cells];
        public readonly PriorityQueue<int, float> Queue = new();
        public readonly List<int> Cells = new(), Turns = new();
        /// <summary>The index step to the neighbour each way out leads to.</summary>
        public readonly int[] Offsets = new int[8];
        public int Current;
    }

    SearchState? _search; // made once per bake, at the scene load or the first request

    SearchState Scratch => _search ??= MakeSearchState();

    /// <summary>Builds what path requests work on (links between cells, connected pieces) now rather than at the first request.</summary>
    public void PrepareSearch() => _ = Scratch;

    SearchState MakeSearchState()
    {
        var state = new SearchState(Width * Depth, MakeLinks());
        for (int k = 0; k < 8; k++) state.Offsets[k] = StepZ[k] * Width + StepX[k];
        LabelRegions(state);
        return state;
    }

    /// <summary>Cells searched by the last path request (a measure of its cost).</summary>
    public int LastSearchedCells { get; private set; }

    // The way back for each way out (see StepX): east-west, north-south and the diagonals pair up.
    static readonly int[] Opposite = [1, 0, 3, 2, 7, 6, 5, 4];

    /// <summary>
    /// Floods the open cells into connected pieces, a step either way joining two cells, so a request for ground
    /// that cannot be reached is known before any search and never explores all the ground there is.
    /// </summary>
    void LabelRegions(SearchState state)
    {
        var region = state.Region;
        var links = state.Links;
        var stack = new Stack<int>();
        int label = 0;
        for (int seed = 0; seed < region.Length; seed++)
        {
            if (region[seed] != 0 || !_open[seed]) continue;
            region[seed] = ++label;
            stack.Push(seed);
            while (stack.TryPop(out int c))
            {
                int cx = c % Width, cz = c / Width;
                for (int k = 0; k < 8; k++)
                {
                    int x = cx + StepX[k], z = cz + StepZ[k];
                    if (x < 0 || z < 0 || x >= Width || z >= Depth) continue;
                    int n = c + state.Offsets[k];
                    if (region[n] != 0 || (links[c] & (1 << k)) == 0 && (links[n] & (1 << Opposite[k])) == 0) continue;
                    region[n] = label;
                    stack.Push(n);
                }
            }
        }
    }

    /// <summary>The cell of region <paramref name="region"/> nearest to (gx, gz) by the search's own distance, rings outward.</summary>
    int NearestInRegion(int region, int gx, int gz)
    {
        var regions = Scratch.Region;
        int best = -1;
        float bestLeft = float.MaxValue;
        int reach = Math.Max(Width, Depth);
        for (int r = 0; r <= reach && r < bestLeft; r++)
        {
            int x0 = Math.Max(gx - r, 0), x1 = Math.Min(gx + r, Width - 1);
            int z0 = Math.Max(gz - r, 0), z1 = Math.Min(gz + r, Depth - 1);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == gz - r || z == gz + r;
                for (int x = x0; x <= x1; x++)
                {
                    if (!edgeRow && x != gx - r && x != gx + r) { x = Math.Max(x, gx + r - 1); continue; }
                    int c = z * Width + x;
                    if (regions[c] != region) continue;
                    float left = Estimate(x, z, gx, gz);
                    if (left < bestLeft) { bestLeft = left; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The shortest walk from <paramref name="origin"/> to <paramref name="to"/> as corner points (the first is the start),
    /// straightened where the line between two corners is walkable. A destination off the area is moved to the nearest
    /// open point within <paramref name="snapDistance"/>; an unreachable one gives a partial path to the reachable
    /// point nearest to it. Returns <see cref="NavPathStatus.None"/> when the start is not on the area or the
    /// destination is not a number.
    /// </summary>
    public NavPathStatus FindPath(Vector3 origin, Vector3 to, List<Vector3> corners, float snapDistance = 2f)
    {
        corners.Clear();
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z) || !OpenCellUnder(origin, out int start))
            return NavPathStatus.None;
        bool goalOnArea = TryNearestPoint(to, snapDistance, out var goalPoint);
        if (!goalOnArea) goalPoint = to;
        // A goal off the grid is aimed at through the nearest border cell.
        int gx = (int)Math.Clamp(MathF.Floor((goalPoint.X - MinX) / CellSize), 0f, Width - 1);
        int gz = (int)Math.Clamp(MathF.Floor((goalPoint.Z - MinZ) / CellSize), 0f, Depth - 1);

        // Ground off the start's own piece is aimed at through its nearest reachable cell, found without a search.
        int goalCell = goalOnArea ? Index(gx, gz) : -1;
        var regions = Scratch.Region;
        bool elsewhere = goalCell < 0 || regions[goalCell] != regions[start];
        if (elsewhere)
        {
            goalCell = NearestInRegion(regions[start], gx, gz);
            gx = goalCell % Width;
            gz = goalCell / Width;
        }
        int goal = Search(start, gx, gz, goalCell);
        bool complete = goalOnArea && !elsewhere && goal == goalCell;

        var cells = Scratch.Cells;
        cells.Clear();
        for (int c = goal; c != start; c = Scratch.From[c]) cells.Add(c);
        cells.Add(start);
        cells.Reverse();

        var startPoint = origin with { Y = _height[start] };
        var endPoint = complete ? goalPoint : CentreOf(goal);
        corners.Add(startPoint);
        if (cells.Count > 1 || startPoint != endPoint)
        {
            // String pulling: from each corner, walk on along the cells where the grid path turns while the straight
            // line holds; the last one reached becomes the next corner.
            var turns = TurnsOf(cells, Scratch.Turns);
            var anchor = startPoint;
            int i = 0, t = 0;
            while (i < cells.Count - 1)
            {
                int next = i + 1;
                while (t < turns.Count && turns[t] <= i) t++;
                for (int k = t; k < turns.Count; k++)
                {
                    int j = turns[k];
                    var target = j == cells.Count - 1 ? endPoint : CentreOf(cells[j]);
                    if (!CanWalkStraight(anchor, target)) break;
                    next = j;
                }
                anchor = next == cells.Count - 1 ? endPoint : CentreOf(cells[next]);
                corners.Add(anchor);
                i = next;
            }
            if (cells.Count == 1) corners.Add(endPoint);
        }
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Indices of the cells where a grid path changes direction, and its last cell.</summary>
    static List<int> TurnsOf(List<int> cells, List<int> turns)
    {
        turns.Clear();
        for (int j = 1; j < cells.Count - 1; j++)
            if (cells[j] - cells[j - 1] != cells[j + 1] - cells[j]) turns.Add(j);
        turns.Add(cells.Count - 1);
        return turns;
    }

    /// <summary>A* from start towards (gx, gz); returns the goal cell when reached, else the searched cell nearest to it.</summary>
    int Search(int start, int gx, int gz, int goal)
    {
        var s = Scratch;
        if (++s.Current == int.MaxValue)
        {
            Array.Clear(s.Stamp);
            s.Current = 1;
        }
        int stamp = s.Current;
        // The arrays in locals and a neighbour as one offset: the inner loop is the whole cost of a long request.
        var linkOf = s.Links;
        var costOf = s.Cost;
        var from = s.From;
        var stamps = s.Stamp;
        var closed = s.Closed;
        var queue = s.Queue;
        var offsets = s.Offsets;
        int width = Width;
        queue.Clear();
        stamps[start] = stamp;
        costOf[start] = 0f;
        from[start] = start;
        closed[start] = false;
        queue.Enqueue(start, Estimate(start, gx, gz));
        int nearest = start;
        float nearestLeft = Estimate(start, gx, gz);
        int searched = 0;

        while (queue.TryDequeue(out int c, out _))
        {
            if (closed[c]) continue;
            closed[c] = true;
            searched++;
            if (c == goal)
            {
                LastSearchedCells = searched;
                return c;
            }
            int cx = c % width, cz = c / width;
            float left = Estimate(cx, cz, gx, gz);
            if (left < nearestLeft) { nearestLeft = left; nearest = c; }

            float here = costOf[c];
            for (int links = linkOf[c]; links != 0; links &= links - 1)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(links);
                int n = c + offsets[k];
                float cost = here + (k < 4 ? 1f : Diagonal);
                if (stamps[n] == stamp && (closed[n] || costOf[n] <= cost)) continue;
                stamps[n] = stamp;
                closed[n] = false;
                costOf[n] = cost;
                from[n] = c;
                queue.Enqueue(n, cost + Estimate(cx + StepX[k], cz + StepZ[k], gx, gz));
            }
        }
        LastSearchedCells = searched;
        return nearest;
    }

    /// <summary>
    /// Octile distance in cells, the exact cost on an open grid, a hair over so that of equal paths the one nearer
    /// the goal is taken first (without it, open ground fills with ties).
    /// </summary>
    static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.001f;
    }

    float Estimate(int cell, int gx, int gz) => Estimate(cell % Width, cell / Width, gx, gz);

    // The eight ways out of a cell: the four sides first, then the diagonals.
    static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    /// <summary>For each cell, a bit for each way out an agent may take (see <see cref="StepX"/>).</summary>
    byte[] MakeLinks()
    {
        var links = new byte[Width * Depth];
        for (int cz = 0; cz < Depth; cz++)
            for (int cx = 0; cx < Width; cx++)
            {
                int c = Index(cx, cz);
                if (!_open[c]) continue;
                int mask = 0;
                for (int k = 0; k < 8; k++)
                {
                    int x = cx + StepX[k], z = cz + StepZ[k];
                    if (!IsOpen(x, z) || !Steps(c, Index(x, z))) continue;
                    // No cutting corners: both side cells must be walkable too.
                    if (k >= 4 && (!IsOpen(x, cz) || !IsOpen(cx, z) || !Steps(c, Index(x, cz)) || !Steps(c, Index(cx, z)))) continue;
                    mask |= 1 << k;
                }
                links[c] = (byte)mask;
            }
        return links;
    }
}

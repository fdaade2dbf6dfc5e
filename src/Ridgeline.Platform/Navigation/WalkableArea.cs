using System.Numerics;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Navigation;

/// <summary>
/// The ground agents may stand on: a grid of cells over the scene, each with the height of its ground (or none),
/// open where an agent fits. Neighbouring open cells connect when the step between them is small.
/// </summary>
public sealed partial class WalkableArea
{
    readonly float[] _height;   // NaN: no ground
    readonly bool[] _open;

    WalkableArea(NavBakeSettings settings, float cellSize, float minX, float minZ, int width, int depth, float[] height, bool[] open)
    {
        Settings = settings;
        CellSize = cellSize;
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        _height = height;
        _open = open;
    }

    public NavBakeSettings Settings { get; }
    public float CellSize { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>How many cells agents may stand in.</summary>
    public int OpenCellCount
    {
        get
        {
            int n = 0;
            foreach (bool o in _open) if (o) n++;
            return n;
        }
    }

    /// <summary>An area with no ground at all (a scene without static colliders).</summary>
    public static WalkableArea Empty(NavBakeSettings settings) => new(settings, settings.CellSize, 0f, 0f, 0, 0, [], []);

    /// <summary>The same ground moved by <paramref name="by"/>; the cells and what the search worked out are shared.</summary>
    public WalkableArea Offset(Vector3 by)
    {
        var height = _height;
        if (by.Y != 0f)
        {
            height = new float[_height.Length];
            for (int i = 0; i < height.Length; i++) height[i] = _height[i] + by.Y;
        }
        return new WalkableArea(Settings, CellSize, MinX + by.X, MinZ + by.Z, Width, Depth, height, _open) { _search = _search };
    }

    // ---- cells ----

    bool CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - MinX) / CellSize);
        cz = (int)MathF.Floor((z - MinZ) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    int Index(int cx, int cz) => cz * Width + cx;

    Vector3 CentreOf(int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        return new Vector3(MinX + (cx + 0.5f) * CellSize, _height[cell], MinZ + (cz + 0.5f) * CellSize);
    }

    bool IsOpen(int cx, int cz) => cx >= 0 && cz >= 0 && cx < Width && cz < Depth && _open[Index(cx, cz)];

    /// <summary>Whether an agent can step between two neighbouring cells.</summary>
    bool Steps(int a, int b) => MathF.Abs(_height[a] - _height[b]) <= Settings.MaxStep;

    /// <summary>The open cell under a point, when the point is near its ground (within a step below or an agent's height above).</summary>
    bool OpenCellUnder(Vector3 p, out int cell)
    {
        cell = -1;
        if (!CellOf(p.X, p.Z, out int cx, out int cz)) return false;
        int i = Index(cx, cz);
        if (!_open[i]) return false;
        float dy = p.Y - _height[i];
        if (dy < -Settings.AgentHeight * 0.5f || dy > Settings.AgentHeight) return false;
        cell = i;
        return true;
    }

    /// <summary>Whether a point stands on the area.</summary>
    public bool Contains(Vector3 point) => OpenCellUnder(point, out _);

    /// <summary>The ground height under a point on the area.</summary>
    public bool TryGroundHeight(Vector3 point, out float height)
    {
        height = 0f;
        if (!OpenCellUnder(point, out int cell)) return false;
        height = SmoothHeight(point, cell);
        return true;
    }

    /// <summary>
    /// The ground height at a point of a cell, blended from the cell centres around it, so a ramp is a slope and
    /// not stairs; a neighbour across a wall or drop counts as the cell's own height.
    /// </summary>
    float SmoothHeight(Vector3 p, int cell)
    {
        float own = _height[cell];
        float fx = (p.X - MinX) / CellSize - 0.5f, fz = (p.Z - MinZ) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float h00 = Near(x0, z0), h10 = Near(x0 + 1, z0), h01 = Near(x0, z0 + 1), h11 = Near(x0 + 1, z0 + 1);
        return (h00 * (1f - tx) + h10 * tx) * (1f - tz) + (h01 * (1f - tx) + h11 * tx) * tz;

        float Near(int x, int z)
        {
            if (x < 0 || z < 0 || x >= Width || z >= Depth) return own;
            float h = _height[Index(x, z)];
            return float.IsNaN(h) || MathF.Abs(h - own) > Settings.MaxStep ? own : h;
        }
    }

    /// <summary>
    /// The point of the area nearest to <paramref name="point"/> within <paramref name="maxDistance"/>: the point itself
    /// put on the ground when it stands on the area, else the centre of the nearest open cell.
    /// </summary>
    public bool TryNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        if (OpenCellUnder(point, out int under))
        {
            nearest = point with { Y = SmoothHeight(point, under) };
            return true;
        }
        int r = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        int pcx = (int)MathF.Floor((point.X - MinX) / CellSize), pcz = (int)MathF.Floor((point.Z - MinZ) / CellSize);
        int x0 = Math.Max(0, pcx - r), x1 = Math.Min(Width - 1, pcx + r);
        int z0 = Math.Max(0, pcz - r), z1 = Math.Min(Depth - 1, pcz + r);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int i = Index(cx, cz);
                if (!_open[i]) continue;
                var c = CentreOf(i);
                float d = Vector3.DistanceSquared(c, point);
                if (d <= best) { best = d; nearest = c; found = true; }
            }
        return found;
    }

    /// <summary>Whether an agent walks the straight line from a to b (both on the area) without leaving it or climbing a wall.</summary>
    public bool CanWalkStraight(Vector3 a, Vector3 b)
    {
        if (!OpenCellUnder(a, out int prev)) return false;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float len = d.Length();
        int n = (int)MathF.Ceiling(len / (CellSize * 0.25f));
        for (int k = 1; k <= n; k++)
        {
            float t = (float)k / n;
            if (!CellOf(a.X + d.X * t, a.Z + d.Y * t, out int cx, out int cz)) return false;
            int i = Index(cx, cz);
            if (i == prev) continue;
            if (!_open[i] || !Steps(prev, i)) return false;
            prev = i;
        }
        return true;
    }
}

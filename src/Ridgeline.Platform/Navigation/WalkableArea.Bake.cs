using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Navigation;

public sealed partial class WalkableArea
{
    /// <summary>A solid stretch of one cell's column: from bottom to top, ground on top when walkable.</summary>
    struct Span
    {
        public float Bottom, Top;
        public bool Walkable;
    }

    /// <summary>A static solid the bake reads: an oriented box (exact) or any other shape by its bounding box.</summary>
    public readonly record struct Solid(Matrix4x4 ToWorld, Vector3 Min, Vector3 Max, int Layer, bool Exact);

    /// <summary>Bakes the area from static solids. Tops of solids on walkable layers are ground; everything else only blocks.</summary>
    public static WalkableArea Bake(IReadOnlyList<Solid> solids, NavBakeSettings settings)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        var boxes = new (Matrix4x4 toLocal, Vector3 min, Vector3 max, float x0, float z0, float x1, float z1, bool walkable)[solids.Count];
        int count = 0;
        float maxSlopeCos = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        foreach (var s in solids)
        {
            if (!Matrix4x4.Invert(s.ToWorld, out var toLocal)) continue;
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                var corner = Vector3.Transform(new Vector3((k & 1) == 0 ? s.Min.X : s.Max.X, (k & 2) == 0 ? s.Min.Y : s.Max.Y, (k & 4) == 0 ? s.Min.Z : s.Max.Z), s.ToWorld);
                x0 = MathF.Min(x0, corner.X); x1 = MathF.Max(x1, corner.X);
                z0 = MathF.Min(z0, corner.Z); z1 = MathF.Max(z1, corner.Z);
            }
            if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(z0) || !float.IsFinite(z1)) continue;
            bool walkable = Layers.Contains(settings.WalkableMask, s.Layer) && s.Exact && TopIsFlatEnough(s.ToWorld, maxSlopeCos);
            boxes[count++] = (toLocal, s.Min, s.Max, x0, z0, x1, z1, walkable);
            if (walkable)
            {
                minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x1);
                minZ = MathF.Min(minZ, z0); maxZ = MathF.Max(maxZ, z1);
            }
        }
        if (minX > maxX) return Empty(settings);

        float cell = settings.CellSize > 0.01f ? settings.CellSize : 0.5f;
        while ((double)MathF.Ceiling((maxX - minX) / cell) * MathF.Ceiling((maxZ - minZ) / cell) > settings.MaxCells) cell *= 1.5f;
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));

        // Every solid's stretch in every column whose centre it covers.
        var cells = new List<int>(width * depth + width * 4);
        var spans = new List<Span>(width * depth + width * 4);
        for (int b = 0; b < count; b++)
        {
            var box = boxes[b];
            int cx0 = Math.Max(0, (int)MathF.Floor((box.x0 - minX) / cell - 0.5f));
            int cx1 = Math.Min(width - 1, (int)MathF.Ceiling((box.x1 - minX) / cell - 0.5f));
            int cz0 = Math.Max(0, (int)MathF.Floor((box.z0 - minZ) / cell - 0.5f));
            int cz1 = Math.Min(depth - 1, (int)MathF.Ceiling((box.z1 - minZ) / cell - 0.5f));
            var up = Vector3.TransformNormal(VectorX.Up, box.toLocal);
            var alongX = Vector3.TransformNormal(new Vector3(cell, 0f, 0f), box.toLocal);
            for (int cz = cz0; cz <= cz1; cz++)
            {
                var origin = Vector3.Transform(new Vector3(minX + (cx0 + 0.5f) * cell, 0f, minZ + (cz + 0.5f) * cell), box.toLocal) - alongX;
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    origin += alongX;
                    if (!Column(origin, up, box.min, box.max, out float bottom, out float top)) continue;
                    cells.Add(cz * width + cx);
                    spans.Add(new Span { Bottom = bottom, Top = top, Walkable = box.walkable });
                }
            }
        }
        // Grouped by column with a counting sort: first[c] .. first[c + 1] are column c's stretches.
        var first = new int[width * depth + 1];
        foreach (int c in cells) first[c + 1]++;
        for (int c = 0; c < width * depth; c++) first[c + 1] += first[c];
        var fill = (int[])first.Clone();
        var byColumn = new Span[spans.Count];
        for (int k = 0; k < spans.Count; k++) byColumn[fill[cells[k]]++] = spans[k];

        var height = new float[width * depth];
        for (int c = 0; c < height.Length; c++)
            height[c] = first[c + 1] > first[c] ? GroundOf(byColumn.AsSpan(first[c], first[c + 1] - first[c]), settings.AgentHeight) : float.NaN;

        return new WalkableArea(settings, cell, minX, minZ, width, depth, height, Erode(height, width, depth, cell, settings));
    }

    static bool TopIsFlatEnough(Matrix4x4 toWorld, float maxSlopeCos)
    {
        // The face that points most upward is the top; its tilt is the slope.
        float best = 0f;
        foreach (var axis in (ReadOnlySpan<Vector3>)[Vector3.UnitX, VectorX.Up, Vector3.UnitZ])
        {
            var w = Vector3.TransformNormal(axis, toWorld);
            float len = w.Length();
            if (len > 1e-6f) best = MathF.Max(best, MathF.Abs(w.Y) / len);
        }
        return best >= maxSlopeCos - 1e-5f;
    }

    /// <summary>Where the vertical line through a column enters and leaves a box, in world heights.</summary>
    static bool Column(Vector3 origin, Vector3 up, Vector3 min, Vector3 max, out float bottom, out float top)
    {
        // origin is the column's point at height 0 and up its direction, both in the box's space.
        bottom = float.NegativeInfinity;
        top = float.PositiveInfinity;
        return Slab(origin.X, up.X, min.X, max.X, ref bottom, ref top)
            && Slab(origin.Y, up.Y, min.Y, max.Y, ref bottom, ref top)
            && Slab(origin.Z, up.Z, min.Z, max.Z, ref bottom, ref top)
            && float.IsFinite(bottom) && float.IsFinite(top);
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float ta = (min - o) / d, tb = (max - o) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    /// <summary>The highest walkable top in a column with an agent's height free above it; NaN when there is none.</summary>
    static float GroundOf(ReadOnlySpan<Span> column, float agentHeight)
    {
        const float Skin = 0.01f;
        float ground = float.NaN;
        foreach (var s in column)
        {
            if (!s.Walkable || s.Top <= ground) continue;
            bool free = true;
            foreach (var o in column)
                if (o.Top > s.Top + Skin && o.Bottom < s.Top + agentHeight) { free = false; break; }
            if (free) ground = s.Top;
        }
        return ground;
    }

    /// <summary>
    /// Open cells: ground that is no edge and has no edge nearer than the agent's radius less half a cell. An edge is a cell with no ground,
    /// or one next to (or diagonally touching) a cell with no ground, the grid's border, or a step too high.
    /// </summary>
    static bool[] Erode(float[] height, int width, int depth, float cell, NavBakeSettings settings)
    {
        var edge = new bool[height.Length];
        for (int cz = 0; cz < depth; cz++)
            for (int cx = 0; cx < width; cx++)
            {
                int i = cz * width + cx;
                if (float.IsNaN(height[i]) || cx == 0 || cz == 0 || cx == width - 1 || cz == depth - 1) edge[i] = true;
                // Each touching pair once: right, up, up-right, up-left; a cliff makes edges of both.
                Pair(i, cx + 1, cz);
                Pair(i, cx, cz + 1);
                Pair(i, cx + 1, cz + 1);
                Pair(i, cx - 1, cz + 1);
            }

        void Pair(int i, int x, int z)
        {
            if (x < 0 || x >= width || z >= depth) return;
            int n = z * width + x;
            float a = height[i], b = height[n];
            if (float.IsNaN(a) || float.IsNaN(b) || MathF.Abs(a - b) > settings.MaxStep) edge[i] = edge[n] = true;
        }

        // An edge cell's centre lies half a cell from the wall or drop beside it.
        float reach = settings.AgentRadius - cell * 0.5f;
        int r = reach > 0f ? (int)MathF.Ceiling(reach / cell) : 0;
        var open = new bool[height.Length];
        for (int cz = 0; cz < depth; cz++)
            for (int cx = 0; cx < width; cx++)
            {
                int i = cz * width + cx;
                if (edge[i]) continue;
                bool clear = true;
                for (int dz = -r; dz <= r && clear; dz++)
                    for (int dx = -r; dx <= r; dx++)
                    {
                        if ((dx * dx + dz * dz) * cell * cell >= reach * reach) continue;
                        int x = cx + dx, z = cz + dz;
                        if (x < 0 || z < 0 || x >= width || z >= depth) continue; // the border cells are edges themselves
                        int n = z * width + x;
                        // An edge only blocks the cells on its own ground, not those of a floor far above or below.
                        if (edge[n] && (float.IsNaN(height[n]) || MathF.Abs(height[n] - height[i]) <= settings.AgentHeight))
                        {
                            clear = false;
                            break;
                        }
                    }
                open[i] = clear;
            }
        return open;
    }
}

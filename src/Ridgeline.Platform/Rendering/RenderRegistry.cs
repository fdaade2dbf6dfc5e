using System.Runtime.CompilerServices;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// The cameras, renderers and lights of one world that are live (enabled on an active object), in scene order.
/// The components add and remove themselves in their enable and disable steps, so the host reads these lists
/// every frame without searching the scene.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<World, RenderRegistry> ByWorld = new();

    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Light> _lights = new();

    /// <summary>The registry of a world (made on first use).</summary>
    public static RenderRegistry For(World world) => ByWorld.GetValue(world, static _ => new RenderRegistry());

    /// <summary>The registry of the running world, or null when none runs.</summary>
    public static RenderRegistry? Current => World.Current is { } w ? For(w) : null;

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Live cameras sorted by <see cref="Camera.Depth"/> (lower first; ties in scene order).</summary>
    public List<Camera> CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        // Insertion sort: a handful of cameras, and it is stable.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
        return into;
    }

    internal void Add(Camera c) => Insert(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) => Insert(_renderers, r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) => Insert(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);

    static void Insert<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        long seq = item.Object.Sequence;
        int i = list.Count;
        while (i > 0 && list[i - 1].Object.Sequence > seq) i--;
        list.Insert(i, item);
    }
}

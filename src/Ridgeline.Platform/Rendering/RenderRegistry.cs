using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// The cameras, renderers and lights of one world that are live (enabled on an active object), in scene order, and
/// its live particle systems in the order they were enabled. The components add and remove themselves in their
/// enable and disable steps, so the host reads these lists every frame without searching the scene.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Light> _lights = new();
    readonly List<ParticleEmitter> _particles = new();

    internal RenderRegistry() { }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The particle systems enabled on active objects, in the order they were enabled (the desktop draws these).</summary>
    public IReadOnlyList<ParticleEmitter> Particles => _particles;

    /// <summary>
    /// The camera whose picture of the world is on top: the last in draw order that draws layer 0 over the whole
    /// screen, or null. A camera that draws only a layer of its own (the held gun) or a corner of the screen is passed.
    /// </summary>
    public Camera? TopWorldCamera()
    {
        Camera? top = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.DrawsLayer(0) || c.ClampedViewport != new System.Numerics.Vector4(0f, 0f, 1f, 1f)) continue;
            if (top == null || c.Depth >= top.Depth) top = c;
        }
        return top;
    }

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

    internal void Add(ParticleEmitter p)
    {
        if (!_particles.Contains(p)) _particles.Add(p);
    }

    internal void Remove(ParticleEmitter p) => _particles.Remove(p);

    static void Insert<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        long seq = item.Object.Sequence;
        int i = list.Count;
        while (i > 0 && list[i - 1].Object.Sequence > seq) i--;
        list.Insert(i, item);
    }
}

namespace Ridgeline.Platform.Core;

public sealed partial class World
{
    /// <summary>The first object active in the scene with exactly this name, in scene order.</summary>
    public SceneObject? Find(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInScene) return o;
        return null;
    }

    /// <summary>The first active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInScene) return o;
        return null;
    }

    /// <summary>Every active object with the tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag, List<SceneObject>? into = null)
    {
        into ??= new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (o.ActiveInScene) into.Add(o);
        return into;
    }

    /// <summary>
    /// Every component of the type (or deriving from it) on active objects, disabled ones included,
    /// as a snapshot the caller may keep while objects come and go.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var type in MatchingTypes(typeof(T)))
            foreach (var c in _byType[type])
                if (!c.IsDestroyed && (includeInactive || c.Object.ActiveInScene)) into.Add((T)(object)c);
        if (into.Count > 1) into.Sort(static (a, b) => Order((Component)(object)a).CompareTo(Order((Component)(object)b)));
        return into;
    }

    /// <summary>The first component of the type on an active object, in scene order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        Component? best = null;
        foreach (var type in MatchingTypes(typeof(T)))
            foreach (var c in _byType[type])
                if (!c.IsDestroyed && (includeInactive || c.Object.ActiveInScene) && (best == null || Order(c).CompareTo(Order(best)) < 0))
                    best = c;
        return best as T;
    }

    /// <summary>How many components of the type exist (any state); cheap.</summary>
    public int Count<T>() where T : class
    {
        int n = 0;
        foreach (var type in MatchingTypes(typeof(T))) n += _byType[type].Count;
        return n;
    }

    static (long, int) Order(Component c) => (c.Object.Sequence, c.Object.ComponentList.IndexOf(c));

    Type[] MatchingTypes(Type wanted)
    {
        if (_typeMatches.TryGetValue(wanted, out var types)) return types;
        types = _byType.Keys.Where(wanted.IsAssignableFrom).ToArray();
        _typeMatches[wanted] = types;
        return types;
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>What a shot left stuck to an object that is about to go: bullet marks go back to the pool, arrows fall loose.</summary>
static class StuckObjects
{
    public static void Release(SceneObject o)
    {
        var pool = PelmarObjectPool.instance;
        foreach (var decal in o.GetAllInChildren<FadeOutDecals>(includeInactive: true))
        {
            var holder = decal.parentObj;
            if (!holder.IsPresent() || holder == o) continue;
            if (pool.IsPresent()) holder.Transform.SetParent(pool.myTransform ?? pool.Transform);
            holder.SetActive(false);
        }
        foreach (var arrow in o.GetAllInChildren<ArrowObject>(includeInactive: true))
            if (arrow.Object != o) arrow.Loosen(); // an arrow taken back itself goes to the pool as it is
    }
}

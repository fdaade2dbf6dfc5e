using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Player;

/// <summary>
/// One entry of the object pool: a template, how many copies to make of it, and the copies in creation
/// order. The entry's position in <see cref="PelmarObjectPool.objRegistry"/> is the index clients hold.
/// </summary>
public sealed class MultiDimensionalPool
{
    /// <summary>The object that is copied.</summary>
    public Template? prefab;

    /// <summary>Copies made at start.</summary>
    public int poolSize;

    /// <summary>Index in <see cref="pooledObjs"/> of the copy the next spawn hands out.</summary>
    public int nextActive;

    /// <summary>Copies of this entry never collide with the player's walker.</summary>
    public bool ignorePlayerCollision;

    /// <summary>The copies, in creation order.</summary>
    public List<SceneObject> pooledObjs = new();
}

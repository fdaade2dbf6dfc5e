using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Player;

/// <summary>Keeps one copy of an item template at its place, bringing a taken one back after a while.</summary>
public class WeaponSpawn : Behaviour
{
    public Template? gunPrefab;
    public float spawnTime = 30f;
    public SceneObject? gunInstance;
    public float timeLeft;

    protected override void OnStart() => timeLeft = 0f;

    // A copy sent back to a pool is inactive there and no longer this spawner's item.
    bool CopyExists => gunInstance.IsPresent() && gunInstance.ActiveSelf;

    protected override void OnUpdate()
    {
        if (timeLeft > spawnTime || CopyExists) timeLeft = spawnTime;
        else if (timeLeft <= 0f)
        {
            timeLeft = 0f;
            Spawn();
        }
        if (!CopyExists) timeLeft -= Time.Delta;
    }

    public void Spawn()
    {
        if (gunPrefab == null) return;
        gunInstance = gunPrefab.Instantiate(World, Transform.Position, Transform.Rotation);
        timeLeft = spawnTime;
    }
}

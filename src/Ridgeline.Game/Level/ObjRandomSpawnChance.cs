using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Level;

/// <summary>Keeps its object in the level only with the given chance.</summary>
public class ObjRandomSpawnChance : Behaviour
{
    public float randomSpawnChance = 1f;

    protected override void OnStart()
    {
        if (World.Random.Value > randomSpawnChance) World.Destroy(Object);
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// One level of a mission scene, on its level object (inactive in the scene until the controller picks it):
/// the enemies to kill, where the player starts, and whether only its objective can end it.
/// </summary>
public class LevelManager : Behaviour
{
    public int TotalEnemies;
    public SceneObject[] Points = Array.Empty<SceneObject>();
    public SceneObject? PlayerObject;
    public Transform? PlayerSpawnPosition;
    public bool isBombDiffuseMission;

    protected override void OnCreate()
    {
        if (!PlayerSpawnPosition.IsPresent())
        {
            Log.Warning($"LevelManager '{Object.Name}': no player spawn point; the player stays where the scene put it.");
            return;
        }
        // The spawn point leaves the level so it keeps its world placement whatever happens to the level object.
        PlayerSpawnPosition.SetParent(null, keepWorldPose: true);
        if (!PlayerObject.IsPresent()) return;
        // Writing the transform is the teleport: the walker's body follows its object's transform.
        PlayerObject.Transform.LocalPosition = PlayerSpawnPosition.LocalPosition;
        PlayerObject.Transform.LocalEuler = PlayerSpawnPosition.LocalEuler;
    }

    protected override void OnStart()
    {
        var found = World.FindAllWithTag("EnemyPoint");
        Points = found.ToArray();
        foreach (var p in Points) p.Transform.SetParent(null, keepWorldPose: true);
    }
}

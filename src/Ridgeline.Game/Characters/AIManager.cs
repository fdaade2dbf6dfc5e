using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A mission's reserve of enemies: the inactive spawners under the first "EnemyPoint" object, switched on one at a
/// time a few seconds after each soldier's death. Also places a chosen enemy where the camera looks.
/// </summary>
public class AIManager : Behaviour
{
    /// <summary>The running scene's manager (a later one replaces an earlier one; test IsPresent between scenes).</summary>
    public static AIManager? Instance { get => SessionState.InstanceOf<AIManager>(); set => SessionState.SetInstance(value); }

    public Template[] EnemiesObjects = Array.Empty<Template>();
    public SceneObject? RootObjectOfEnemyPoints;
    public SceneObject[] EnemyPoints = Array.Empty<SceneObject>();
    public int SelectedMonster;
    public Transform? sp;
    public RayHit hit;

    /// <summary>How long after a death the next reserve entry comes into play, in seconds.</summary>
    public const float SpawnDelay = 4f;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        RootObjectOfEnemyPoints = World.FindWithTag("EnemyPoint");
        if (!RootObjectOfEnemyPoints.IsPresent())
        {
            EnemyPoints = Array.Empty<SceneObject>();
            return;
        }
        var t = RootObjectOfEnemyPoints.Transform;
        EnemyPoints = new SceneObject[t.ChildCount];
        for (int i = 0; i < EnemyPoints.Length; i++) EnemyPoints[i] = t.GetChild(i).Object;
    }

    /// <summary>One more enemy from the reserve, after <see cref="SpawnDelay"/>; each call gives its own pending step.</summary>
    public void SpawnEnemy() => CallLater(nameof(SpawnMethod), SpawnDelay);

    /// <summary>Switches on the first reserve entry still there. One already on is left as it is, so it adds nothing.</summary>
    public void SpawnMethod()
    {
        foreach (var point in EnemyPoints)
        {
            if (!point.IsPresent()) continue;
            point.SetActive(true);
            return;
        }
    }

    public void SelectMonster(int monster) => SelectedMonster = monster;

    /// <summary>Puts a copy of the selected template where the camera's forward ray meets a "Stone" collider.</summary>
    public void SpawnSelectedMonster()
    {
        var cam = Camera.Main;
        if (!cam.IsPresent()) return;
        var t = cam.Transform;
        if (!World.Physics.CastRay(t.Position, t.Forward, float.PositiveInfinity, out hit)) return;
        if (!hit.Object.HasTag("Stone")) return;
        // A control bound to a template the scene does not list places nothing rather than throwing.
        if ((uint)SelectedMonster >= (uint)EnemiesObjects.Length || EnemiesObjects[SelectedMonster] == null) return;
        var rotation = sp.IsPresent() ? sp.Rotation : System.Numerics.Quaternion.Identity;
        EnemiesObjects[SelectedMonster].Instantiate(World, hit.Point, rotation);
    }
}

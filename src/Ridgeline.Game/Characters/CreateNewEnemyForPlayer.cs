using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Characters;

/// <summary>
/// On "Scripts": a new enemy a few seconds after each tactical enemy's death, at the first "EnemyPoint" still there,
/// unless the level's kills are all made. Each point serves once.
/// </summary>
public class CreateNewEnemyForPlayer : Behaviour
{
    public Template[] EnemyToInstantite = Array.Empty<Template>();
    public SceneObject[] EnemyPoints = Array.Empty<SceneObject>();
    public Transform? Player;
    public float[] Distances = Array.Empty<float>();
    public float Min;
    public bool flag = true;
    public Transform? PositionToInstantiateEnemy;
    public int a;

    /// <summary>How long after a death the replacement comes, in seconds.</summary>
    public const float ReplacementDelay = 5f;
    /// <summary>Replacements are drawn from the first this many templates.</summary>
    public const int Choices = 4;

    /// <summary>Asks for one replacement; the argument is not used. A later request redraws the template for all pending ones.</summary>
    public void InstantiateEnemy(int EnemyNumber)
    {
        a = Rand.Range(0, Math.Min(Choices, EnemyToInstantite.Length));
        CallLater(nameof(InstantiateEnemy2), ReplacementDelay);
    }

    public void InstantiateEnemy2()
    {
        var counter = Get<EnemyCounter>();
        if (counter.IsPresent() && counter.KilledEnemies == counter.TotalEnemies) return;

        EnemyPoints = World.FindAllWithTag("EnemyPoint").ToArray();
        Distances = new float[EnemyPoints.Length];
        var from = Player.IsPresent() ? Player.Position : System.Numerics.Vector3.Zero;
        for (int i = 0; i < EnemyPoints.Length; i++)
        {
            Distances[i] = System.Numerics.Vector3.Distance(from, EnemyPoints[i].Transform.Position);
            if (i == 0 && flag)
            {
                Min = Distances[0];
                PlaceMarker(EnemyPoints[0]);
                flag = false;
            }
        }
        if (EnemyPoints.Length == 0 || Distances[0] > Min) return;

        var point = EnemyPoints[0];
        PlaceMarker(point);
        // A scene listing fewer templates than it should gets no replacement rather than an index past the list.
        var template = (uint)a < (uint)EnemyToInstantite.Length ? EnemyToInstantite[a] : null;
        if (template == null)
        {
            Log.Warning("CreateNewEnemyForPlayer: no enemy template to place; the point stays unused.");
            return;
        }
        var at = PositionToInstantiateEnemy.IsPresent() ? PositionToInstantiateEnemy : point.Transform;
        template.Instantiate(World, at.Position, at.Rotation);
        World.Destroy(point);
    }

    void PlaceMarker(SceneObject point)
    {
        if (!PositionToInstantiateEnemy.IsPresent()) return;
        PositionToInstantiateEnemy.SetParent(point.Transform.Parent, keepWorldPose: true);
        PositionToInstantiateEnemy.Position = point.Transform.Position;
    }
}

using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>A helicopter that lets its riders fall one by one, <see cref="DropInterval"/> apart, then flies off.</summary>
public class EnemyDrop : Behaviour
{
    public SceneObject[] EnemiesToDrop = Array.Empty<SceneObject>();
    public float TimeToDropFirstEnemy;
    public SceneObject? Heli;
    public int i;

    public const float DropInterval = 3f;

    protected override void OnStart() => CallLater(nameof(Drop), TimeToDropFirstEnemy);

    public void Drop()
    {
        // A helicopter with no riders left (or none at all) just leaves.
        if (i < EnemiesToDrop.Length)
        {
            var rider = EnemiesToDrop[i];
            if (rider.IsPresent())
            {
                rider.SetActive(true);
                rider.Transform.SetParent(null, keepWorldPose: true);
            }
            i++;
        }
        CallLater(i >= EnemiesToDrop.Length ? nameof(StarHeliAgain) : nameof(Drop), DropInterval);
    }

    public void StarHeliAgain()
    {
        var anim = Heli.IsPresent() ? Heli.Get<Animator>() : null;
        if (anim != null) anim.SetBool("Heli2", true);
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Utilities;

/// <summary>Switches an enemy on a while after this object starts.</summary>
public class OnEnemyAfterSomeTime : Behaviour
{
    public float TimeToOnEnemy;
    public SceneObject? EnemyObject;

    protected override void OnStart() => CallLater(nameof(OnEnemy), TimeToOnEnemy);

    public void OnEnemy()
    {
        if (EnemyObject is { IsDestroyed: false }) EnemyObject.SetActive(true);
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>Takes a dead body away <see cref="TimeToDestroy"/> seconds after it is switched on, with its auto-aim point at once.</summary>
public class DestroyAfterSomeTime : Behaviour
{
    public float TimeToDestroy;
    public SceneObject? EnemyAutoDetectionPoint;
    public float min;
    public bool flag;

    protected override void OnStart()
    {
        if (EnemyAutoDetectionPoint.IsPresent()) World.Destroy(EnemyAutoDetectionPoint);
        CallLater(nameof(DestroyThis), TimeToDestroy);
        CallLater(nameof(AssignNewTarget), 0.5f);
    }

    public void DestroyThis() => World.Destroy(Object);

    public void AssignNewTarget() { }
}

/// <summary>Takes a burned body away <see cref="TimeToDestroy"/> seconds after it is switched on.</summary>
public class DestroyAfterSomeTime2 : Behaviour
{
    public float TimeToDestroy;

    protected override void OnStart() => CallLater(nameof(DestroyThis), TimeToDestroy);

    public void DestroyThis() => World.Destroy(Object);
}

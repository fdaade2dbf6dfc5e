using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>
/// Takes a dead body away a while after it starts. Keep it switched off on a living soldier: the soldier's death
/// switches it on and hands it the stay time.
/// </summary>
public partial class RemoveBody : Behaviour
{
    public float startTime;
    public float bodyStayTime = 15f;
    public SceneObject? GunPickup;

    protected override void OnStart() => startTime = (float)Time.Now;

    protected override void OnFixedUpdate()
    {
        if (Time.Now <= startTime + bodyStayTime) return;
        if (GunPickup.IsPresent()) GunPickup.Transform.SetParent(null);
        FreeArrows(Object);
        World.Destroy(Object);
        Enabled = false;
    }

    /// <summary>Frees every arrow stuck in <paramref name="root"/> so it falls and can be picked up.</summary>
    public static void FreeArrows(SceneObject root) => FreeStuckArrows(root);

    /// <summary>The arrows' own work fills this in.</summary>
    static partial void FreeStuckArrows(SceneObject root);
}

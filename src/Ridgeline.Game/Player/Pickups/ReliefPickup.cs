using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>Food or drink taken with the use action: relieves hunger or thirst and heals a little.</summary>
public abstract class ReliefPickup : Behaviour
{
    public SceneObject? playerObj;
    public Transform? myTransform;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public int healthToRestore = 5;
    public FPSPlayer? FPSPlayerComponent;

    /// <summary>True for a drink (thirst), false for food (hunger).</summary>
    protected abstract bool Thirst { get; }
    protected abstract int AmountToRemove { get; }

    protected override void OnStart()
    {
        myTransform = Transform;
        playerObj = UseItems.Control?.playerObj;
        FPSPlayerComponent = playerObj?.Get<FPSPlayer>();
        UseItems.IgnoreWalker(Object, playerObj);
    }

    public void PickUpItem()
    {
        var p = FPSPlayerComponent;
        if (p == null) return;
        if (UseItems.Relieve(p, Thirst, AmountToRemove, healthToRestore))
        {
            UseItems.Play(pickupSound, Transform);
            if (removeOnUse) UseItems.Remove(Object);
        }
        else UseItems.Play(fullSound, Transform);
    }

    public void FreePooledObjects() => UseItems.FreePooledObjects(Object);
}

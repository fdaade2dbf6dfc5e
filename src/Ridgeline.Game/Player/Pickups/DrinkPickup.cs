using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>A drink taken with the use action: lowers thirst and heals a little.</summary>
public class DrinkPickup : Behaviour
{
    public SceneObject? playerObj;
    public Transform? myTransform;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public int thirstToRemove = 15;
    public int healthToRestore = 5;
    public FPSPlayer? FPSPlayerComponent;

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
        if (UseItems.Relieve(p, thirst: true, thirstToRemove, healthToRestore))
        {
            UseItems.Play(pickupSound, Transform);
            if (removeOnUse) UseItems.Remove(Object);
        }
        else UseItems.Play(fullSound, Transform);
    }

    public void FreePooledObjects() => UseItems.FreePooledObjects(Object);
}

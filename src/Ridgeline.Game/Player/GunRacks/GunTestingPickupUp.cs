using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Player;

/// <summary>The scene's gun stand: the pick-up button takes the gun the player stands at and puts the last one back.</summary>
public class GunTestingPickupUp : Behaviour
{
    public static GunTestingPickupUp? Instance { get => SessionState.InstanceOf<GunTestingPickupUp>(); set => SessionState.SetInstance(value); }
    public int GunNumber;
    public SceneObject? Model;
    public SceneObject? PrevModel;

    protected override void OnStart() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void SelectThisGun()
    {
        World.Find("FPS Weapons")?.Get<PlayerWeapons>()?.PickupGunWork(GunNumber);
        if (PrevModel.IsPresent()) PrevModel.SetActive(true);
        Model?.SetActive(false);
        PrevModel = Model;
    }
}

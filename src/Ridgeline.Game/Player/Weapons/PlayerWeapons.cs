using System.Collections;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// The player's weapon slots on "FPS Weapons": ownership from the progress store at level start,
/// the weapon drawn first, the selection routine and the grants missions and pickups hand guns through.
/// </summary>
public partial class PlayerWeapons : Behaviour
{
    public SceneObject? playerObj;
    public SceneObject? cameraObj;
    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public WeaponBehavior? CurrentWeaponBehaviorComponent;
    public Ironsights? IronsightsComponent;
    public CameraControl? CameraControlComponent;
    public Animator? WeaponObjAnimatorComponent;
    public Animator? CurWeaponObjAnimatorComponent;
    public Animator? CameraAnimatorComponent;

    public int firstWeapon;
    public int maxWeapons = 10;
    public int backupWeapon = 1;
    public int grenadeWeapon;
    public int totalWeapons;
    public int currentWeapon;
    public int currentGrenade;

    public SceneObject[] weaponOrder = Array.Empty<SceneObject>();
    public List<WeaponBehavior> weaponBehaviors = new();
    public SceneObject[] grenadeOrder = Array.Empty<SceneObject>();

    public Transform? myTransform;
    public Transform? mainCamTransform;
    public Colour waterMuzzleFlashColor = new(0.6f, 0.8f, 1f, 0f);
    public float switchTime;
    public float sprintSwitchTime;
    public bool switching;
    public bool displayingGrenade;
    public float grenDisplayTime;
    public bool sprintSwitching;
    public bool proneMove;
    public bool cameraToggleState;
    public float cameraToggleTime;
    public bool dropWeapon;
    public bool deadDropped;
    public SoundClip? changesnd;
    public bool audioPaused;
    public List<SoundSource> aSources = new();
    public SoundSource? aSource;
    public Transform? sunLightObj;
    public Colour shadeColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int prevWepToGrenIndex;
    public bool pullGrenadeState;
    public bool grenadeThrownState;
    public bool offhandThrowActive;
    public WeaponBehavior? GrenadeWeaponBehaviorComponent;
    public float shellParentTime = 0.5f;
    public float shellDzParentTime = 0.1f;
    public float shellBtParentTime = 0.2f;
    public int Prev;

    // Grants set ammunition half a second later; each delayed setter serves the slot its grant named,
    // so a second selection inside that half second cannot hand the rounds to the wrong weapon.
    readonly Queue<int> _pendingAmmo = new();
    readonly Queue<int> _pendingTryAmmo = new();

    /// <summary>The number of slots.</summary>
    public int SlotCount => weaponOrder?.Length ?? 0;

    /// <summary>The behaviour of a slot, or null when the slot is out of range or empty.</summary>
    public WeaponBehavior? BehaviourOf(int slot)
    {
        if (weaponOrder == null || slot < 0 || slot >= weaponOrder.Length) return null;
        var o = weaponOrder[slot];
        return o.IsPresent() ? o.Get<WeaponBehavior>() : null;
    }

    bool ValidSlot(int a) => a >= 0 && a < SlotCount && BehaviourOf(a) != null;
}

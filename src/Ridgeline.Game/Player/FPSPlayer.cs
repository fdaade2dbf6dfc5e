using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// The hub of the player on "FPS Player": hit points and their HUD, the damage operation every hostile shot, blast
/// and fall reaches, the death message, the crosshair with its character read-out and auto-shoot, the hit marker,
/// the aiming state, bullet time, pause, optional hunger and thirst, and the use ray.
/// Frame logic, damage and the use ray live in the other files of this class.
/// </summary>
public partial class FPSPlayer : Behaviour
{
    // ---- game additions ----
    public Component? CoverControllerScr;
    public SceneObject? GrenadeTutorial;
    public SceneObject? MedkitTutorial;
    /// <summary>Object whose image fill shows health.</summary>
    public SceneObject? HealthImage;
    /// <summary>Health in percent.</summary>
    public Text? TextOfHealth;
    /// <summary>Object with a text showing the health of the character under the crosshair.</summary>
    public SceneObject? HPText;

    // ---- companions (found at creation) ----
    public Ironsights? IronsightsComponent;
    public InputControl? InputComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WorldRecenter? WorldRecenterComponent;
    /// <summary>The current weapon; kept up to date by the inventory.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    public SmoothMouseLook? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public WeaponPivot? WeaponPivotComponent;
    public CameraControl? CameraControlComponent;
    public NPCRegistry? NPCRegistryComponent;
    public SceneObject? NPCMgrObj;
    public AI? AIComponent;
    public Transform[] children = Array.Empty<Transform>();
    public SceneObject? weaponCameraObj;
    public SceneObject? weaponObj;
    public SceneObject? canvasObj;

    // ---- screen overlays ----
    public SceneObject? painFadeObj;
    public PainFade? painFadeComponent;
    public Image? painFadeImage;
    public SceneObject? levelLoadFadeObj;
    public LevelLoadFade? levelLoadFadeRef;
    public SceneObject? healthUiObj;
    public SceneObject? healthUiObjShadow;
    public SceneObject? ammoUiObj;
    public SceneObject? ammoUiObjShadow;
    public SceneObject? hungerUiObj;
    public SceneObject? hungerUiObjShadow;
    public SceneObject? thirstUiObj;
    public SceneObject? thirstUiObjShadow;
    public SceneObject? helpGuiObj;
    public SceneObject? helpGuiObjShadow;
    public SceneObject? waveUiObj;
    public SceneObject? waveUiObjShadow;
    public SceneObject? warmupUiObj;
    public SceneObject? warmupUiObjShadow;

    // ---- crosshair and hit marker ----
    public SceneObject? crosshairUiObj;
    public Image? crosshairUiImage;
    public UIRect? crosshairUiRect;
    public SceneObject? hitmarkerUiObj;
    public Image? hitmarkerUiImage;
    public UIRect? hitmarkerUiRect;
    public HealthText? HealthText;
    public HealthText? HealthText2;
    public Text? healthUiText;
    public HungerText? HungerText;
    public HungerText? HungerText2;
    public Text? HungerUIText;
    public ThirstText? ThirstText;
    public ThirstText? ThirstText2;
    public Text? ThirstUIText;
    public float crosshairWidth;
    public float crosshairSize;
    public float oldWidth;
    /// <summary>Time of the last confirmed hit.</summary>
    public float hitTime = -10f;
    /// <summary>The marker's sound has played for this hit.</summary>
    public bool hitMarkerState;

    public Transform? mainCamTransform;
    public bool removePrefabRoot = true;

    // ---- health ----
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool showHealth = true;
    public bool showAmmo = true;
    public bool showHpUnderZero = true;
    public bool invulnerable;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    public float timeLastDamaged;

    // ---- hunger ----
    public bool usePlayerHunger;
    public float maxHungerPoints = 100f;
    public float hungerInterval = 7f;
    public float hungerPoints;
    public float lastHungerTime;
    public float lastStarveTime;
    public float starveInterval = 3f;
    public float starveDmgAmt = -5f;

    // ---- thirst ----
    public bool usePlayerThirst;
    public float maxThirstPoints = 100f;
    public float thirstInterval = 7f;
    public float thirstPoints;
    public float lastThirstTime;
    public float lastThirstDmgTime;
    public float thirstDmgInterval = 3f;
    public float thirstDmgAmt = -5f;

    public bool allowBulletTime = true;
    public bool showHelpText = true;
    public bool pauseHidesCursor = true;

    // ---- pain ----
    /// <summary>Earliest time of the next pain sound.</summary>
    public float gotHitTimer = -1f;
    public Colour PainColor = Colour.White;
    public Colour painFadeColor;
    public float painScreenKickAmt = 0.016f;

    // ---- bullet time ----
    public float bulletTimeSpeed = 0.35f;
    public float sloMoMoveSpeed = 2f;
    public float pausedTime;
    public bool bulletTimeActive;
    public float backstabBtTime;
    public bool backstabBtState;
    public float initialFixedTime;

    // ---- use ----
    public float usePressTime;
    public float useReleaseTime = -8f;
    public bool useState;
    public bool pressButtonUpState;
    public Collider? objToPickup;

    // ---- aiming ----
    public bool zoomBtnState = true;
    public float zoomStopTime;
    /// <summary>Aiming down sights; read by the weapon, the camera and aiming.</summary>
    public bool zoomed;
    public float zoomStart = -2f;
    public bool zoomStartState;
    public float zoomEnd;
    public bool zoomEndState;
    public float zoomDelay = 0.4f;
    public bool dzAiming;
    public bool crosshairEnabled = true;
    public bool crosshairVisibleState = true;
    public bool crosshairTextureState;
    public bool useSwapReticle = true;

    // ---- reticles ----
    public Sprite? aimingReticle;
    public Sprite? hitmarkerReticle;
    public Sprite? pickupReticle;
    public Sprite? swapReticle;
    public Sprite? noPickupReticle;
    public Sprite? pickupTex;
    public Colour pickupReticleColor = Colour.White;
    public Colour reticleColor = Colour.White;
    public Colour initialReticleColor = Colour.White;
    public Colour hitmarkerColor = Colour.White;

    // ---- rays ----
    /// <summary>Layers the use and aim rays hit: everything but the player's own layers (11, 20), overlays (14) and layer 2.</summary>
    public int rayMask = ~((1 << 2) | (1 << 11) | (1 << 14) | (1 << 20));
    public float reachDistance = 2.1f;
    public RayHit hit;
    public RayHit hit2;
    public Vector3 camCrosshairPos;
    public bool raycastCrosshair;
    public bool pickUpBtnState = true;
    public bool restarting;

    // ---- sounds ----
    public SoundClip? painLittle;
    public SoundClip? painBig;
    public SoundClip? painDrown;
    public SoundClip? gasp;
    public SoundClip? catchBreath;
    public SoundClip? die;
    public SoundClip? dieDrown;
    public SoundClip? jumpfx;
    public SoundClip? enterBulletTimeFx;
    public SoundClip? exitBulletTimeFx;
    public SoundClip? hitMarker;
    public SceneObject? blockParticles;
    public float blockParticlesPos = 0.5f;
    public ParticleEmitter? blockParticleSys;
    public List<SoundSource> aSources = new();
    public SoundSource? otherfx;
    public SoundSource? hitmarkfx;
    public bool bullettimefxstate;
    public bool blockState;
    public float blockAngle;
    /// <summary>An unaware soldier is in reach from behind; read by the weapon's melee.</summary>
    public bool canBackstab;
    public float moveCommandedTime;

    // ---- menu ----
    public bool menuDisplayed;
    public float menuTime;
    public float pauseTime;
    public bool paused;
    public MainMenu? MainMenuComponent;
    public Transform? myTransform;

    // ---- game additions ----
    public bool flagCheck = true;
    /// <summary>The crosshair currently shows its small form.</summary>
    public bool CrosshairFlag = true;

    /// <summary>The crosshair ray ignores this layer.</summary>
    public const int CrosshairIgnoreLayer = 22;

    /// <summary>The pain sound the last hit played (none while the pain timer held it back).</summary>
    public SoundClip? LastPainSound { get; private set; }

    /// <summary>How many times auto-shoot has asked the current weapon to fire.</summary>
    public int autoShootRequests;

    /// <summary>Alive while at least one hit point is left; the death message goes out below that.</summary>
    public bool IsAlive => hitPoints >= 1f;

    // Pause bookkeeping: this component restores only a time scale it stopped itself.
    bool _pausedByMe;
    bool _menuStoppedTime;
    Routine? _painRoutine;
    bool _cursorOwned;
    Colour _healthTextColour = Colour.White;
    bool _healthTextColourTaken;

    protected override void OnCreate()
    {
        myTransform = Transform;

        // 1. Release the prefab root: the grandparent lets its children go and is removed.
        if (removePrefabRoot)
        {
            var parent = Transform.Parent;
            var grand = parent?.Parent;
            if (grand != null && !grand.Object.IsDestroyed)
            {
                foreach (var child in grand.Children.ToArray()) child.SetParent(null, true);
                World.Destroy(grand.Object);
            }
        }

        // 2. Companions.
        var cam = Camera.Main;
        if (cam.IsPresent()) mainCamTransform = cam.Transform;
        IronsightsComponent = Object.Get<Ironsights>();
        InputComponent = Object.Get<InputControl>();
        FPSWalkerComponent = Object.Get<FPSRigidBodyWalker>();
        WorldRecenterComponent = Object.Get<WorldRecenter>();
        if (mainCamTransform != null)
        {
            var pivot = mainCamTransform.Parent;
            if (pivot != null) MouseLookComponent = pivot.Object.Get<SmoothMouseLook>();
            CameraControlComponent = mainCamTransform.Object.Get<CameraControl>();
            var wc = mainCamTransform.Find("Weapon Camera");
            if (wc != null) weaponCameraObj = wc.Object;
        }
        if (!weaponCameraObj.IsPresent()) weaponCameraObj = World.Find("Weapon Camera");
        // The camera names the weapons object; the player copies it (fall back to the name, never a circle).
        if (CameraControlComponent.IsPresent() && CameraControlComponent.weaponObj.IsPresent()) weaponObj = CameraControlComponent.weaponObj;
        if (!weaponObj.IsPresent()) weaponObj = World.Find("FPS Weapons");
        if (weaponObj.IsPresent())
        {
            WeaponEffectsComponent = weaponObj.Get<WeaponEffects>();
            PlayerWeaponsComponent = weaponObj.Get<PlayerWeapons>();
            WeaponPivotComponent ??= weaponObj.GetInChildren<WeaponPivot>(true);
        }
        if (painFadeObj.IsPresent())
        {
            painFadeObj.SetActive(true);
            painFadeComponent ??= painFadeObj.Get<PainFade>();
            painFadeImage ??= painFadeObj.Get<Image>();
            if (painFadeImage.IsPresent()) PainColor = painFadeImage.Colour;
            painFadeObj.SetActive(false);
        }
        NPCMgrObj = World.Find("NPC Manager");
        if (NPCMgrObj.IsPresent()) NPCRegistryComponent = NPCMgrObj.Get<NPCRegistry>();
        aSources = Object.GetAll<SoundSource>();
        if (aSources.Count > 0) otherfx = aSources[0];
        if (aSources.Count > 1) hitmarkfx = aSources[1];
        foreach (var s in aSources) s.PositionalBlend = 0f;
        if (blockParticles.IsPresent()) blockParticleSys ??= blockParticles.Get<ParticleEmitter>();

        // 3. Time.
        Time.Scale = 1f;
        initialFixedTime = Time.FixedStep;

        // 4. Contacts the player's layers never make.
        var physics = World.Physics;
        physics.IgnoreLayerContacts(11, 12, true);
        physics.IgnoreLayerContacts(12, 12, true);
        physics.IgnoreLayerContacts(8, 2, true);
        physics.IgnoreLayerContacts(8, 13, true);
        physics.IgnoreLayerContacts(8, 12, true);
        physics.IgnoreLayerContacts(8, 11, true);
        physics.IgnoreLayerContacts(8, 10, true);

        // 5. The level starts behind black.
        if (levelLoadFadeObj.IsPresent())
        {
            levelLoadFadeRef ??= levelLoadFadeObj.Get<LevelLoadFade>();
            if (levelLoadFadeRef.IsPresent())
            {
                levelLoadFadeRef.LevelLoadFadeobj = levelLoadFadeObj;
                levelLoadFadeRef.fadeImage = levelLoadFadeObj.Get<Image>();
                levelLoadFadeRef.FadeAndLoadLevel(new Colour(0f, 0f, 0f, 1f), 1.5f, true);
            }
        }

        // 6. HUD.
        SetActive(helpGuiObj, showHelpText);
        SetActive(helpGuiObjShadow, showHelpText);
        if (crosshairUiObj.IsPresent())
        {
            crosshairUiImage ??= crosshairUiObj.Get<Image>();
            crosshairUiRect ??= crosshairUiObj.Get<UIRect>();
        }
        if (crosshairUiImage.IsPresent() && aimingReticle != null) crosshairUiImage.Sprite = aimingReticle;
        if (crosshairUiImage.IsPresent()) initialReticleColor = crosshairUiImage.Colour;
        if (hitmarkerUiObj.IsPresent())
        {
            hitmarkerUiImage ??= hitmarkerUiObj.Get<Image>();
            hitmarkerUiRect ??= hitmarkerUiObj.Get<UIRect>();
        }
        if (hitmarkerUiImage.IsPresent())
        {
            if (hitmarkerReticle != null) hitmarkerUiImage.Sprite = hitmarkerReticle;
            hitmarkerUiImage.Enabled = false;
        }
        if (healthUiObj.IsPresent()) { HealthText ??= healthUiObj.Get<HealthText>(); healthUiText ??= healthUiObj.Get<Text>(); }
        if (healthUiObjShadow.IsPresent()) HealthText2 ??= healthUiObjShadow.Get<HealthText>();
        if (hungerUiObj.IsPresent()) { HungerText ??= hungerUiObj.Get<HungerText>(); HungerUIText ??= hungerUiObj.Get<Text>(); }
        if (hungerUiObjShadow.IsPresent()) HungerText2 ??= hungerUiObjShadow.Get<HungerText>();
        if (thirstUiObj.IsPresent()) { ThirstText ??= thirstUiObj.Get<ThirstText>(); ThirstUIText ??= thirstUiObj.Get<Text>(); }
        if (thirstUiObjShadow.IsPresent()) ThirstText2 ??= thirstUiObjShadow.Get<ThirstText>();
        RefreshHealthTexts();
        RefreshHungerTexts();
        RefreshThirstTexts();
        SetActive(healthUiObj, showHealth);
        SetActive(healthUiObjShadow, showHealth);
        SetActive(hungerUiObj, usePlayerHunger);
        SetActive(hungerUiObjShadow, usePlayerHunger);
        SetActive(thirstUiObj, usePlayerThirst);
        SetActive(thirstUiObjShadow, usePlayerThirst);
        bool waves = Progress.Current.GameType == 2;
        SetActive(waveUiObj, waves);
        SetActive(waveUiObjShadow, waves);
        SetActive(warmupUiObj, waves);
        SetActive(warmupUiObjShadow, waves);
        if (mainCamTransform != null && mainCamTransform.Parent != null)
            MainMenuComponent ??= mainCamTransform.Parent.Object.Get<MainMenu>();
    }

    protected override void OnStart()
    {
        // The inventory picks its first weapon at its own start; take whatever it holds now.
        if (PlayerWeaponsComponent.IsPresent() && PlayerWeaponsComponent.CurrentWeaponBehaviorComponent.IsPresent())
            WeaponBehaviorComponent = PlayerWeaponsComponent.CurrentWeaponBehaviorComponent;
        LockCursor(true);
    }

    protected override void OnDisable() => ReleaseCursor();
    protected override void OnDestroyed() => ReleaseCursor();

    static void SetActive(SceneObject? obj, bool value)
    {
        if (obj.IsPresent() && obj.ActiveSelf != value) obj.SetActive(value);
    }
}

/*
 * Keeps the data of one weapon in public fields: tuning values with defaults, running state, and
 * references to HUD elements, animators, sounds and player components. The fields are shared
 * state, read and written directly. WeaponPivot, for one, fetches the current weapon from
 * PlayerWeapons on each running frame and reads its free-aim limits, zoom field of view, unarmed
 * flag and recovery times, so a changed value counts from its next update. Object references start
 * out null and must be found or assigned before use. The two properties at the end are worked out
 * from tuning fields on each read, so they hold no state that could go stale.
 */
using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// The controller of one of the player's weapons: its tuning, its running state, its part of the HUD
/// and the player companions it reads every frame. One component per weapon slot under "FPS Weapons".
/// Set-up, loop, firing and reload live in the other files of this class.
/// </summary>
public partial class WeaponBehavior : Behaviour
{
    // ---- game additions ----
    public SceneObject? SlomoBullet;
    public SceneObject? BulletHitPoint;
    public bool isFlamer;
    public SceneObject? FlamerButton;
    public SceneObject? FirePrefab;
    public SceneObject? SwitchButton;
    public bool isGrenade;
    public Text? GrenadeCount;
    public SceneObject? FireButton;
    public SceneObject? FireAndZoomButton;
    public Sprite? GunImage;
    public string GunName = "";
    public Image? GunImageOnCanvas;
    public Text? GunNameOnCanvas;
    public Text? GunAmmoOnCanvas;

    // ---- third-person animators ----
    public Animator? PlayerModelAnim;
    public Animator? tpPistolAnim;
    public Animator? tpShotgunAnim;
    public Animator? tpBowAnim;

    // ---- companions (found at creation) ----
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public SceneObject? ammoUiObj;
    public SceneObject? ammoUiObjShadow;
    public AmmoText? AmmoText1;
    public AmmoText? AmmoText2;
    public Transform? myTransform;
    public Transform? mainCamTransform;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public Ironsights? IronsightsComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public SmoothMouseLook? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;
    public CameraControl? CameraControlComponent;
    /// <summary>
    /// The link runs both ways, but not evenly: the pivot has one WeaponBehaviorComponent and
    /// refreshes it from PlayerWeapons, so it points at the current weapon, which need not be this
    /// one.
    /// </summary>
    public WeaponPivot? WeaponPivotComponent;
    public CamAndWeapAnims? CamAndWeapAnimsComponent;
    /// <summary>
    /// Typed as the general Component, so a user has to cast it before reaching anything more
    /// specific.
    /// </summary>
    public Component? PlayerCharacterComponent;

    // ---- mesh ----
    public Template? weaponDropObj;
    public SceneObject? weaponMesh;
    /// <summary>
    /// Zero on all axes until it is recorded from the mesh. Restoring a scale from it before then
    /// would shrink the mesh to nothing.
    /// </summary>
    public Vector3 initialWeaponMeshScale;
    public bool thirdpersonState;
    public Vector3 weaponMeshInitalPos;
    public Animator? AnimatorComponent;
    public Animator? WeaponAnimatorComponent;
    public Animator? CameraAnimatorComponent;

    // ---- inventory flags ----
    public bool haveWeapon;
    /// <summary>
    /// True by default, like the two flags below, while haveWeapon starts false. A weapon that must
    /// stay out of these has to be switched off explicitly.
    /// </summary>
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public int weaponNumber;

    // ---- ammunition ----
    public int ammo = 150;
    /// <summary>
    /// Starts at 0 although ammo starts at 150, so the defaults alone leave nothing loaded;
    /// something has to fill it first. The default 150 is five times the 30 of bulletsPerClip.
    /// </summary>
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    /// <summary>
    /// LoadsSingly compares this with bulletsPerClip and is true whenever the two differ. The
    /// defaults, 50 and 30, do differ, so a weapon counts as loading singly until both are set to
    /// the same number, for example 30 and 30.
    /// </summary>
    public int bulletsToReload = 50;
    public int maxAmmo = 999;

    // ---- shot ----
    public int damage = 10;
    /// <summary>
    /// A float beside the whole-number damage, so it can hold fractions. It starts at 0 and not at
    /// damage, because a field initialiser cannot read another instance field; it needs a value
    /// before a shot relies on it. The same goes for rangeAmt and shotSpreadAmt.
    /// </summary>
    public float damageAmt;
    public int force = 200;
    public float range = 100f;
    public float rangeAmt;
    public float fireRate = 0.097f;
    public int projectileCount = 1;
    public int hitCount;

    // ---- projectile ----
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f;
    public SceneObject? projectile;
    public RigidBody? projBody;
    public float projectileForce;
    public bool pullProjectileForce;
    public float minimumProjForce = 1.5f;
    public float projectileForceAmt;
    public float projRotUp;
    public float projRotSide;

    // ---- pull and release ----
    public bool fireOnRelease;
    public bool fireOnReleaseState;
    public bool doReleaseFire;
    public bool doCamReleaseAnim1;
    public float CamReleaseAnim1speed = 1f;
    public bool doCamReleaseAnim2;
    public float CamReleaseAnim2speed = 1f;
    public bool doCamPullAnim1;
    public float CamPullAnim1speed = 1f;
    public bool doCamPullAnim2;
    public float CamPullAnim2speed = 1f;
    public bool useWeaponKick = true;
    public float pullTime = 0.5f;
    /// <summary>
    /// Begins with the same 0.5 as pullTime, but only as a separate constant. A weapon tuned to a
    /// pullTime of 0.8 still starts with 0.5 here until code sets it. releaseTimer stands in the
    /// same relation to releaseTime.
    /// </summary>
    public float pullTimer = 0.5f;
    public float releaseTime = 0.5f;
    public float releaseTimer = 0.5f;
    public float maxHoldTime = 3f;
    public float fireHoldTimer;
    public float fireHoldMult;
    public float pullBackAmt;
    public bool pullAnimState;
    public bool releaseAnimState;
    public float fuseTime = 2f;

    // ---- fire modes ----
    public bool fireModeSelectable;
    public bool fireModeState;
    public bool semiAuto;
    public bool semiState;
    public bool burstFire;
    public bool burstAndAuto;
    public int burstShots = 3;
    public bool burstState;
    public int burstShotsFired;
    public bool burstHold;
    public bool silentShots;
    public bool initialSilentShots;
    public bool fireableUnderwater = true;
    public bool waterFireState;
    /// <summary>
    /// While this is true, WeaponPivot does not let the look input turn the weapon, even if its
    /// free aim is switched on; it takes the branch that eases the weapon back to neutral.
    /// </summary>
    public bool unarmed;
    public bool doReload = true;
    public bool nonReloadWeapon;
    public bool swingSide;
    /// <summary>
    /// Lies before time zero, so the time elapsed since it is already 16 when the clock reads 0.
    /// With a plain 0, a check on elapsed time would take the first moments of play for the moments
    /// just after a shot.
    /// </summary>
    public float shootStartTime = -16f;
    public bool showAimingCrosshair = true;
    public bool showZoomedCrosshair;

    // ---- melee ----
    public float meleeSwingDelay;
    /// <summary>
    /// Has no part in IsMelee, which looks at meleeSwingDelay alone. The 1 here therefore does not
    /// turn a gun into a melee weapon, while a meleeSwingDelay of 0.2 does.
    /// </summary>
    public float tpMeleeSwingDelay = 1f;
    public bool offhandMeleeAttack;
    public float meleeAttackTime = 0.3f;
    public float offhandMeleeDelay = 0.15f;
    public float offhandMeleeRange = 1.5f;
    public float offhandMeleeDamage = 100f;
    public bool allowDownwardMelee = true;
    public bool meleeIfNoAmmo;
    public float lastMeleeTime;
    public bool meleeBlendState;
    public bool meleeActive;

    // ---- dead-zone aiming ----
    public float verticalDZUpper = 31f;
    /// <summary>
    /// With verticalDZUpper this bounds the pitch, in degrees, that WeaponPivot has added up: from
    /// -31 to 12 by default. The upper limit is the negative one because the pivot negates the
    /// vertical look input. Keep both at zero or above, so that the neutral angle 0 stays inside
    /// the range.
    /// </summary>
    public float verticalDZLower = 12f;
    /// <summary>
    /// One number serves both sides, so the default allows a yaw from -48 to 48 degrees.
    /// WeaponPivot repeats this default and the two vertical ones as fallbacks for when there is no
    /// current weapon; change them together.
    /// </summary>
    public float horizontalDZ = 48f;

    // ---- zoom and block ----
    public bool canZoom = true;
    public bool zoomIsBlock;
    public bool canJumpZoom;
    public bool hitCancelsBlock = true;
    public bool slomoBackstab = true;
    public float blockDefenseAmt = 0.5f;
    public float blockCoverage = 0.45f;
    public bool onlyBlockMelee;
    public bool shootFromBlock;
    /// <summary>
    /// Also decides whether the pivot's zoomed free aim may run: the value must be greater than the
    /// pivot's maxFreeAimFOV, 15 by default. The 55 here passes, while a strong scope at 15 or 10
    /// keeps free aim off.
    /// </summary>
    public float zoomFOV = 55f;
    public float zoomFOVTp;
    public float zoomFOVDz = 53f;
    public float zoomSensitivity = 0.3f;
    public bool fpZoomForTp;
    public bool dropWillDupe;

    // ---- weapon pose offsets ----
    public float unzoomXPosition = -0.02f;
    public float unzoomYPosition = 0.0127f;
    public float unzoomZPosition;
    public float zoomXPosition = -0.07f;
    public float zoomYPosition = 0.032f;
    public float zoomZPosition;
    public float blockRoll = 30f;
    public float backstabXPosition = -0.07f;
    public float backstabYPosition = 0.032f;
    public float backstabZPosition;
    public float backstabRoll = 30f;
    public float weapRollAmt = 1f;
    public float rollAngleVel;
    public float weapRollAmtSmoothed;
    public float strafeSmoothed;
    public float crouchWalkYPosition = -0.01f;
    public float crouchYPosition = -0.005f;
    public float crouchXPosition = -0.005f;
    public float walkYPosition = -0.008f;
    public float sprintXPosition = 0.075f;
    public float sprintYPosition = 0.0075f;
    public float sprintZPosition;

    // ---- bobbing ----
    public Vector3 walkBobAngles = Vector3.One;
    /// <summary>
    /// The bob vectors start at one because a Vector3 without an initialiser is zero. As
    /// multipliers, ones leave a movement at its full size, where zeros would remove it.
    /// </summary>
    public Vector3 walkBobPosition = Vector3.One;
    public Vector3 sprintBobAngles = Vector3.One;
    public Vector3 sprintBobPosition = Vector3.One;
    public Vector3 zoomBobAngles = Vector3.One;
    public Vector3 zoomBobPosition = Vector3.One;
    public Vector3 crouchBobAngles = Vector3.One;
    public Vector3 crouchBobPosition = Vector3.One;
    public Vector3 proneBobAngles = Vector3.One;
    public Vector3 proneBobPosition = Vector3.One;

    // ---- sway and roll ----
    public float swayAmountUnzoomed = 1f;
    public float swayAmountZoomed = 1f;
    public float idleSwayAmt = 1f;
    public float swimIdleSwayAmt = 1f;
    public float zoomIdleSwayAmt = 1f;
    public bool PistolSprintAnim;
    public bool verticalWeapon;
    public bool hideAnimState;
    public float rollRot;
    public float rollNeutralAngle;
    public float initialRollAngle;
    public float rollSwayAmt = 30f;
    public float strafeRoll = 0.5f;
    public float strafeSideUnzoom = 0.5f;
    public float strafeSideZoom = 0.2f;
    public float strafeSideSprint = 0.2f;

    // ---- third-person animation ----
    public int tpWeaponAnimType;
    public bool tpUseShotgunAnims;
    public bool tpOffhandMeleeIsBash;
    public float tpSwingTimeL = 0.14f;
    public float tpSwingTimeR = 0.25f;

    // ---- masks ----
    public int bulletMask = ~0;
    /// <summary>
    /// Has no bits set, so it matches no layer until it is assigned. bulletMask is the opposite: ~0
    /// sets all 32 bits and leaves no layer out.
    /// </summary>
    public int liquidMask;

    // ---- gun angles ----
    public Vector3 gunAngleVel;
    public Vector3 gunAnglesTarget;
    public Vector3 gunAngles;

    // ---- state ----
    public bool canShoot = true;
    public bool shooting;
    public bool sprintAnimState;
    /// <summary>
    /// WeaponPivot counts the weapon as recovered only while this is true and the recovery time has
    /// run out. If it stays false after a sprint, the free aim that the sprint suspended does not
    /// come back.
    /// </summary>
    public bool sprintState;
    /// <summary>
    /// A moment on the game clock, not a length of time; the length is in recoveryTimeAmt.
    /// WeaponPivot adds the two and compares the sum with the current time.
    /// </summary>
    public float recoveryTime;
    public float horizontal;
    public float vertical;

    // ---- reload ----
    public int bulletsNeeded;
    public int bulletsReloaded;
    public float reloadTime = 1.75f;
    public float reloadStartTime;
    public bool reloadState;
    public bool sprintReloadState;
    public float reloadEndTime;
    public float readyTime = 0.6f;
    public float offhandThrowReadyMod = 0.4f;
    public float readyTimeAmt;
    public bool isOffhandThrow;
    /// <summary>
    /// The pivot waits this long after recoveryTime, plus a margin of 0.1. With a recoveryTime of
    /// 10 and 0.4 here, suspended free aim can return once the clock has passed 10.5. At the
    /// starting value of 0 only the margin counts.
    /// </summary>
    public float recoveryTimeAmt;
    public float startTime;
    public float reloadLastTime = 1.2f;
    public float reloadLastStartTime;
    public bool lastReload;
    public bool cantFireState;

    // ---- shot geometry ----
    public Transform? shotOrigin;
    public Vector3 origin;
    public Vector3 direction;
    public float shotOriginDist = 0.5f;
    public ViewRay weaponRay;
    public Vector3 weaponLookDirection;
    public Vector3 lookDirection;

    // ---- muzzle ----
    public Transform? muzzleFlash;
    public SceneObject? MuzzleParticle;
    public SceneObject? MuzzleParticleTP;
    public float muzzleFlashReduction = 6.5f;
    /// <summary>
    /// White with an opacity of 0, so anything drawn with this colour is invisible until the last
    /// component is raised.
    /// </summary>
    public Colour muzzleFlashColor = new(1f, 1f, 1f, 0f);
    public SceneObject? muzzleLightObj;
    public float muzzleLightDelay = 0.1f;
    public float muzzleLightReduction = 100f;
    public MeshRenderer? FPmuzzleRenderer;
    public MeshRenderer? TPmuzzleRenderer;
    public MeshRenderer? muzzleRendererComponent;
    public Light? muzzleLightComponent;
    public MeshRenderer? muzzleSmokeComponent;
    public Transform? thirdPersonSmokePos;
    public bool fireActive;
    public bool muzzActive = true;
    public bool disableFiring;

    // ---- barrel and muzzle smoke ----
    public bool useBarrelSmoke = true;
    public int barrelSmokeShots;
    public float smokeForward = 0.15f;
    public ParticleEmitter? barrelSmokeParticles;
    public Vector3 barrelSmokeOffset;
    public int bulletsJustFired;
    public bool emitBarrelSmoke;
    public float barrelSmokeTime;
    public float barrelSmokeDuration = 0.35f;
    public bool barrelSmokeActive;
    public bool useMuzzleSmoke = true;
    public ParticleEmitter? muzzleSmokeParticles;
    public Vector3 muzzleSmokeOffset;
    public Colour muzzleSmokeColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Kept apart from muzzleSmokeColor, whose own opacity starts at 1. Changing one does not
    /// change the other, so 0.25 takes effect only where code copies it into the colour.
    /// </summary>
    public float muzzleSmokeAlpha = 0.25f;

    // ---- tracers ----
    public bool useTracers = true;
    public Vector3 tracerOffset;
    public float tracerDist;
    public float tracerSwimDist;
    public float tracerDistTp;
    public Vector3 tracerOrigin;

    public CapsuleCollider? capsule;

    // ---- shading ----
    public bool shadeWeapon;
    public bool manualShadingMode;
    public bool shaded;
    public Transform? sunLightObj;
    public Vector3 litPos;
    public MeshRenderer? ignoreMeshShading;
    /// <summary>
    /// This list and the next two are created with the component, so they can be filled or walked
    /// without a null check, and each weapon has its own. Before they are filled, a loop over them
    /// simply does nothing.
    /// </summary>
    public List<MeshRenderer> meshRenderers = new();
    public List<MeshRenderer> tempWeapMaterials = new();
    public List<MeshRenderer> materialList = new();
    public float updateInterval = 0.25f;
    public float lastUpdate;
    public Colour shadeColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Starts at full white while shadeColor is half grey, so a blend between the two begins from
    /// the lit look.
    /// </summary>
    public Colour smoothedColor = new(1f, 1f, 1f, 1f);
    public float initSpec;
    public float smoothedSpec;

    // ---- spread and recoil ----
    public float shotSpread;
    public float shotSpreadAmt;
    /// <summary>
    /// Needs the explicit identity: a Quaternion left at its default is all zeros, which is not a
    /// rotation, and combining it with another one would wipe that one out.
    /// </summary>
    public Quaternion kickRotation = Quaternion.Identity;
    public float kickUp = 7f;
    public float kickSide = 2f;
    public float kickRoll = 15f;
    public bool kickRollState;
    public float kickUpAmt;
    public float kickSideAmt;
    /// <summary>
    /// Starts at 20, unlike kickUpAmt and kickSideAmt, which start at 0, and it does not match the
    /// 15 of kickRoll. Do not assume that the three begin alike.
    /// </summary>
    public float kickRollAmt = 20f;
    public float kickBackAmtUnzoom = -0.025f;
    /// <summary>
    /// Negative like its unzoomed counterpart, so both push the same way. By default the zoomed
    /// push is 70 percent of the other, 0.0175 against 0.025.
    /// </summary>
    public float kickBackAmtZoom = -0.0175f;
    public bool useViewClimb;
    public float viewClimbUp = 1f;
    public float viewClimbSide = 1f;
    public float viewClimbRight = 0.75f;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil = 4;
    public float viewKickIncrease = 1.75f;
    public float aimDirRecoilIncrease = 2f;
    public float randZkick;

    // ---- shells ----
    public bool spawnShell;
    public int shellRBPoolIndex;
    public SceneObject? shell;
    public SceneObject? shell2;
    public Vector3 shellEjectDirection;
    public Transform? shellEjectPosition;
    public Transform? shellEjectPositionZoom;
    public Transform? shellEjectPositionTP;
    public Transform? shellEjectPos;
    /// <summary>
    /// One on each axis, because the zero default of a Vector3 would scale a shell down to nothing.
    /// </summary>
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f;
    public float shellUp = 0.75f;
    public float shellSide = 1f;
    public float shellForward = 0.1f;
    public float shellRotateUp = 0.25f;
    public float shellRotateSide = 0.25f;
    public int shellDuration = 5;

    // ---- audio ----
    public List<SoundSource> aSources = new();
    public SoundSource? firefx;
    public SoundSource? otherfx;
    public SoundClip? fireSnd;
    public SoundClip? meleeSnd;
    public float fireVol = 0.9f;
    public SoundClip? reloadSnd;
    public SoundClip? reloadLastSnd;
    public SoundClip? noammoSnd;
    public SoundClip? readySnd;
    public SoundClip? pullSnd;
    public SoundClip? blockSound;
    /// <summary>
    /// The firing times are doubles because a float clock grows coarse: past 100,000 seconds it
    /// moves in steps of about 0.008, which is large beside the 0.05 and 0.1 used here. Keep
    /// arithmetic on them in double as well.
    /// </summary>
    public double nextFireTime;
    public double schedulingTime = 0.1;
    public double lastFireTime;
    public double firingPauseMinimumTime = 0.05;
    public SoundSource? autoFireAsource1;
    public SoundSource? autoFireAsource2;
    public bool curAutofireAsource;
    public float firePitch = 1f;
    public double time;
    public double oldTime;
    public float oldTimeChecked;
    public bool audioDisabled;

    // ---- flashlight ----
    public bool useLight;
    public Transform? lightBaseObj;
    public bool flipLightFacing;
    public bool lightOnState;
    public bool useZoomSwitch;
    public bool lightOn;
    public MeshRenderer? lightConeMesh;
    public Light? spot;
    public Light? point;
    public float pointRange2Cam = 8f;
    public float pointRange1Cam = 0.2f;

    // ---- game additions ----
    public Template? ReloadPrefab;
    /// <summary>
    /// A separate flag from reloadState; neither is derived from the other, so code that changes
    /// one has to consider the other too.
    /// </summary>
    public bool isReloading;
    public RayHit hit2;
    public bool FlameFlag;
    /// <summary>The visible jet of a flamethrower, played while its button is held.</summary>
    public ParticleEmitter? FlameJet;

    /// <summary>True for a weapon whose hit lands after a swing rather than a bullet.</summary>
    public bool IsMelee => meleeSwingDelay != 0f;

    /// <summary>True for a weapon that loads one cartridge group at a time.</summary>
    public bool LoadsSingly => bulletsToReload != bulletsPerClip;
}

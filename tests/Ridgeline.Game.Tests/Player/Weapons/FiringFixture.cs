/*
 * Builds a complete weapons test world in code and steps it at a fixed frame time. Create runs the
 * constructor, which fills the preference store and makes the world on it, then Build, which makes
 * the objects, and then lets the rig settle. That order matters, because ownership and the first
 * weapon are read from the store. Tests then press controls or call the inventory directly, step
 * frames and read the exposed parts. TestSession is shared between fixtures, so it is reset at
 * both construction and disposal, and each rig has to be disposed.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Player.Weapons;

/// <summary>
/// A small weapons rig built in code: a main camera, the player's input, "FPS Weapons" with its three sound
/// sources and a row of weapon slots, and a wall ahead to shoot at. Slots are tuned by the caller.
/// </summary>
sealed class FiringFixture : IDisposable
{
    /// <summary>
    /// Each step advances the world by exactly this much, so tests can turn seconds into frame
    /// counts with it.
    /// </summary>
    public const float Frame = 1f / 60f;

    public World World { get; }
    /// <summary>
    /// Build fills this and the other null! members. The constructor is private and Create calls
    /// Build before it returns, so callers do not see them unset.
    /// </summary>
    public PlayerWeapons Inventory { get; private set; } = null!;
    public SceneObject[] Slots { get; private set; } = Array.Empty<SceneObject>();
    public Transform Camera { get; private set; } = null!;
    public InputControl Input { get; private set; } = null!;
    public FPSPlayer Player { get; private set; } = null!;
    public FPSRigidBodyWalker Walker { get; private set; } = null!;
    public Ironsights Sights { get; private set; } = null!;
    public SmoothMouseLook Look { get; private set; } = null!;
    public PreferenceStore Store { get; }
    public Text Name { get; private set; } = null!;
    public Text Ammo { get; private set; } = null!;
    public Image Picture { get; private set; } = null!;
    public Text GrenadeCount { get; private set; } = null!;

    /// <summary>
    /// The store callback runs before the world is created on that store, so the values are there
    /// when the weapons first look for them.
    /// </summary>
    FiringFixture(string scene, Action<PreferenceStore>? store)
    {
        TestSession.Reset();
        Store = PreferenceStore.InMemory();
        store?.Invoke(Store);
        World = TestWorld.Create(Store);
        World.LoadEmptyScene(scene);
    }

    /// <summary>
    /// Takes the index in the slot row, not a weaponNumber, and throws when the index is outside
    /// it.
    /// </summary>
    public WeaponBehavior Weapon(int slot) => Slots[slot].Get<WeaponBehavior>()!;
    /// <summary>
    /// Looked up anew on each read, so it follows weapon switches. A test that wants to watch one
    /// gun should keep it in a local.
    /// </summary>
    public WeaponBehavior Current => Inventory.CurrentWeaponBehaviorComponent!;

    /// <summary>
    /// Builds the rig. Every slot starts as an automatic rifle (rate 0.1, 30/90) and is owned unless
    /// <paramref name="store"/> says otherwise; <paramref name="tune"/> changes a slot before creation.
    /// With <paramref name="grenadeLast"/> the last slot is the hand grenade.
    /// </summary>
    public static FiringFixture Create(int slots = 4, Action<int, WeaponBehavior>? tune = null, string scene = "Range",
        Action<PreferenceStore>? store = null, bool grenadeLast = false, bool settle = true)
    {
        // A caller's store callback replaces this default and is not added to it, so such a caller
        // has to set both the bought guns and the selected weapon itself.
        var rig = new FiringFixture(scene, store ?? (s =>
        {
            for (int i = 0; i < 64; i++) s.SetInt(PrefKeys.GunBought(i), 1);
            s.SetInt(PrefKeys.SelectedWeapon, 1);
        }));
        rig.Build(slots, tune, grenadeLast);
        // About 150 frames, enough for the first weapon to be drawn before the test acts. Pass
        // settle as false to see the start itself.
        if (settle) rig.StepSeconds(2.5f);
        return rig;
    }

    void Build(int count, Action<int, WeaponBehavior>? tune, bool grenadeLast)
    {
        var w = World;
        // The whole rig is made in one build scope, so references set late, such as the weapon
        // object on the camera control and the slot row, are in place before the scope closes.
        using (w.Build())
        {
            var floor = w.CreateObject("Floor");
            // Half a unit down with a height of one puts the top of the floor at y = 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
            floor.Add<BoxCollider>();

            var main = w.CreateObject("PlayerMain");
            var body = TestPlayer.Build(w, main.Transform, new Vector3(0f, 1f, 0f));
            var player = body.Object;
            (Input, Player, Walker, Sights) = (body.Input, body.Player, body.Walker, body.Sights);

            var view = w.CreateObject("LookPivot", main.Transform);
            view.Transform.Position = new Vector3(0f, 1.9f, 0f);
            Look = view.Add<SmoothMouseLook>();
            view.Add<CamAndWeapAnims>();
            var cam = w.CreateObject("Main Camera", view.Transform);
            cam.Tag = "MainCamera";
            cam.Add<Camera>().IsMain = true;
            var control = cam.Add<CameraControl>();
            control.playerObj = player;
            cam.Add<Animator>();
            Camera = cam.Transform;

            var wall = w.CreateObject("Wall");
            // One unit thick and centred at z = 12, so shots meet its face at 11.5.
            wall.Transform.Position = new Vector3(0f, 1.6f, 12f);
            wall.Transform.LocalScale = new Vector3(20f, 20f, 1f);
            wall.Add<BoxCollider>();

            var hud = w.CreateObject("Hud");
            hud.Add<Canvas>();
            Name = w.CreateObject("Name", hud.Transform).Add<Text>();
            Ammo = w.CreateObject("Ammo", hud.Transform).Add<Text>();
            Picture = w.CreateObject("Picture", hud.Transform).Add<Image>();
            GrenadeCount = w.CreateObject("GrenadeCount", hud.Transform).Add<Text>();

            var weapons = w.CreateObject("FPS Weapons", cam.Transform);
            control.weaponObj = weapons;
            Inventory = weapons.Add<PlayerWeapons>();
            for (int i = 0; i < 3; i++) weapons.Add<SoundSource>();
            var holder = w.CreateObject("Holder", weapons.Transform);

            Slots = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                var slot = w.CreateObject("Slot" + i, holder.Transform);
                // Switched off before any component is added, so no weapon is enabled while its
                // fields are still being filled. The inventory later activates the slot it draws.
                slot.SetActive(false);
                slot.Add<Animator>();
                var mesh = w.CreateObject("Mesh", slot.Transform);
                mesh.Add<Animator>();
                mesh.Add<MeshRenderer>();
                var wb = slot.Add<WeaponBehavior>();
                wb.weaponMesh = mesh;
                wb.GunName = "Gun " + i;
                wb.GunImage = Sprites.Get("weapon_test_" + i);
                wb.fireRate = 0.1f;
                wb.bulletsPerClip = 30;
                wb.bulletsToReload = 30;
                wb.bulletsLeft = 30;
                wb.ammo = 90;
                wb.useTracers = false;
                wb.fireSnd = SoundClips.Get("shot_rifle");
                wb.reloadSnd = SoundClips.Get("reload");
                wb.reloadLastSnd = SoundClips.Get("shot_shotgun");
                wb.noammoSnd = SoundClips.Get("empty_click");
                wb.GunNameOnCanvas = Name;
                wb.GunAmmoOnCanvas = Ammo;
                wb.GunImageOnCanvas = Picture;
                if (i == 0) wb.unarmed = true;
                // haveWeapon is set by hand because the last slot keeps this flag and does not
                // take its ownership from the store.
                if (grenadeLast && i == count - 1)
                {
                    wb.isGrenade = true;
                    wb.doReload = false;
                    wb.haveWeapon = true;
                    wb.cycleSelect = false;
                    wb.GrenadeCount = GrenadeCount;
                }
                // Runs after the defaults and the grenade settings, so a caller can override any
                // of them and can test isGrenade to find the grenade slot.
                tune?.Invoke(i, wb);
                Slots[i] = slot;
            }
            // Assigned once the row is complete. The grenade order points at the same object as
            // the last slot, not at a second grenade.
            Inventory.weaponOrder = Slots;
            if (grenadeLast) Inventory.grenadeOrder = new[] { Slots[count - 1] };
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds up, so at least the time asked for passes: 0.31 seconds is 18.6 frames and runs 19.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Holds a control for a number of frames, then lets it go (and steps one frame more).</summary>
    public void Hold(string control, float seconds)
    {
        World.Controls.Press(control);
        StepSeconds(seconds);
        // The frame after the release lets the game see the control up, so a following Hold counts
        // as a new press.
        World.Controls.Release(control);
        Step();
    }

    /// <summary>
    /// The second frame gives the effects of the tap time to land before the test reads them.
    /// </summary>
    public void Tap(string control)
    {
        World.Controls.Tap(control);
        Step();
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
        TestSession.Reset();
    }
}

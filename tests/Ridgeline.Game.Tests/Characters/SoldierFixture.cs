using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Game.Tests.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Navigation;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Characters;

/// <summary>
/// The player template on flat ground with the soldier registry, plus soldiers built in code: a 0.4 by 1.8 capsule on
/// layer 13 with a brain and, when asked, a gun and a navigation agent. The world has run past the first second, so sight tests run.
/// </summary>
public sealed class SoldierFixture : IDisposable
{
    readonly PlayerCoreFixture _core;

    public SoldierFixture(string extraObjects = "")
    {
        _core = new PlayerCoreFixture(extraObjects);
        _core.Run(1.2f);
        Walker.crouched = false;
        Walker.prone = false;
        Walker.sprintActive = false;
        Walker.dropTime = -16f;
    }

    public World World => _core.World;
    public SceneObject PlayerObject => _core.PlayerObject;
    public FPSPlayer Player => _core.Player;
    public FPSRigidBodyWalker Walker => PlayerObject.Get<FPSRigidBodyWalker>()!;
    public NPCRegistry Registry => World.Find("NPC Manager")!.Get<NPCRegistry>()!;
    public float Now => (float)Time.Now;

    /// <summary>The player's current weapon (the template always arms the player).</summary>
    public WeaponBehavior Weapon => Camera.Main!.Object.Get<CameraControl>()!.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;

    /// <summary>Moves the player and lets the physics see the new place.</summary>
    public void PlacePlayer(Vector3 position)
    {
        PlayerObject.Transform.Position = position;
        World.Physics.SyncTransforms();
    }

    /// <summary>A soldier standing at <paramref name="position"/>, facing <paramref name="lookAt"/> (or +Z).</summary>
    public AI Soldier(Vector3 position, int faction = 2, bool isEnemy = true, bool withGun = false, Vector3? lookAt = null,
        string name = "Soldier", bool walks = false)
    {
        var obj = World.CreateObject(name);
        obj.Layer = 13;
        obj.Transform.Position = position;
        if (lookAt is { } at) obj.Transform.LookAt(new Vector3(at.X, position.Y, at.Z));
        var capsule = obj.Add<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        obj.Add<SoundSource>();
        obj.Add<CharacterDamage>();
        if (walks) obj.Add<NavAgent>();
        var ai = obj.Add<AI>();
        ai.isEnemy = isEnemy;
        ai.factionNum = faction;
        ai.searchMask = AI.SearchMaskFor(isEnemy);
        ai.spawnTime = -16f;
        if (withGun) obj.Add<NPCAttack>();
        Registry.Register(ai);
        World.Physics.SyncTransforms();
        return ai;
    }

    /// <summary>
    /// The player sent far away; a faction-2 soldier at (0, 1, 0) facing a friendly soldier <paramref name="distance"/>
    /// along +Z, which it has already chosen as its target.
    /// </summary>
    public (AI Shooter, AI Foe) Duel(float distance = 10f, bool withGun = false, bool walks = false, Vector3? lookAt = null)
    {
        PlacePlayer(new Vector3(0, 1, -60));
        var shooter = Soldier(new Vector3(0, 1, 0), withGun: withGun, lookAt: lookAt ?? new Vector3(0, 1, distance), walks: walks);
        var foe = Soldier(new Vector3(0, 1, distance), faction: 1, isEnemy: false);
        Registry.FindClosestTarget(shooter.Object, shooter, shooter.Transform.Position, 30f, 2);
        return (shooter, foe);
    }

    /// <summary>A wall on world layer 0: a box centred at <paramref name="centre"/>.</summary>
    public SceneObject Wall(Vector3 centre, Vector3 size)
    {
        var obj = World.CreateObject("Wall");
        obj.Transform.Position = centre;
        obj.Transform.LocalScale = size;
        obj.Add<BoxCollider>();
        World.Physics.SyncTransforms();
        return obj;
    }

    public void Step(int frames = 1) => World.StepFrames(frames);

    public void Dispose() => _core.Dispose();
}

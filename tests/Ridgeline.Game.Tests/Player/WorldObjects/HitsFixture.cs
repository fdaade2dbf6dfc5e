using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Tests.Player.WorldObjects;

/// <summary>
/// A strict world holding a camera, the player's body and one weapon (its loop off) for hits by hand, plus builders
/// for the things a shot or a blast can reach.
/// </summary>
sealed class HitsFixture : IDisposable
{
    public readonly Ridgeline.Platform.Core.World World;
    public readonly WeaponBehavior Weapon;
    public readonly FPSPlayer Player;

    public HitsFixture(string scene = "HitRange")
    {
        TestSession.Reset();
        World = TestWorld.Create();
        World.LoadEmptyScene(scene);
        var cam = World.CreateObject("Main Camera", new Vector3(0, 1.6f, -5), Quaternion.Identity);
        cam.Add<Camera>().IsMain = true;
        var root = World.CreateObject("Player");
        Player = TestPlayer.Build(World, root.Transform, new Vector3(0, 1, -30)).Player;
        var weapons = World.CreateObject("FPS Weapons");
        var slot = World.CreateObject("Rifle", weapons.Transform);
        using (World.Build()) Weapon = slot.Add<WeaponBehavior>();
        Weapon.Enabled = false;
        Weapon.mainCamTransform = cam.Transform;
        Weapon.FPSPlayerComponent = Player;
        Weapon.damage = 30;
        Player.hitTime = -10f;
    }

    /// <summary>True once a hit has been confirmed to the hit marker.</summary>
    public bool Confirmed => Player.hitTime > -10f;

    public void Shoot(SceneObject target) =>
        Weapon.HitObject(new RayHit(target.Get<Collider>()!, target.Transform.Position, -Vector3.UnitZ, 1f, null), Vector3.UnitZ, false);

    public SceneObject Box(string name, Vector3 position, int layer = 0, float size = 1f)
    {
        var o = World.CreateObject(name, position, Quaternion.Identity);
        o.Layer = layer;
        o.Add<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    /// <summary>A soldier's root on layer 13 with its health and brain.</summary>
    public CharacterDamage Character(string name, Vector3 position, bool enemy = true)
    {
        var o = Box(name, position, 13);
        CharacterDamage health;
        using (World.Build())
        {
            var ai = o.Add<AI>();
            ai.isEnemy = enemy;
            health = o.Add<CharacterDamage>();
            health.isEnemy = enemy;
            health.AIComponent = ai;
        }
        return health;
    }

    /// <summary>A body-part collider of <paramref name="owner"/>.</summary>
    public LocationDamage Part(CharacterDamage owner, Vector3 position, bool linked = true)
    {
        var o = Box(owner.Name + "Part", position, 13, 0.4f);
        var part = o.Add<LocationDamage>();
        if (linked) part.AIComponent = owner.AIComponent;
        return part;
    }

    public T WorldObject<T>(string name, Vector3 position, int layer = 0) where T : Behaviour, new()
    {
        var o = Box(name, position, layer);
        o.Add<MeshRenderer>().Mesh = PrimitiveMesh.Box;
        T c;
        using (World.Build()) c = o.Add<T>();
        return c;
    }

    /// <summary>A barrel with its sound source (no clip, so its sound ends at once).</summary>
    public ExplosiveObject Barrel(Vector3 position)
    {
        var o = Box("Barrel", position);
        o.Add<MeshRenderer>().Mesh = PrimitiveMesh.Cylinder;
        o.Add<SoundSource>();
        ExplosiveObject barrel;
        using (World.Build()) barrel = o.Add<ExplosiveObject>();
        return barrel;
    }

    /// <summary>A mine body with its trigger sphere of <paramref name="radius"/> on a child.</summary>
    public MineExplosion Mine(Vector3 position, float radius = 2f)
    {
        var o = Box("Mine", position, size: 0.3f);
        o.Add<MeshRenderer>().Mesh = PrimitiveMesh.Cylinder;
        o.Add<SoundSource>();
        var zone = World.CreateObject("Trigger", position, Quaternion.Identity, o.Transform);
        var sphere = zone.Add<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        MineExplosion mine;
        using (World.Build())
        {
            mine = o.Add<MineExplosion>();
            zone.Add<MineExplosion>().isRadiusCollider = true;
        }
        return mine;
    }

    public void Run(float seconds) => World.RunFor(seconds);

    public void Dispose() => World.Dispose();
}

using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests;

/// <summary>
/// The player's body built in code as the player template lays it out: "FPS Player" on the "Player" tag and layer 11,
/// two sound sources, input, player, walker and sights, a 1 kg upright body and a 0.4 by 2 capsule.
/// </summary>
public sealed class TestPlayer
{
    TestPlayer(SceneObject obj)
    {
        Object = obj;
        obj.Add<SoundSource>();
        obj.Add<SoundSource>();
        Input = obj.Add<InputControl>();
        Player = obj.Add<FPSPlayer>();
        Walker = obj.Add<FPSRigidBodyWalker>();
        Sights = obj.Add<Ironsights>();
        Body = obj.Add<RigidBody>();
        Body.Mass = 1f;
        Body.FreezeRotation = true;
        Capsule = obj.Add<CapsuleCollider>();
        Capsule.Radius = 0.4f;
        Capsule.Height = 2f;
    }

    /// <summary>Builds the body under <paramref name="parent"/> at <paramref name="position"/>.</summary>
    public static TestPlayer Build(World world, Transform parent, Vector3 position)
    {
        var obj = world.CreateObject("FPS Player", parent);
        obj.Tag = "Player";
        obj.Layer = 11;
        obj.Transform.Position = position;
        return new TestPlayer(obj);
    }

    public SceneObject Object { get; }
    public InputControl Input { get; }
    public FPSPlayer Player { get; }
    public FPSRigidBodyWalker Walker { get; }
    public Ironsights Sights { get; }
    public RigidBody Body { get; }
    public CapsuleCollider Capsule { get; }
}

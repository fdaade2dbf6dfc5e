using System.Numerics;
using Ridgeline.Platform.Input;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// The same input script with the same seed plays a mission the same way every time: after a few thousand frames of
/// walking, turning, jumping, firing and reloading, every object stands exactly where it stood in the first run.
/// </summary>
public class RepeatableRunTests
{
    const int Frames = 3000;

    const string Script = @"
frame 10: hold Forward, hold Mouse X=0.4
frame 60: hold Fire
frame 200: release Fire, press Jump
frame 300: hold Left, release Mouse X
frame 400: hold Fire
frame 600: release Fire, press Reload
frame 700: release Forward, hold Back, hold Mouse X=-0.7
frame 900: press Select Next Weapon
frame 1000: hold Fire, press Jump
frame 1400: release all
frame 1500: hold Right, hold Fire, hold Mouse Y=0.3
frame 2000: release all
frame 2100: press Melee Attack, hold Forward
frame 2400: hold Fire, hold Mouse X=1
frame 2800: release all
";

    readonly record struct Pose(string Path, bool Active, Vector3 Position, Quaternion Rotation);

    /// <summary>Plays the script on the scene; returns every object's pose at the end and how far the player got.</summary>
    static (List<Pose> Poses, float Walked) Play(string scene, int seed)
    {
        using var world = RealMissionWorld.Create(seed);
        var script = InputScript.Parse(Script, "repeatable run");
        script.Attach(world.Controls);
        try
        {
            world.LoadSceneNow(scene);
            world.Step(1f / 60f);
            var player = world.FindWithTag("Player")!.Transform;
            var start = player.Position;
            for (int frame = 1; frame < Frames; frame++) world.Step(1f / 60f);
            var poses = world.Objects.Select(o => new Pose(o.Path, o.ActiveSelf, o.Transform.Position, o.Transform.Rotation)).ToList();
            return (poses, Vector3.Distance(start, player.Position));
        }
        finally
        {
            script.Detach();
        }
    }

    [Theory]
    [InlineData("Dockyard_NewEnv")]
    [InlineData("GunStrike")]
    [InlineData("Sniper")]
    [InlineData("CoverFire")]
    public void Two_runs_of_one_script_and_seed_leave_every_object_in_the_same_pose(string scene)
    {
        var (first, walked) = Play(scene, 20261226);
        var (second, _) = Play(scene, 20261226);

        // The script did play: the player moved, and shots left marks or shells about.
        Assert.True(walked > 5f, $"the player moved {walked} m");
        Assert.Contains(first, p => p.Active && (p.Path.Contains("BulletMark") || p.Path.Contains("Shell")));

        Assert.Equal(first.Count, second.Count);
        var differences = first.Zip(second).Where(p => p.First != p.Second).Select(p => $"{p.First} / {p.Second}").Take(5).ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}

using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The range target's stand-up animation: while its animator runs, the target swings back to the pose it was
/// placed in. A fallen target's animator is off, so it stays down until its recovery switches the animator on.
/// </summary>
public class TargetStandUp : Behaviour
{
    public Animator? Anim;
    /// <summary>Degrees a second the target swings back up at.</summary>
    public float Speed = 180f;

    Quaternion _standing;

    protected override void OnCreate() => _standing = Transform.LocalRotation;

    protected override void OnUpdate()
    {
        if (!Anim.IsPresent() || !Anim.Enabled) return;
        var t = Transform;
        if (t.LocalRotation == _standing) return;
        t.LocalRotation = Rotation.TurnToward(t.LocalRotation, _standing, Speed * Time.Delta);
    }
}

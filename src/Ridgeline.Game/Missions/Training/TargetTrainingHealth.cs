using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Missions;

/// <summary>
/// A range target's hit points. The component stays off while the target stands; the player's hits lower
/// <see cref="HP"/> and switch it on at 0 or below. Switching on is the fall (tipped back over half a second),
/// switching off, 3 s later, the recovery: 150 hit points and the animation, which stands the target up again.
/// </summary>
public class TargetTrainingHealth : Behaviour
{
    public const float RecoveredHP = 150f;
    public const float DownTime = 3f;
    public const float FallTime = 0.5f;

    public Animator? Anim;
    public float HP;

    protected override void OnEnable()
    {
        if (Anim.IsPresent()) Anim.Enabled = false;
        StartRoutine(Rotate(new Vector3(-1f, 0f, 0f), 90f, FallTime));
        CallLater(nameof(DisableThis), DownTime);
    }

    protected override void OnDisable()
    {
        HP = RecoveredHP;
        if (Anim.IsPresent()) Anim.Enabled = true;
    }

    public void DisableThis() => Enabled = false;

    /// <summary>Turns the target by <paramref name="angle"/> degrees about <paramref name="axis"/> in its own space, on scaled time.</summary>
    public IEnumerator Rotate(Vector3 axis, float angle, float duration)
    {
        var t = Transform;
        Quaternion from = t.Rotation;
        Quaternion to = from * Rotation.FromEuler(axis * angle);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            t.Rotation = Rotation.Slerp(from, to, elapsed / duration);
            elapsed += Time.Delta;
            yield return null;
        }
        t.Rotation = to;
    }
}

using System.Numerics;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Characters;

/// <summary>
/// The chaser's fall: in its animator's "Dead" state the whole figure topples backwards about its feet over the
/// state's length and comes to rest on its back, lifted so that it lies on the ground rather than in it.
/// </summary>
public class ChaserFigure : Behaviour
{
    public const string DeadState = "Dead";
    public const float FallAngle = 90f;

    public Animator? animator;
    /// <summary>How far the figure's back lies behind its feet; the lying body is raised by it.</summary>
    public float lieHeight = 0.3f;

    Quaternion _upright;
    Vector3 _feet;
    bool _falling;

    protected override void OnCreate()
    {
        if (!animator.IsPresent()) animator = Get<Animator>();
    }

    protected override void OnLateUpdate()
    {
        if (!animator.IsPresent() || !animator.IsInState(DeadState)) return;
        if (!_falling)
        {
            _falling = true;
            _upright = Transform.Rotation;
            _feet = Transform.Position;
        }
        float t = animator.CurrentStateLength > 0f ? Math.Clamp(animator.CurrentStateTime / animator.CurrentStateLength, 0f, 1f) : 1f;
        // Ease in, as a falling body gathers speed.
        float k = t * t;
        Transform.SetPositionAndRotation(_feet + VectorX.Up * (lieHeight * k), _upright * Rotation.AboutAxis(-FallAngle * k, Vector3.UnitX));
    }
}

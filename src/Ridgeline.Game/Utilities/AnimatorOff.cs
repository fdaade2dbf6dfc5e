using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Utilities;

/// <summary>
/// Kept disabled on tactical agents; the agent's death switches it on, so once the death pose has played
/// the animator stops and the body stays as it fell.
/// </summary>
public class AnimatorOff : Behaviour
{
    public float TimeToOffAnimator = 2f;

    protected override void OnStart() => CallLater(nameof(DoThis), TimeToOffAnimator);

    public void DoThis()
    {
        var animator = Object.Get<Animator>();
        if (animator.IsPresent()) animator.Enabled = false;
    }
}

using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>Switched on at a tactical agent's death: once the death pose has played, the animator stops so the body stays as it fell.</summary>
public class AnimatorOff : Behaviour
{
    public Animator? animator;
    public float delay = 2f;
    float _since = -1f;

    protected override void OnEnable()
    {
        animator ??= Object.Get<Animator>() ?? Object.GetInChildren<Animator>(true);
        _since = (float)Time.Now;
    }

    protected override void OnUpdate()
    {
        if (_since < 0f || Time.Now < _since + delay) return;
        if (animator.IsPresent()) animator.Enabled = false;
        Enabled = false;
    }
}

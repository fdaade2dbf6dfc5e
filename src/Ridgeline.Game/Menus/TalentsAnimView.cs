using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// Draws the talents page's purchase animation from its animator: the banner is shown and its bar fills while the
/// animator is on and plays the purchase state.
/// </summary>
public class TalentsAnimView : Behaviour
{
    public Animator? Anim;
    public SceneObject? Banner;
    public Image? Bar;

    protected override void OnUpdate()
    {
        bool playing = Anim.IsPresent() && Anim.IsActiveAndEnabled && Anim.IsInState(Talents.PurchaseState);
        if (Banner.IsPresent() && Banner.ActiveSelf != playing) Banner.SetActive(playing);
        if (playing && Bar.IsPresent()) Bar.Fill = Anim!.CurrentStateProgress;
    }
}

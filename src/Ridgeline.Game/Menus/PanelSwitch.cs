using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>Shows or hides one panel from a button binding (the panels the scene opens itself: rating, more games).</summary>
public class PanelSwitch : Behaviour
{
    public SceneObject? Target;

    public void Show()
    {
        if (Target.IsPresent()) Target.SetActive(true);
    }

    public void Hide()
    {
        if (Target.IsPresent()) Target.SetActive(false);
    }
}

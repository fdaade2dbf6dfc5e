using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The teammate page's controller, on the menu controller object. Only what the menu calls is here yet: the team
/// issue fills in the thumbnails, the 3D figures and the equip button.
/// </summary>
public class TeamSelector : Behaviour
{
    /// <summary>The teammate shown on the page, 0 to 2.</summary>
    public int i;

    protected override void OnCreate() => i = Progress.Current.EquippedTeammate;

    public void CharacterClick(int n)
    {
        i = n;
        Log.Info($"teammate {n} shown");
    }

    public void EquipTeammate() => Progress.Current.EquippedTeammate = i;
}

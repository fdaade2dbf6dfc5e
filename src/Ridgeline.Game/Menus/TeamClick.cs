using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>A teammate standing in the menu's camp: pressing it opens the team page.</summary>
public class TeamClick : Behaviour, IWorldPointerHandler
{
    public void WorldPointerDown(PointerInfo pointer) => MenuScript.Instance?.MenuButtonsWork("TeamOpen");
    public void WorldPointerDrag(PointerInfo pointer) { }
    public void WorldPointerUp(PointerInfo pointer) { }
}

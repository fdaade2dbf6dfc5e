using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Missions.InLevel;

/// <summary>Shows the level number on the HUD and serves the gun buttons of the in-mission shop.</summary>
public class SwitchWeapon : Behaviour
{
    public GameStat? StatScr;
    public Text? LevelNumberText, LevelNumberText2;

    protected override void OnStart()
    {
        // The shop template cannot name the scene's controller: without one set, the scene's own serves.
        if (!StatScr.IsPresent()) StatScr = GameStat.instance;
        if (!StatScr.IsPresent()) return;
        string number = "0" + GameStat.Num(StatScr.SelectedLevel + 1);
        GameStat.SetText(LevelNumberText, number);
        GameStat.SetText(LevelNumberText2, number);
    }

    /// <summary>Equips gun <paramref name="num"/> with full ammunition and closes the shop.</summary>
    public void ChangeWeapon(int num)
    {
        var weapons = World.Find("FPS Weapons")?.Get<PlayerWeapons>();
        if (weapons.IsPresent()) weapons.RevivalGun(num);
        else Log.Warning("SwitchWeapon: no \"FPS Weapons\" in the scene; no gun given.");
        if (StatScr.IsPresent()) StatScr.CloseInGameShop();
    }
}

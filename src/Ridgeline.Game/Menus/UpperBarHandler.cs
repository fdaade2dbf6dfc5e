using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The mission's top bar: each button leaves the mission for the menu and names the page the menu opens.</summary>
public class UpperBarHandler : Behaviour
{
    public GameStat? StatScr;

    /// <summary>The maker's page in the application store, opened by MoreApps when online.</summary>
    public string DeveloperPageLink = "";

    public void RankingClick() => Leave("Ranking");
    public void SettingsClick() => Leave("Settings");
    public void ShopClick() => Leave("Shop");
    public void WeaponClick() => Leave("UpgradeWeapon");
    public void TalentClick() => Leave("Talents");

    /// <summary>Leaves with the return page as it stands: nothing set opens the menu's main page.</summary>
    public void Home() => Leave(null);

    public void MoreApps()
    {
        if (World.Services.IsReachable) World.Services.OpenLink(DeveloperPageLink, "developer page");
    }

    void Leave(string? page)
    {
        if (page != null) GameStat.CheckString = page;
        if (StatScr.IsPresent()) StatScr.Restart();
        else Log.Warning($"{Object.Path}: the upper bar has no mission controller to leave through");
    }
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The stock, offer, settings and shop buttons of the mission templates: a template cannot name the scene's
/// "Scripts", so its buttons bind here and each press goes on to the mission controller.
/// </summary>
public class StockButtons : Behaviour
{
    static GameStat? Controller => GameStat.InScene(nameof(StockButtons));

    public void GiveHealth() => Controller?.GiveHealth();
    public void BompUpgradeWatchvedio() => Controller?.BompUpgradeWatchvedio();
    public void HealthUpgradeWatchvedio() => Controller?.HealthUpgradeWatchvedio();
    public void coinsupdateWatchvedio() => Controller?.coinsupdateWatchvedio();
    public void OpenRewardedGunPanel() => Controller?.OpenRewardedGunPanel();
    public void OnCrossRewardedGunPanel() => Controller?.OnCrossRewardedGunPanel();
    public void TrialGunWatchvedio() => Controller?.TrialGunWatchvedio();
    public void SelectBloodColor(int a) => Controller?.SelectBloodColor(a);
    public void SetAutoShoot(bool status) => Controller?.SetAutoShoot(status);
    public void SetAutoAssist(int pref) => Controller?.SetAutoAssist(pref);
    public void SettingsButtonWork(string ButtonName) => Controller?.SettingsButtonWork(ButtonName);
    public void OpenInGameShop() => Controller?.OpenInGameShop();
    public void CloseInGameShop() => Controller?.CloseInGameShop();
    public void OpenSettings() => Controller?.OpenSettings();
    public void CloseSettings() => Controller?.CloseSettings();
}

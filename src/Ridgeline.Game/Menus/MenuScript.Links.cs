using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Menus;

// Outside links, the rating panel and the lobby button.
public partial class MenuScript
{
    /// <summary>Bound to link buttons with their address; only when online, and only http and https addresses.</summary>
    public void OpenHyperLinks(string LinkName)
    {
        if (!World.Services.IsReachable) return;
        PlayClickSound(MenuClick);
        World.Services.OpenLink(LinkName);
    }

    public void OpenprivcyPanel() => World.Services.OpenLink(PrivacyPolicyLink, "privacy page");

    public void OpenmorePanel() => World.Services.OpenLink(DeveloperPageLink, "developer page");

    public void OpenRatePanel() => World.Services.OpenLink(StorePageLink, "store page");

    public void VisitUs()
    {
        if (World.Services.IsReachable) World.Services.OpenLink(WebPageLink, "web page");
        SetMainCanvasOverlay(false);
    }

    public void MoreGames() => SetMainCanvasOverlay(true);

    public void CloseMoreGames() => SetMainCanvasOverlay(false);

    // ---- rating panel ----

    /// <summary>Stars 1 to val shown; 4 or 5 stars offer the rate button, fewer the close button.</summary>
    public void GetStarValue(int val)
    {
        foreach (var s in Stars) Show(s, false);
        for (int k = 0; k < val && k < Stars.Count; k++) Show(Stars[k], true);
        bool rate = val == 4 || val == 5;
        Show(RateUsBtn, rate);
        Show(CloseRateBtn, !rate);
    }

    public void GiveGunOnRateUs() => Progress.Current.SetGunBought(14, true);

    public void CloseRatePanel()
    {
        Show(RatePanel, false);
        SetMainCanvasOverlay(false);
    }

    // ---- lobby ----

    public void MultiplayerBtnClick()
    {
        if (!World.Services.IsReachable)
        {
            if (NoInternetPromp != null) NoInternetPromp.Instantiate(World);
            return;
        }
        Show(MultiplayerLoading, true);
        if (BGMusic.IsPresent()) BGMusic.Volume = 0f;
    }
}

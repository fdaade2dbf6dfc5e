using System.Globalization;
using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The profile page: the player's name and icon (both kept in the store), the lifetime kill and headshot totals,
/// the tab windows, and the player identifier put on the clipboard.
/// </summary>
public class RankingScript : Behaviour
{
    /// <summary>The player's identifier: fixed, so every device copies the same text.</summary>
    public const string PlayerId = "RL4K7Q2ZX9M31B";

    /// <summary>Longest name the field takes, also the figure after the slash.</summary>
    public const int NameLimit = 20;

    public SceneObject? Fade;
    public Text? PlayerKillsText, StatKillsText;
    public Text? PlayerHeadshotText, StatHeadshotText;
    public List<SceneObject?> ButtonHighlighter = new();
    public List<SceneObject?> Windows = new();
    public List<SceneObject?> PlayerBars = new();
    public List<Text?> PlayerNames = new();
    /// <summary>The name field's text.</summary>
    public Text? InputText;
    public Text? CharacterLimitText;
    public List<SceneObject?> PlayeIcons = new();
    public List<SceneObject?> PlayerTicks = new();
    public List<Sprite?> IconsSprite = new();

    /// <summary>The icon ticked in the choice list, not stored until confirmed.</summary>
    public int IconNum;

    protected override void OnCreate()
    {
        ShowName(Progress.Current.PlayerName);
        ShowIcon();
        ClickOnIcon(StoredIcon());
    }

    protected override void OnEnable()
    {
        var p = Progress.Current;
        var kills = p.TotalKills.ToString(CultureInfo.InvariantCulture);
        var heads = p.TotalHeadshots.ToString(CultureInfo.InvariantCulture);
        GameStat.SetText(PlayerKillsText, kills);
        GameStat.SetText(StatKillsText, kills);
        GameStat.SetText(PlayerHeadshotText, heads);
        GameStat.SetText(StatHeadshotText, heads);
    }

    public void ClickOnIcon(int num)
    {
        IconNum = num;
        for (int k = 0; k < PlayerTicks.Count; k++)
            if (PlayerTicks[k].IsPresent()) PlayerTicks[k]!.SetActive(k == num);
    }

    public void OKIcon()
    {
        Progress.Current.PlayerIcon = IconNum;
        ShowIcon();
    }

    public void SetName()
    {
        var typed = InputText.IsPresent() ? InputText.String ?? "" : "";
        Progress.Current.PlayerName = typed;
        ShowName(typed);
    }

    public void RankingButtonClick(int num)
    {
        if (Fade.IsPresent())
        {
            Fade.SetActive(false);
            Fade.SetActive(true);
        }
        int tabs = Math.Max(ButtonHighlighter.Count, Math.Max(Windows.Count, PlayerBars.Count));
        for (int k = 0; k < tabs; k++)
        {
            bool open = k == num;
            SetActive(ButtonHighlighter, k, !open);
            SetActive(Windows, k, open);
            SetActive(PlayerBars, k, open);
        }
    }

    public void CopyToClipBoard()
    {
        World.Services.Clipboard.SetText(PlayerId);
        Log.Info("player identifier copied to the clipboard");
    }

    void ShowName(string name)
    {
        foreach (var t in PlayerNames)
            if (t.IsPresent()) t.String = name;
        GameStat.SetText(CharacterLimitText, name.Length.ToString(CultureInfo.InvariantCulture) + "/" + NameLimit.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Every icon place shows the stored icon.</summary>
    void ShowIcon()
    {
        int n = StoredIcon();
        var sprite = n >= 0 && n < IconsSprite.Count ? IconsSprite[n] : null;
        foreach (var o in PlayeIcons)
        {
            if (!o.IsPresent()) continue;
            var img = o.Get<Image>();
            if (img.IsPresent() && sprite != null) img.Sprite = sprite;
        }
    }

    /// <summary>The stored icon; one outside the list (a damaged store) reads as the first, and is said.</summary>
    int StoredIcon()
    {
        int n = Progress.Current.PlayerIcon;
        if (n >= 0 && n < IconsSprite.Count) return n;
        if (IconsSprite.Count == 0) return n;
        Log.Once(LogLevel.Warning, "profile icon", $"the stored profile icon {n} is not one of the {IconsSprite.Count} icons; the first is shown");
        return 0;
    }

    static void SetActive(List<SceneObject?> list, int k, bool on)
    {
        if (k < list.Count && list[k].IsPresent()) list[k]!.SetActive(on);
    }
}

using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The mission's talent bar: after a talent was bought in the menu, the next mission shows one item per bought
/// talent for a few seconds at its start, once.
/// </summary>
public class ShowTalentBarOnStart : Behaviour
{
    public const float ShowSeconds = 5f;

    public SceneObject? TalentBar;
    public List<SceneObject?> TalentItems = new();
    /// <summary>Off where the HUD is hidden at the start (an intro): the scene then calls ShowItems when play begins.</summary>
    public bool ShowOnStart = true;

    protected override void OnStart()
    {
        if (ShowOnStart) ShowItems();
    }

    public void ShowItems()
    {
        var progress = Progress.Current;
        if (progress.IsShowTalent != 1) return;
        progress.IsShowTalent = 0;
        if (TalentBar.IsPresent()) TalentBar.SetActive(true);
        int n = progress.TalentsNumber;
        for (int k = 0; k < n && k < TalentItems.Count; k++)
            if (TalentItems[k].IsPresent()) TalentItems[k]!.SetActive(true);
        CallLater(nameof(CloseTalentBar), ShowSeconds);
    }

    public void CloseTalentBar()
    {
        if (TalentBar.IsPresent()) TalentBar.SetActive(false);
    }
}

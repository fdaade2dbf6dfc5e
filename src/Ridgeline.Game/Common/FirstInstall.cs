using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Common;

/// <summary>The values written at the first menu start of a fresh install.</summary>
public static class FirstInstall
{
    public const string DefaultPlayerName = "Player 1042";
    public const float DefaultSensitivity = 2.15f;

    /// <summary>
    /// Writes the first-install values, in their fixed order, when "FirstInstall" reads 0; otherwise writes nothing.
    /// Returns whether it ran. "FirstInstall" goes first, so the sequence can never run twice.
    /// </summary>
    public static bool RunIfNeeded(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.GetInt(PrefKeys.FirstInstall) != 0) return false;

        store.SetInt(PrefKeys.FirstInstall, 1);
        store.SetInt(PrefKeys.TotalGrenades, 2);
        store.SetInt(PrefKeys.HealthBox, 2);
        store.SetFloat(PrefKeys.SensitivitySlider, DefaultSensitivity);
        store.SetText(PrefKeys.Music, Progress.MusicOn);
        store.SetText(PrefKeys.Sfx, Progress.SoundOn);
        store.SetInt(PrefKeys.GunBought(0), 1);
        store.SetInt(PrefKeys.GunBought(1), 1);
        store.SetInt(PrefKeys.EquippedTeammate, 2);
        store.SetInt(PrefKeys.Map2Unlocked, 1);
        store.SetInt(PrefKeys.AutoShoot, 1);
        store.SetText(PrefKeys.PlayerName, DefaultPlayerName);
        store.SetInt(PrefKeys.PlayerIcon, 0);
        store.SetInt(PrefKeys.SelectedMap, 1);
        return true;
    }
}

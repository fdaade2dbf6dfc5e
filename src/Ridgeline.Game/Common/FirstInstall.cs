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
        var progress = new Progress(store);
        if (progress.FirstInstall != 0) return false;

        progress.FirstInstall = 1;
        progress.TotalGrenades = 2;
        progress.HealthBox = 2;
        progress.SensitivitySlider = DefaultSensitivity;
        progress.Music = Progress.MusicOn;
        progress.Sfx = Progress.SoundOn;
        progress.SetGunBought(0, true);
        progress.SetGunBought(1, true);
        progress.EquippedTeammate = 2;
        progress.Map2Unlocked = 1;
        progress.AutoShoot = 1;
        progress.PlayerName = DefaultPlayerName;
        progress.PlayerIcon = 0;
        progress.SelectedMap = 1;
        return true;
    }
}

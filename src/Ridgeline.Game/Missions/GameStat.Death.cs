using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Missions;

// The player's return after a death (revive, bot-match respawn) and the fail path.
public partial class GameStat
{
    /// <summary>True once the fail path has begun; a second run of it changes nothing.</summary>
    public bool HasFailed { get; private set; }

    /// <summary>Brings the player back with <paramref name="val"/> hit points and the chosen gun.</summary>
    public void GiveHealthOnRewardedVideo(float val)
    {
        if (PlayerScr.IsPresent())
        {
            PlayerScr.hitPoints = val;
            PlayerScr.RefreshHealthTexts();
        }
        HealthParticleOn();
        SetWeaponCamera(true);
        // Under the pause panel the controls come back with the resume.
        if (!IsPaused) ShowPlayerControls(true);
        CallLater(nameof(SetTimeToOne), ReviveScript.StepDelay);
        RevivalWeapon();
    }

    public void RevivalWeapon()
    {
        var weapons = World.Current?.Find("FPS Weapons")?.Get<PlayerWeapons>();
        if (weapons.IsPresent()) weapons.RevivalGun(Progress.Current.SelectedWeapon);
    }

    /// <summary>
    /// Normal speed. Under the pause panel the resume brings it instead: the pause keeps its stop, and the resume
    /// must not return to the slowed time of a countdown that has ended.
    /// </summary>
    public void SetTimeToOne()
    {
        if (IsPaused) _scaleBeforePause = 1f;
        else Time.Scale = 1f;
    }

    /// <summary>
    /// False once the mission is won or being left: a death or a countdown ending then must not stop time under
    /// the complete panel or the loading screen.
    /// </summary>
    public bool CanFail => !HasFailed && !SuccessStarted && !IsLeaving;

    public void FailFunction()
    {
        if (!CanFail) return;
        HasFailed = true;
        CallLater(nameof(FailFunction2), ReviveScript.StepDelay);
        SetWeaponCamera(false);
    }

    public void FailFunction2()
    {
        if (SuccessStarted || IsLeaving) return;
        ShowPlayerControls(false);
        Show(FailScreen, true);
        Time.Scale = 0f;
    }

    static void SetWeaponCamera(bool on)
    {
        var camera = World.Current?.Find("Weapon Camera")?.Get<Camera>();
        if (camera.IsPresent()) camera.Enabled = on;
    }
}

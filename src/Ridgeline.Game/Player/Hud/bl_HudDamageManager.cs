using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>The bot match's score board as the death handler uses it; the bot-match controller provides it.</summary>
public interface IBotMatchScore
{
    Camera? WeaponCamera { get; }
    int PlayerCount { get; set; }
}

/// <summary>
/// The player-damage HUD's death handler: in a mission a death slows time to a hundredth and starts the revive
/// countdown; in the bot match it scores for the bots and brings the player back 2 s later.
/// </summary>
public class bl_HudDamageManager : Behaviour
{
    public const string BotMatchScene = "Multiplayer";
    public const float DeathTimeScale = 0.01f;

    protected override void OnEnable() => DamageIndicator.PlayerDeath += OnDie;

    protected override void OnDisable() => DamageIndicator.PlayerDeath -= OnDie;

    public void OnDie()
    {
        if (World.Scene?.Name != BotMatchScene)
        {
            var revive = ReviveScript.Instance;
            // Without a countdown to end it, a slowed world would stay slowed for good.
            if (!revive.IsPresent())
            {
                Log.Warning("bl_HudDamageManager: the player died in a scene without a revive countdown.");
                return;
            }
            if (revive.IsCounting || revive.HasFailed) return;
            var controller = GameStat.instance;
            if (controller.IsPresent() && !controller.CanFail) return;
            // A death within 1.5 s of a revive: its pending return to normal speed would race the new countdown.
            if (controller.IsPresent()) controller.CancelCall(nameof(GameStat.SetTimeToOne));
            Time.Scale = DeathTimeScale;
            revive.BeginCountdown();
            return;
        }

        var scripts = World.Find("Scripts");
        if (!scripts.IsPresent()) return;
        var match = scripts.Get<IBotMatchScore>();
        if (match == null) return;
        if (match.WeaponCamera.IsPresent()) match.WeaponCamera.Enabled = false;
        match.PlayerCount += 1;
        CallLater(nameof(Respawn), 2f);
    }

    public void Respawn()
    {
        var controller = GameStat.instance;
        if (controller.IsPresent()) controller.GiveHealthOnRewardedVideo(500f);
    }
}

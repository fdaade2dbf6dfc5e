using System.Diagnostics.CodeAnalysis;
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Missions;

// In-mission stock (med-kits, grenades), rewarded offers, the trial gun, the settings panel and the in-game shop.
public partial class GameStat
{
    public const float MissionMusicVolume = 0.2f;

    /// <summary>The settings panel (music, sound, auto-shoot, auto-assist, blood colour); opened from the HUD.</summary>
    public SceneObject? SettingsPanel;

    // Full health: the bot match plays on a larger scale.
    float FullHealth => SceneName == "Multiplayer" ? 500f : 100f;

    [MemberNotNullWhen(true, nameof(PlayerScr))]
    bool PlayerAlive => PlayerScr.IsPresent() && PlayerScr.hitPoints >= 1f;

    // A heal never lowers health and never wakes a dead player (that is the revive's job). It goes through the
    // player's own heal so the health texts follow.
    void HealTo(float value)
    {
        if (!PlayerAlive || PlayerScr.hitPoints >= value) return;
        PlayerScr.HealPlayer(value - PlayerScr.hitPoints);
    }

    public void GiveHealth()
    {
        if (Progress.Current.HealthBox <= 0) return;
        if (!PlayerAlive) return;
        int left = Progress.Current.HealthBox - 1;
        Progress.Current.HealthBox = left;
        SetText(HealthBoxCount, Num(left));
        HealTo(FullHealth);
        if (HealthButton.IsPresent()) HealthButton.Interactable = false;
        HealthParticleOn();
    }

    public void HealthParticleOn()
    {
        Show(HealthParticle, true);
        CallLater(nameof(HealthParticleOff), 4f);
    }

    public void HealthParticleOff()
    {
        Show(HealthParticle, false);
        if (HealthButton.IsPresent()) HealthButton.Interactable = true;
    }

    public void SetAmmoAndMedKits()
    {
        SetText(GrenadeCount, Num(Progress.Current.TotalGrenades));
        SetText(HealthBoxCount, Num(Progress.Current.HealthBox));
    }

    /// <summary>The scene's controller for a panel button of <paramref name="caller"/>; null, and a warning, when there is none.</summary>
    internal static GameStat? InScene(string caller)
    {
        if (instance.IsPresent()) return instance;
        Log.Warning($"{caller}: no mission controller in this scene.");
        return null;
    }

    static void AskForVideo(Ads_Manager.RewardUserDelegate grant)
    {
        if (Ads_Manager.instance.IsPresent()) Ads_Manager.instance.ShowRewardedVideo(grant);
    }

    public void BompUpgradeWatchvedio() => AskForVideo(bombgranateadd);

    public void bombgranateadd()
    {
        Progress.Current.TotalGrenades += 2;
        SetAmmoAndMedKits();
    }

    public void HealthUpgradeWatchvedio() => AskForVideo(playerhealthadd);

    public void playerhealthadd()
    {
        int kits = Progress.Current.HealthBox + 2;
        Progress.Current.HealthBox = kits;
        SetText(HealthBoxCount, Num(kits));
        HealTo(FullHealth - 1f);
        if (HealthButton.IsPresent()) HealthButton.Interactable = false;
        HealthParticleOn();
        SetAmmoAndMedKits();
    }

    public void coinsupdateWatchvedio() => AskForVideo(coinsadd);

    public void coinsadd()
    {
        int coins = Progress.Current.ScoreCoins + 500;
        Progress.Current.ScoreCoins = coins;
        SetText(totalearning, Num(coins));
    }

    // ---- trial gun ----

    public void OpenRewardedGunPanel()
    {
        Show(RewardedVideoGunPanel, true);
        ShowPlayerControls(false);
        GunNumber = World.Random.Range(0, 3);
        // Only the drawn gun: an earlier opening's image must not stay up behind it.
        var images = GunImages ?? Array.Empty<SceneObject?>();
        for (int i = 0; i < images.Length; i++) Show(images[i], i == GunNumber);
        Time.Scale = 0f;
    }

    public void OnCrossRewardedGunPanel()
    {
        Show(RewardedVideoGunPanel, false);
        ShowPlayerControls(true);
        Time.Scale = 1f;
    }

    public void OnTryItNow()
    {
        CallLater(nameof(GiveWeapon), 2f);
        Show(RewardedVideoGunPanel, false);
        ShowPlayerControls(true);
        Time.Scale = 1f;
    }

    static PlayerWeapons? FindWeapons() => World.Current?.Find("FPS Weapons")?.Get<PlayerWeapons>();

    public void GiveWeapon()
    {
        var weapons = FindWeapons();
        if (weapons == null) return;
        weapons.PickupGunWork(GunNumber switch { 0 => 2, 1 => 3, _ => 4 });
    }

    /// <summary>The offer's watch button: the trial gun comes with the video's reward.</summary>
    public void TrialGunWatchvedio() => AskForVideo(OnTryItNow);

    public void GiveWeaponOnTryWeapon() => FindWeapons()?.PickupGunWorkTryWeapon(14);

    // ---- settings ----

    public void SelectBloodColor(int a)
    {
        var colours = ColorNames ?? Array.Empty<Colour>();
        // A damaged store can hold any number: fall back to the first colour rather than show none.
        if (colours.Length > 0 && (a < 0 || a >= colours.Length))
        {
            Log.Warning($"GameStat: blood colour {a} is not one of the {colours.Length} colours; using 0.");
            a = 0;
        }
        Progress.Current.BloodColor = a;
        if (a >= 0 && a < colours.Length && BloodParticle.IsPresent())
        {
            var particles = BloodParticle.Get<ParticleEmitter>();
            if (particles != null) particles.InitialColour = colours[a];
        }
        var ticks = Ticks ?? Array.Empty<SceneObject?>();
        for (int i = 0; i < ticks.Length; i++) Show(ticks[i], i == a);
    }

    /// <summary>True switches auto-shoot off (the toggle's sense is reversed): "AutoShoot" 0.</summary>
    public void SetAutoShoot(bool status)
    {
        if (status)
        {
            Progress.Current.AutoShoot = 0;
            Show(AutoOff, true);
            Show(AutoOn, false);
        }
        else
        {
            Progress.Current.AutoShoot = 1;
            Show(AutoOff, false);
            Show(AutoOn, true);
        }
    }

    /// <summary>0 = auto-assist on, anything else off.</summary>
    public void SetAutoAssist(int pref)
    {
        Progress.Current.AutoAssist = pref;
        bool off = Progress.Current.AutoAssist != 0;
        Show(AutoAssistOn, !off);
        Show(AutoAssistOff, off);
    }

    public void SettingsButtonWork(string ButtonName)
    {
        var music = Get<SoundSource>();
        switch (ButtonName)
        {
            case Progress.MusicOn:
                Progress.Current.Music = Progress.MusicOn;
                Show(MusicOffButton, false);
                Show(MusicOnButton, true);
                if (music != null) music.Volume = MissionMusicVolume;
                break;
            case Progress.MusicOff:
                Progress.Current.Music = Progress.MusicOff;
                Show(MusicOffButton, true);
                Show(MusicOnButton, false);
                if (music != null) music.Volume = 0f;
                break;
            case Progress.SoundOn:
                Progress.Current.Sfx = Progress.SoundOn;
                Show(SoundOffButton, false);
                Show(SoundOnButton, true);
                break;
            case Progress.SoundOff:
                Progress.Current.Sfx = Progress.SoundOff;
                Show(SoundOnButton, false);
                Show(SoundOffButton, true);
                break;
        }
    }

    // ---- in-game shop ----

    public void OpenInGameShop()
    {
        ShowPlayerControls(false);
        Show(InGameShopPanel, true);
        SetText(totalearning, Num(Progress.Current.ScoreCoins));
        Time.Scale = 0f;
    }

    public void CloseInGameShop()
    {
        ShowPlayerControls(true);
        Show(InGameShopPanel, false);
        Time.Scale = 1f;
    }

    // ---- settings panel ----

    public void OpenSettings()
    {
        ShowPlayerControls(false);
        Show(SettingsPanel, true);
        Time.Scale = 0f;
    }

    public void CloseSettings()
    {
        ShowPlayerControls(true);
        Show(SettingsPanel, false);
        Time.Scale = 1f;
    }

    /// <summary>Buys <paramref name="amount"/> of a stock key for <paramref name="price"/> coins; false when the coins do not reach.</summary>
    public bool BuyStock(string key, int amount, int price)
    {
        if (key != PrefKeys.HealthBox && key != PrefKeys.TotalGrenades)
        {
            Log.Warning($"GameStat: '{key}' is not sold in the shop.");
            return false;
        }
        var progress = Progress.Current;
        if (price < 0 || amount <= 0 || progress.ScoreCoins < price) return false;
        progress.ScoreCoins -= price;
        if (key == PrefKeys.HealthBox) progress.HealthBox += amount;
        else progress.TotalGrenades += amount;
        SetText(totalearning, Num(progress.ScoreCoins));
        SetAmmoAndMedKits();
        return true;
    }
}

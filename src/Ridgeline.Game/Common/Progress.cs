using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Common;

/// <summary>
/// Typed access to the game's keys in the preference store. Every property reads or writes the store on the spot:
/// nothing is cached here, so a value written by one component is seen by the next read anywhere.
/// A key that was never written reads 0, 0f or "".
/// </summary>
public sealed class Progress
{
    public const string MusicOn = "MusicOn";
    public const string MusicOff = "MusicOff";
    public const string SoundOn = "SoundOn";
    public const string SoundOff = "SoundOff";

    public Progress(PreferenceStore store)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public PreferenceStore Store { get; }

    static Progress? _current;

    /// <summary>
    /// The game's way to the store: the running world's store, or an in-memory one when a world was made without a
    /// store or none runs (tests of single components), so a read never fails.
    /// </summary>
    public static Progress Current
    {
        get
        {
            var store = CurrentStore();
            if (_current == null || !ReferenceEquals(_current.Store, store)) _current = new Progress(store);
            return _current;
        }
    }

    static PreferenceStore CurrentStore()
    {
        var w = World.Current;
        if (w != null) return w.Store ??= PreferenceStore.InMemory();
        return SessionState.StoreWithoutWorld ??= PreferenceStore.InMemory();
    }

    int Int(string key) => Store.GetInt(key);
    void Int(string key, int value) => Store.SetInt(key, value);
    string Text(string key) => Store.GetText(key);
    void Text(string key, string value) => Store.SetText(key, value);

    // ---- first-install keys ----

    public int FirstInstall { get => Int(PrefKeys.FirstInstall); set => Int(PrefKeys.FirstInstall, value); }
    public int TotalGrenades { get => Int(PrefKeys.TotalGrenades); set => Int(PrefKeys.TotalGrenades, value); }
    public int HealthBox { get => Int(PrefKeys.HealthBox); set => Int(PrefKeys.HealthBox, value); }
    public float SensitivitySlider { get => Store.GetFloat(PrefKeys.SensitivitySlider); set => Store.SetFloat(PrefKeys.SensitivitySlider, value); }
    /// <summary>"MusicOn" or "MusicOff"; "" before the first install.</summary>
    public string Music { get => Text(PrefKeys.Music); set => Text(PrefKeys.Music, value); }
    /// <summary>"SoundOn" or "SoundOff"; "" before the first install.</summary>
    public string Sfx { get => Text(PrefKeys.Sfx); set => Text(PrefKeys.Sfx, value); }
    public int EquippedTeammate { get => Int(PrefKeys.EquippedTeammate); set => Int(PrefKeys.EquippedTeammate, value); }
    public int Map2Unlocked { get => Int(PrefKeys.Map2Unlocked); set => Int(PrefKeys.Map2Unlocked, value); }
    public int AutoShoot { get => Int(PrefKeys.AutoShoot); set => Int(PrefKeys.AutoShoot, value); }
    public string PlayerName { get => Text(PrefKeys.PlayerName); set => Text(PrefKeys.PlayerName, value); }
    public int PlayerIcon { get => Int(PrefKeys.PlayerIcon); set => Int(PrefKeys.PlayerIcon, value); }
    public int SelectedMap { get => Int(PrefKeys.SelectedMap); set => Int(PrefKeys.SelectedMap, value); }

    // ---- menu, shop and profile ----

    public int RateUsValue { get => Int(PrefKeys.RateUsValue); set => Int(PrefKeys.RateUsValue, value); }
    public int SelectedWeapon { get => Int(PrefKeys.SelectedWeapon); set => Int(PrefKeys.SelectedWeapon, value); }
    public int FirstTimeOpen { get => Int(PrefKeys.FirstTimeOpen); set => Int(PrefKeys.FirstTimeOpen, value); }
    public int TalentsNumber { get => Int(PrefKeys.TalentsNumber); set => Int(PrefKeys.TalentsNumber, value); }
    public int IsShowTalent { get => Int(PrefKeys.IsShowTalent); set => Int(PrefKeys.IsShowTalent, value); }
    public int ScoreCoins { get => Int(PrefKeys.ScoreCoins); set => Int(PrefKeys.ScoreCoins, value); }
    public int TotalKills { get => Int(PrefKeys.TotalKills); set => Int(PrefKeys.TotalKills, value); }

    /// <summary>One more kill in the lifetime total; a hand-edited store near the top does not wrap round to a negative total.</summary>
    public void AddKill()
    {
        int total = TotalKills;
        if (total < int.MaxValue) TotalKills = total + 1;
    }
    public int TotalHeadshots { get => Int(PrefKeys.TotalHeadshots); set => Int(PrefKeys.TotalHeadshots, value); }

    // ---- daily reward and energy ----

    /// <summary>Has no floor: launches keep taking 1, so it can read below 0.</summary>
    public int Energy { get => Int(PrefKeys.Energy); set => Int(PrefKeys.Energy, value); }
    public int Day { get => Int(PrefKeys.Day); set => Int(PrefKeys.Day, value); }
    public int FirstDay { get => Int(PrefKeys.FirstDay); set => Int(PrefKeys.FirstDay, value); }
    /// <summary>Tick text of the last daily claim; see <see cref="TickText"/>.</summary>
    public string LastRewarded { get => Text(PrefKeys.LastRewarded); set => Text(PrefKeys.LastRewarded, value); }
    public int FirstEnergy { get => Int(PrefKeys.FirstEnergy); set => Int(PrefKeys.FirstEnergy, value); }
    /// <summary>Tick text of the last energy refill; see <see cref="TickText"/>.</summary>
    public string LastRewardedEnergy { get => Text(PrefKeys.LastRewardedEnergy); set => Text(PrefKeys.LastRewardedEnergy, value); }

    // ---- missions ----

    public int AutoAssist { get => Int(PrefKeys.AutoAssist); set => Int(PrefKeys.AutoAssist, value); }
    public int BloodColor { get => Int(PrefKeys.BloodColor); set => Int(PrefKeys.BloodColor, value); }
    public int AnyLevel { get => Int(PrefKeys.AnyLevel); set => Int(PrefKeys.AnyLevel, value); }
    public int FirstTimeNavigation { get => Int(PrefKeys.FirstTimeNavigation); set => Int(PrefKeys.FirstTimeNavigation, value); }
    public int RevivalCount { get => Int(PrefKeys.RevivalCount); set => Int(PrefKeys.RevivalCount, value); }
    public int Diamond { get => Int(PrefKeys.Diamond); set => Int(PrefKeys.Diamond, value); }
    public int LevelNumber { get => Int(PrefKeys.LevelNumber); set => Int(PrefKeys.LevelNumber, value); }
    public int GameType { get => Int(PrefKeys.GameType); set => Int(PrefKeys.GameType, value); }
    public int GrenadeTutorial { get => Int(PrefKeys.GrenadeTutorial); set => Int(PrefKeys.GrenadeTutorial, value); }
    public int MedkitTutorial { get => Int(PrefKeys.MedkitTutorial); set => Int(PrefKeys.MedkitTutorial, value); }

    // ---- services ----

    public int ConsentAd { get => Int(PrefKeys.ConsentAd); set => Int(PrefKeys.ConsentAd, value); }
    public string GameId { get => Text(PrefKeys.GameId); set => Text(PrefKeys.GameId, value); }
    public int IconNum { get => Int(PrefKeys.IconNum); set => Int(PrefKeys.IconNum, value); }

    // ---- key families ----

    /// <summary>
    /// Gun n is owned when "GunBought"+n reads 1 (the weapon inventory's test); a key never written reads 0, not owned.
    /// The shop tests "anything but 0": use <see cref="GetGunBought"/> there. Only 0 and 1 are ever written.
    /// </summary>
    public bool IsGunBought(int n) => Int(PrefKeys.GunBought(n)) == 1;
    public int GetGunBought(int n) => Int(PrefKeys.GunBought(n));
    public void SetGunBought(int n, bool owned) => Int(PrefKeys.GunBought(n), owned ? 1 : 0);

    public int GetRewardedAdsForGun(int n) => Int(PrefKeys.RewardedAdForGun(n));
    public void SetRewardedAdsForGun(int n, int views) => Int(PrefKeys.RewardedAdForGun(n), views);

    /// <summary>Highest unlocked 0-based level of a map; values above the map's last index mean all are open.</summary>
    public int GetUnlockedLevel(int map) => Int(PrefKeys.UnlockedLevel(map));
    public void SetUnlockedLevel(int map, int index) => Int(PrefKeys.UnlockedLevel(map), index);

    /// <summary>0-based index of the level to play on a map.</summary>
    public int GetSelectedLevel(int map) => Int(PrefKeys.SelectedLevel(map));
    public void SetSelectedLevel(int map, int index) => Int(PrefKeys.SelectedLevel(map), index);

    /// <summary>A scene-named flag (an in-level NPC bought for coins): 1 = bought.</summary>
    public int GetSceneFlag(string key) => Int(key);
    public void SetSceneFlag(string key, int value) => Int(key, value);

    /// <summary>Writes the store to disk now; only the in-level NPC purchase asks for this.</summary>
    public void Save() => Store.Flush();
}

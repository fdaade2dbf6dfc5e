using System.Globalization;

namespace Ridgeline.Game.Common;

/// <summary>
/// Every key the game keeps in the preference store, by its exact stored text. Keys are case-sensitive and
/// some contain spaces; never retype them elsewhere. Key families append a number in decimal without leading zeros.
/// </summary>
public static class PrefKeys
{
    // Written by the first-install sequence.
    public const string FirstInstall = "FirstInstall";
    public const string TotalGrenades = "Total_Grenades";
    public const string HealthBox = "Health_Box";
    public const string SensitivitySlider = "SensitivitySlider"; // float
    public const string Music = "Music";                         // text: "MusicOn" / "MusicOff"
    public const string Sfx = "SFX";                             // text: "SoundOn" / "SoundOff"
    public const string EquippedTeammate = "Equipped_Teammate";
    public const string Map2Unlocked = "Map_2_Unlocked";
    public const string AutoShoot = "AutoShoot";
    public const string PlayerName = "PlayerName";               // text
    public const string PlayerIcon = "PlayerIcon";
    public const string SelectedMap = "Selected_Map";

    // Written later by their own components.
    public const string RateUsValue = "RateUsValue";
    public const string SelectedWeapon = "Selected_Weapon";
    public const string Energy = "Energy";
    public const string FirstTimeOpen = "FirstTimeOpen";
    public const string Day = "Day";
    public const string FirstDay = "FirstDay";
    public const string LastRewarded = "LastRewarded";             // text: tick text
    public const string FirstEnergy = "FirstEnergy";
    public const string LastRewardedEnergy = "LastRewardedEnergy"; // text: tick text
    public const string TalentsNumber = "TalentsNumber";
    public const string IsShowTalent = "isShowTalent";
    public const string ScoreCoins = "Score_Coins";
    public const string TotalKills = "TotalKills";
    public const string TotalHeadshots = "TotalHeadshots";
    public const string AutoAssist = "AutoAssist";
    public const string BloodColor = "BloodColor";
    public const string AnyLevel = "AnyLevel";
    public const string FirstTimeNavigation = "FirstTimeNavigation";
    public const string RevivalCount = "RevivalCount";
    public const string Diamond = "Diamond";
    public const string LevelNumber = "LevelNumber";
    public const string ConsentAd = "ConsentAd";
    public const string GameId = "GameId";                         // text
    public const string IconNum = "IconNum";
    public const string GameType = "Game Type";
    public const string GrenadeTutorial = "GrenadeTutorial";
    public const string MedkitTutorial = "MedkitTutorial";

    // Family prefixes.
    public const string GunBoughtPrefix = "GunBought";
    public const string RewardedAdForGunPrefix = "RewardedAdForGun";
    public const string UnlockedLevelPrefix = "UnlockedLevel_Map";
    public const string SelectedLevelPrefix = "Selected_Level_Map";

    // Per-frame readers ask for these; build the common ones once.
    const int CachedGuns = 64;
    const int CachedMaps = 8;

    static readonly string[] GunBoughtKeys = Build(GunBoughtPrefix, CachedGuns);
    static readonly string[] RewardedAdForGunKeys = Build(RewardedAdForGunPrefix, CachedGuns);
    static readonly string[] UnlockedLevelKeys = Build(UnlockedLevelPrefix, CachedMaps);
    static readonly string[] SelectedLevelKeys = Build(SelectedLevelPrefix, CachedMaps);

    /// <summary>"GunBought" + n: 1 when gun n is owned.</summary>
    public static string GunBought(int n) => Family(GunBoughtKeys, GunBoughtPrefix, n);

    /// <summary>"RewardedAdForGun" + n: rewarded views counted toward gun n.</summary>
    public static string RewardedAdForGun(int n) => Family(RewardedAdForGunKeys, RewardedAdForGunPrefix, n);

    /// <summary>"UnlockedLevel_Map" + map: highest unlocked 0-based level index of that map.</summary>
    public static string UnlockedLevel(int map) => Family(UnlockedLevelKeys, UnlockedLevelPrefix, map);

    /// <summary>"Selected_Level_Map" + map: 0-based index of the level to play on that map.</summary>
    public static string SelectedLevel(int map) => Family(SelectedLevelKeys, SelectedLevelPrefix, map);

    // Numbers outside the cache (including negative ones, which no caller should pass) are built on the spot.
    static string Family(string[] cache, string prefix, int n) =>
        (uint)n < (uint)cache.Length ? cache[n] : prefix + n.ToString(CultureInfo.InvariantCulture);

    static string[] Build(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}

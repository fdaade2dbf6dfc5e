/*
 * Checks the typed view of the player's progress over the preference store. Reflection walks the
 * writable properties and compares each with a table of stored keys and types, so a new property
 * without an entry fails. The remaining tests cover the numbered gun and level keys, the values
 * after a first install, and numbers outside the usual range surviving a save. Several of them
 * write or read the store directly, to show that the view holds no copy of its own.
 */
using System.Reflection;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Common;

public class ProgressTests
{
    // Accessor -> stored key, from the progress table.
    static readonly Dictionary<string, string> KeyOf = new()
    {
        ["FirstInstall"] = "FirstInstall", ["TotalGrenades"] = "Total_Grenades", ["HealthBox"] = "Health_Box",
        ["SensitivitySlider"] = "SensitivitySlider", ["Music"] = "Music", ["Sfx"] = "SFX",
        ["EquippedTeammate"] = "Equipped_Teammate", ["Map2Unlocked"] = "Map_2_Unlocked", ["AutoShoot"] = "AutoShoot",
        ["PlayerName"] = "PlayerName", ["PlayerIcon"] = "PlayerIcon", ["SelectedMap"] = "Selected_Map",
        ["RateUsValue"] = "RateUsValue", ["SelectedWeapon"] = "Selected_Weapon", ["FirstTimeOpen"] = "FirstTimeOpen",
        ["TalentsNumber"] = "TalentsNumber", ["IsShowTalent"] = "isShowTalent", ["ScoreCoins"] = "Score_Coins",
        ["TotalKills"] = "TotalKills", ["TotalHeadshots"] = "TotalHeadshots", ["Energy"] = "Energy", ["Day"] = "Day",
        ["FirstDay"] = "FirstDay", ["LastRewarded"] = "LastRewarded", ["FirstEnergy"] = "FirstEnergy",
        ["LastRewardedEnergy"] = "LastRewardedEnergy", ["AutoAssist"] = "AutoAssist", ["BloodColor"] = "BloodColor",
        ["AnyLevel"] = "AnyLevel", ["FirstTimeNavigation"] = "FirstTimeNavigation", ["RevivalCount"] = "RevivalCount",
        ["Diamond"] = "Diamond", ["LevelNumber"] = "LevelNumber", ["GameType"] = "Game Type",
        ["GrenadeTutorial"] = "GrenadeTutorial", ["MedkitTutorial"] = "MedkitTutorial", ["ConsentAd"] = "ConsentAd",
        ["GameId"] = "GameId", ["IconNum"] = "IconNum",
    };

    /// <summary>
    /// Keys in neither this list nor the next are expected to be stored as whole numbers.
    /// </summary>
    static readonly string[] FloatKeys = { "SensitivitySlider" };
    static readonly string[] TextKeys = { "Music", "SFX", "PlayerName", "LastRewarded", "LastRewardedEnergy", "GameId" };

    [Fact]
    public void Every_accessor_writes_and_reads_its_own_key_with_the_table_type()
    {
        var properties = typeof(Progress).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite).ToArray();
        // Both lists are sorted, so the test fails for a property without an entry as well as for
        // an entry without a property.
        Assert.Equal(KeyOf.Keys.Order(), properties.Select(p => p.Name).Order());

        int n = 0;
        foreach (var p in properties)
        {
            // A fresh store for each property keeps one accessor's writes from hiding another's
            // mistake.
            var store = PreferenceStore.InMemory();
            var progress = new Progress(store);
            string key = KeyOf[p.Name];
            n++;
            // Each property gets its own value of the matching type: the third would get -3, 3.25
            // or "v3". None equals the default for its type, so an accessor that stores nothing
            // cannot pass.
            object value = p.PropertyType == typeof(int) ? -n : p.PropertyType == typeof(float) ? n + 0.25f : (object)("v" + n);
            var written = new List<string>();
            store.KeyWritten += written.Add;

            p.SetValue(progress, value);

            // Setting a property must write its own key once and touch no other.
            Assert.Equal(new[] { key }, written);
            var expectedKind = FloatKeys.Contains(key) ? PreferenceKind.Float
                : TextKeys.Contains(key) ? PreferenceKind.Text : PreferenceKind.Int;
            Assert.True(expectedKind == store.KindOf(key), $"{p.Name} stores {store.KindOf(key)}, the table says {expectedKind}");
            Assert.Equal(value, p.GetValue(progress));
        }
    }

    [Fact]
    public void Family_accessors_use_the_numbered_keys_and_read_the_store_directly()
    {
        var store = PreferenceStore.InMemory();
        var progress = new Progress(store);

        progress.SetGunBought(7, true);
        progress.SetRewardedAdsForGun(5, 1);
        progress.SetUnlockedLevel(3, 9);
        progress.SetSelectedLevel(4, 2);

        // Read back by literal key, so a mistake shared by the setter and getter cannot cancel
        // itself out.
        Assert.Equal(1, store.GetInt("GunBought7"));
        Assert.Equal(1, store.GetInt("RewardedAdForGun5"));
        Assert.Equal(9, store.GetInt("UnlockedLevel_Map3"));
        Assert.Equal(2, store.GetInt("Selected_Level_Map4"));

        // Another component writes the store: the next read sees it.
        store.SetInt("GunBought7", 0);
        store.SetInt("UnlockedLevel_Map3", 10);
        store.SetInt("Score_Coins", 500);
        // The view has to follow the direct writes at once, even for the keys it had written
        // itself.
        Assert.False(progress.IsGunBought(7));
        Assert.Equal(10, progress.GetUnlockedLevel(3));
        Assert.Equal(500, progress.ScoreCoins);
    }

    [Fact]
    public void After_the_first_install_the_unwritten_keys_read_zero_and_only_guns_0_and_1_are_owned()
    {
        var progress = new Progress(PreferenceStore.InMemory());
        // Runs on the same store the view reads, so the starting values are visible through it
        // without reopening.
        FirstInstall.RunIfNeeded(progress.Store);

        Assert.Equal(0, progress.Energy);
        Assert.Equal(0, progress.Day);
        Assert.Equal(0, progress.ScoreCoins);
        Assert.Equal(0, progress.TalentsNumber);
        Assert.Equal("", progress.LastRewarded);
        for (int map = 1; map <= Modes.MapCount; map++)
        {
            // Zero is the first level's index, so each map starts with just that level open and
            // selected.
            Assert.Equal(0, progress.GetUnlockedLevel(map));
            Assert.Equal(0, progress.GetSelectedLevel(map));
        }
        Assert.True(progress.IsGunBought(0));
        Assert.True(progress.IsGunBought(1));
        Assert.False(progress.IsGunBought(7));
        Assert.Equal(0, progress.GetGunBought(7));
        Assert.Equal(0, progress.GetRewardedAdsForGun(7));
    }

    [Fact]
    public void Energy_below_zero_and_levels_past_the_last_index_are_kept_as_they_are()
    {
        using var folder = new TestFolder("progress");
        var progress = new Progress(new PreferenceStore(folder.Root));
        // Starts from an unset 0 and goes down to -3; nothing stops it at zero.
        for (int launch = 0; launch < 3; launch++) progress.Energy -= 1;
        progress.SetUnlockedLevel(1, 25);
        // Saved first, because the next view opens a new store on the same folder and sees only
        // what was written there.
        progress.Save();

        var reopened = new Progress(new PreferenceStore(folder.Root));

        Assert.Equal(-3, reopened.Energy);
        Assert.Equal(25, reopened.GetUnlockedLevel(1));
        // Map 1 ends at index 19, so 25 really is past the end and was not cut back on the way.
        Assert.True(reopened.GetUnlockedLevel(1) > Modes.LastLevelIndex(1));
    }
}

/*
 * Guards the names under which progress is stored, because a changed name would cut players off
 * from their saved values. The fixed names are read by reflection and compared with a full list,
 * and the numbered ones are built and compared as text. A last test makes sure that the numbered
 * keys in regular use cost no memory.
 */
using System.Reflection;
using Ridgeline.Game.Common;

namespace Ridgeline.Game.Tests.Common;

public class PrefKeysTests
{
    // Every fixed key of the progress table, as stored.
    static readonly string[] TableKeys =
    {
        "FirstInstall", "Total_Grenades", "Health_Box", "SensitivitySlider", "Music", "SFX", "Equipped_Teammate",
        "Map_2_Unlocked", "AutoShoot", "PlayerName", "PlayerIcon", "Selected_Map", "RateUsValue", "Selected_Weapon",
        "Energy", "FirstTimeOpen", "Day", "FirstDay", "LastRewarded", "FirstEnergy", "LastRewardedEnergy",
        "TalentsNumber", "isShowTalent", "Score_Coins", "TotalKills", "TotalHeadshots", "AutoAssist", "BloodColor",
        "AnyLevel", "FirstTimeNavigation", "RevivalCount", "Diamond", "LevelNumber", "ConsentAd", "GameId", "IconNum",
        "Game Type", "GrenadeTutorial", "MedkitTutorial",
    };

    [Fact]
    public void The_constants_are_exactly_the_table_keys()
    {
        // Takes only the public constants and leaves out those ending in "Prefix", which are not
        // whole keys. A constant that is not text would fail at the cast.
        var constants = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && !f.Name.EndsWith("Prefix", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();

        Assert.Equal(constants.Length, constants.Distinct(StringComparer.Ordinal).Count());
        // Both sides are sorted by ordinal, so the order of declaration does not matter, but a key
        // missing on either side fails the test.
        Assert.Equal(TableKeys.OrderBy(k => k, StringComparer.Ordinal), constants.OrderBy(k => k, StringComparer.Ordinal));
    }

    /// <summary>
    /// Large numbers such as 1000 must give a correct key too, without padding or separators.
    /// </summary>
    [Theory]
    [InlineData("gun", 0, "GunBought0")]
    [InlineData("gun", 14, "GunBought14")]
    [InlineData("gun", 16, "GunBought16")]
    [InlineData("gun", 63, "GunBought63")]
    [InlineData("gun", 64, "GunBought64")]
    [InlineData("gun", 1000, "GunBought1000")]
    [InlineData("ad", 3, "RewardedAdForGun3")]
    [InlineData("ad", 120, "RewardedAdForGun120")]
    [InlineData("unlocked", 1, "UnlockedLevel_Map1")]
    [InlineData("unlocked", 4, "UnlockedLevel_Map4")]
    [InlineData("unlocked", 12, "UnlockedLevel_Map12")]
    [InlineData("selected", 1, "Selected_Level_Map1")]
    [InlineData("selected", 4, "Selected_Level_Map4")]
    public void Family_keys_append_the_number_in_plain_decimal(string family, int n, string expected)
    {
        string key = family switch
        {
            "gun" => PrefKeys.GunBought(n),
            "ad" => PrefKeys.RewardedAdForGun(n),
            "unlocked" => PrefKeys.UnlockedLevel(n),
            _ => PrefKeys.SelectedLevel(n),
        };

        Assert.Equal(expected, key);
    }

    [Fact]
    public void Family_keys_for_the_guns_and_maps_in_use_do_not_allocate()
    {
        // A first call outside the measurement takes the one-time costs, such as static setup, so
        // the count shows only what repeated calls allocate.
        Touch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 100; i++) total += Touch();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Uses the sum, so the loop has a result that matters.
        Assert.True(total > 0);

        // Being static it cannot capture locals, so the helper adds no closure to the measured
        // bytes. It covers guns 0 to 16 and maps 1 to 4.
        static int Touch()
        {
            int sum = 0;
            for (int gun = 0; gun <= 16; gun++)
                sum += PrefKeys.GunBought(gun).Length + PrefKeys.RewardedAdForGun(gun).Length;
            for (int map = 1; map <= 4; map++)
                sum += PrefKeys.UnlockedLevel(map).Length + PrefKeys.SelectedLevel(map).Length;
            return sum;
        }
    }
}

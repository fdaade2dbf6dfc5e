/*
 * Checks the game's session-wide static state: that SessionState.Reset clears it, that a
 * registered component stays referenced after its scene goes, and that Progress reads the running
 * world's store or one of its own. Because this state outlives a test, the constructor and Dispose
 * both call TestSession.Reset, which xUnit runs around each test on a new instance.
 * ComponentStatics finds the writable component statics by reflection, so the first test also
 * covers ones added later.
 */
using System.Reflection;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Services;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests.Common;

public sealed class SessionStateTests : IDisposable
{
    public SessionStateTests() => TestSession.Reset();

    public void Dispose() => TestSession.Reset();

    // Every public static of the game that holds a component, whether written as a field or a property.
    static IEnumerable<(string Name, Type Type, Func<object?> Get, Action<object?> Set)> ComponentStatics() =>
        GameAssembly.Assembly.GetTypes().SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Select(m => m switch
            {
                FieldInfo f when !f.IsInitOnly && typeof(Component).IsAssignableFrom(f.FieldType) =>
                    (f.DeclaringType!.Name + "." + f.Name, f.FieldType, () => f.GetValue(null), v => f.SetValue(null, v)),
                PropertyInfo p when p.SetMethod is { IsPublic: true } && typeof(Component).IsAssignableFrom(p.PropertyType) =>
                    (p.DeclaringType!.Name + "." + p.Name, p.PropertyType, () => p.GetValue(null), (Action<object?>)(v => p.SetValue(null, v))),
                _ => default((string, Type, Func<object?>, Action<object?>)?),
            })
            .Where(s => s != null).Select(s => s!.Value);

    [Fact]
    public void Every_static_instance_of_the_game_is_kept_in_the_one_table_and_the_reset_clears_it()
    {
        var statics = ComponentStatics().ToList();
        var names = statics.Select(s => s.Name).ToList();
        // Without these known names, a search that found nothing would still pass, since the loop
        // and Assert.All both accept an empty list.
        foreach (var named in new[] { "GameStat.instance", "MenuScript.Instance", "EnemyCounter.Instance", "PelmarObjectPool.instance", "Ads_Manager.instance" })
            Assert.Contains(named, names);

        foreach (var s in statics)
        {
            // CreateInstance needs a parameterless constructor, so a component type without one
            // fails here with an exception.
            var value = Activator.CreateInstance(s.Type);
            s.Set(value);
            Assert.Same(value, s.Get());
        }

        SessionState.Reset();

        Assert.All(statics, s => Assert.True(s.Get() is null, $"{s.Name} is still set after the reset"));
    }

    [Fact]
    public void The_requests_between_scenes_and_the_chosen_mode_read_fresh_after_the_reset()
    {
        GameStat.CheckString = "Back";
        GameStat.CheckString2 = "TryWeapon";
        SessionState.DirectMissionLevel = 3;
        // The mode is set through one MenuScript and read below from another, so the check is on
        // what a newly made menu sees.
        new MenuScript().SelectedMode = Modes.Sniper;
        Ads_Manager.NotifyReward = () => { };

        SessionState.Reset();

        Assert.Equal("", GameStat.CheckString);
        Assert.Equal("", GameStat.CheckString2);
        Assert.Null(SessionState.DirectMissionLevel);
        Assert.Equal("", new MenuScript().SelectedMode);
        Assert.Null(Ads_Manager.NotifyReward);
    }

    [Fact]
    public void A_registered_instance_outlives_its_scene_and_reads_as_absent_once_destroyed()
    {
        using var content = new TestContent("session").Build("First", "Second")
            .Scene("First", "  - name: Scripts\n    components:\n      - EnemyCounter: {}\n")
            .Scene("Second", "  - name: Other\n");
        using var world = TestWorld.Create(scenes: content.Source());
        world.LoadSceneNow("First");
        var counter = world.Find("Scripts")!.Get<EnemyCounter>();

        world.LoadSceneNow("Second");

        // The static still points at the old counter after its scene is gone, so a null check
        // alone would take it for live; IsPresent tells the difference.
        Assert.Same(counter, EnemyCounter.Instance);
        Assert.False(EnemyCounter.Instance.IsPresent());
    }

    [Fact]
    public void The_progress_reads_the_running_worlds_store_and_without_a_world_a_store_that_the_reset_forgets()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(PrefKeys.ScoreCoins, 40);
        // The using covers just the next statement, so this world is disposed before the writes
        // below.
        using (TestWorld.Create(store))
            Assert.Equal(40, Progress.Current.ScoreCoins);

        // No world runs now: the game reads a store of its own, which lives until the reset.
        Progress.Current.ScoreCoins = 7;
        Assert.Equal(7, Progress.Current.ScoreCoins);
        // Still 40, which proves that the 7 went to a different store from the one the disposed
        // world used.
        Assert.Equal(40, store.GetInt(PrefKeys.ScoreCoins));

        SessionState.Reset();

        // The value would still be 7 here if the reset kept the worldless store.
        Assert.Equal(0, Progress.Current.ScoreCoins);
    }
}

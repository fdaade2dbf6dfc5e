using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Tests.Level;

/// <summary>The shrubs of the shipped TestRange that each stay in a run with an even chance.</summary>
public class TestRangeChanceTests
{
    static string Kept(int seed)
    {
        using var world = TestRangeWorld.Load(seed);
        world.StepFrames(2);
        var shrubs = world.Find("ChanceShrubs")!.Transform;
        return string.Join(",", shrubs.Children.Where(c => c.Object.IsPresent()).Select(c => c.Object.Name));
    }

    [Fact]
    public void Each_shrub_stays_with_an_even_chance_and_the_runs_seed_fixes_which()
    {
        var runs = Enumerable.Range(1, 16).Select(Kept).ToList();
        Assert.Equal(runs[4], Kept(5));
        var counts = Enumerable.Range(1, 4).Select(n => runs.Count(r => r.Split(',').Contains("Shrub" + n))).ToList();
        // 16 runs: each shrub goes in some and stays in others, about half the time.
        Assert.All(counts, c => Assert.InRange(c, 3, 13));
        Assert.InRange(counts.Sum(), 20, 44);
    }
}

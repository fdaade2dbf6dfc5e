using Ridgeline.Platform.Maths;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Tests.PlayThrough;

/// <summary>
/// Each map keeps the player inside it: from a level's start, a minute of walking one way (jumping now and then)
/// ends on the map's ground, never in a fall below it.
/// </summary>
public class MapEdgeTests
{
    public static TheoryData<string, string> MapsAndDirections()
    {
        var data = new TheoryData<string, string>();
        foreach (var mode in Modes.All)
            foreach (var direction in new[] { "Forward", "Back", "Left", "Right" })
                data.Add(mode.Mode, direction);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndDirections))]
    public void A_minute_of_walking_from_the_first_or_last_level_start_ends_on_the_map(string mode, string direction)
    {
        var info = Modes.Find(mode)!;
        foreach (int level in new[] { 0, info.LastLevelIndex })
        {
            using var world = RealMissionWorld.Create();
            SessionState.SelectedMode = mode;
            MenuScript.Instance = new MenuScript();
            world.Store!.SetInt(PrefKeys.SelectedLevel(info.Map), level);
            world.LoadSceneNow(info.Scene);
            world.Step(1f / 60f);
            // The sniper intro stops time on its briefing: walk once play has begun.
            if (info.Scene == "Sniper") Briefing.Play(world);
            var player = world.FindWithTag("Player")!.Transform;
            var start = player.Position;

            world.Controls.Press(direction);
            for (int frame = 0; frame < 60 * 60; frame++)
            {
                if (frame % 50 == 0) world.Controls.Tap("Jump");
                world.Step(1f / 60f);
            }
            world.Controls.Release(direction);
            for (int frame = 0; frame < 30; frame++) world.Step(1f / 60f);

            var end = player.Position;
            string where = $"{info.Scene} level {level + 1}, {direction} from {start}: ended at {end}";
            Assert.True(end.Y > -1f, where);
            Assert.True(world.Physics.CastRay(end, VectorX.Down, 3f, out _, ~(1 << 11), QueryTriggers.Ignore), where + ", over no ground");
        }
    }
}

using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests;

/// <summary>The sniper levels open on an intro that stops on a briefing; a player goes on with its play button.</summary>
static class Briefing
{
    /// <summary>Lets the intro run until the briefing's play button shows, and presses it.</summary>
    public static void Play(World world, float maxSeconds = 12f)
    {
        for (int frame = 0; frame < maxSeconds * 60f; frame++)
        {
            var play = world.Find("Play");
            if (play != null && play.ActiveInScene && play.Transform.Parent?.Object.Name == "ObjectivePanel")
            {
                play.Get<Button>()!.Click();
                world.Step(1f / 60f);
                return;
            }
            world.Step(1f / 60f);
        }
        Assert.Fail("no briefing came up");
    }
}

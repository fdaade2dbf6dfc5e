/*
 * Turns a bot's death into a score, a replacement and a kill message, all through the Multiplayer
 * found on "Scripts"; without one it does nothing.
 */
using Ridgeline.Game.Missions.BotMatch;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Characters;

public partial class CharacterDamage
{
    // Each death in the bot match scores for the other side, brings a replacement and shows the feed line again.
    partial void RunKillFeed(AI dead, Transform? attacker, bool isPlayer)
    {
        var scripts = World.Find("Scripts");
        var match = scripts.IsPresent() ? scripts.Get<Multiplayer>() : null;
        if (!match.IsPresent()) return;
        if (dead.isEnemy)
        {
            // OpponentCount counts fallen opponents, so it is the player's side's score:
            // Multiplayer shows it in PlayerCountText and calls victory when it is the larger.
            match.OpponentCount += 1;
            match.CreateNewEnemy();
        }
        else
        {
            match.PlayerCount += 1;
            match.CreateNewPlayer();
        }
        var line = match.KilledInfo;
        if (line.IsPresent())
        {
            line.SetActive(false);
            line.SetActive(true);
        }
        // Score and replacement are already done here, so a death with no attacker skips only the
        // new text.
        if (!attacker.IsPresent()) return;
        string text;
        if (isPlayer) text = "You Killed " + dead.EnemyName;
        else
        {
            var killer = attacker.Object.Get<AI>();
            if (!killer.IsPresent()) return;
            text = killer.EnemyName + " Killed " + dead.EnemyName;
        }
        // The text sits on the line's first child, not on KilledInfo itself.
        var label = line.IsPresent() && line.Transform.ChildCount > 0 ? line.Transform.GetChild(0).Object.Get<Text>() : null;
        if (label.IsPresent()) label.String = text;
    }
}

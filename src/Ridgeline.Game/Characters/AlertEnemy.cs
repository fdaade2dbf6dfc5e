using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>Left off in the scene; the player's first shot switches it on and the soldier beside it then hears and fights from afar.</summary>
public class AlertEnemy : Behaviour
{
    public const float AlertRange = 500f;

    protected override void OnStart()
    {
        var ai = Get<AI>();
        if (!ai.IsPresent()) return;
        ai.listenRange = AlertRange;
        ai.attackRange = AlertRange;
        ai.shootRange = AlertRange;
    }
}

/// <summary>The name tag of a bot-match spawn point.</summary>
public class CharacterName : Behaviour
{
    public bool isOpponent;
    public string name = "";
}

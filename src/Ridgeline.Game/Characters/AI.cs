using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A soldier's brain. For now only what the player reads of it: whether it is an enemy (crosshair read-out,
/// auto-shoot, hit bookkeeping), its faction and the use-command hook. The soldier issue fills in the rest.
/// </summary>
public partial class AI : Behaviour
{
    /// <summary>An enemy of the player: the crosshair shows it red and auto-shoot fires at it.</summary>
    public bool isEnemy;
    /// <summary>Display name in the bot match's kill feed.</summary>
    public string EnemyName = "";
    /// <summary>1 the player's side, 2 hostile to the player and factions 1 and 3, 3 hostile to all but 3.</summary>
    public int factionNum = 1;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    public bool orderedMove;
    public float eyeHeight = 0.4f;
    public float listenRange = 30f;
    public float attackRange = 30f;
    public float shootRange = 15f;
    public CharacterDamage? CharacterDamageComponent;

    protected override void OnCreate()
    {
        if (!CharacterDamageComponent.IsPresent()) CharacterDamageComponent = Object.Get<CharacterDamage>();
    }

    /// <summary>The player's use command on a friendly soldier: toggles following when the soldier allows it.</summary>
    public void CommandNPC()
    {
        if (isEnemy || factionNum != 1 || !followOnUse) return;
        followPlayer = !followPlayer;
        orderedMove = false;
    }

    public void ChangeFaction(int factionChange) => factionNum = factionChange;
}

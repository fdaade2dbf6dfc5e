using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>
/// The soldier registry on the object "NPC Manager". For now it only lists soldiers and takes the player's squad
/// move order; targeting and the soldiers' own moves come with the soldier issue.
/// </summary>
public class NPCRegistry : Behaviour
{
    public List<AI> Npcs = new();
    /// <summary>Last position the player ordered the following squad to (NaN-free: zero until ordered).</summary>
    public Vector3 lastMoveOrder;
    public int moveOrders;

    public void Register(AI npc)
    {
        if (npc.IsPresent() && !Npcs.Contains(npc)) Npcs.Add(npc);
    }

    public void Unregister(AI npc) => Npcs.Remove(npc);

    /// <summary>Sends the soldiers of the player's side that follow the player to a point.</summary>
    public void MoveFolowingNpcs(Vector3 position)
    {
        lastMoveOrder = position;
        moveOrders++;
        foreach (var npc in Npcs)
        {
            if (!npc.IsPresent() || npc.leadPlayer || npc.factionNum != 1) continue;
            if (!npc.followPlayer && !npc.orderedMove) continue;
            npc.followPlayer = false;
            npc.orderedMove = true;
        }
    }
}

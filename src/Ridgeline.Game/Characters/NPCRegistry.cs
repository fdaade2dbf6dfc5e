using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Characters;

/// <summary>
/// The soldier registry on the object "NPC Manager": the living soldiers in the order they joined, the choice of a
/// target among them and the player, and the squad move order the player gives to friendly soldiers.
/// </summary>
public class NPCRegistry : Behaviour
{
    public FPSRigidBodyWalker? FPSWalker;
    public List<AI> Npcs = new();
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public float nearestNpcDist;
    public float NpcDist;
    public float playerDist;
    public float playerDistMod;
    public RayHit hit;
    /// <summary>Last position the player ordered the following squad to (zero until ordered).</summary>
    public Vector3 lastMoveOrder;
    public int moveOrders;
    /// <summary>The soldier that acknowledged the last squad order aloud, if any.</summary>
    public AI? lastMoveSpeaker;

    protected override void OnCreate() => FindPlayer();

    void FindPlayer()
    {
        var control = Camera.Main?.Object.Get<CameraControl>();
        if (control.IsPresent() && control.playerObj.IsPresent()) playerObj = control.playerObj;
        if (!playerObj.IsPresent()) return;
        playerTransform = playerObj.Transform;
        FPSWalker = playerObj.Get<FPSRigidBodyWalker>();
    }

    public void Register(AI npc)
    {
        if (npc.IsPresent() && !Npcs.Contains(npc)) Npcs.Add(npc);
    }

    public void Unregister(AI npc) => UnregisterNPC(npc);

    /// <summary>Removes a soldier that died.</summary>
    public void UnregisterNPC(AI NpcAI) => Npcs.Remove(NpcAI);

    /// <summary>Whether a soldier of <paramref name="myFaction"/> fights soldiers of <paramref name="other"/>.</summary>
    public static bool IsHostile(int myFaction, int other) => myFaction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>
    /// Chooses a target for a soldier: the nearest hostile soldier within <paramref name="distance"/>, or the player
    /// when strictly nearer (and within the range a crouched or prone player is noticed at), or always for a hunter.
    /// Walls are not looked at; the next sight test decides.
    /// </summary>
    public void FindClosestTarget(SceneObject? NPC, AI NpcAIcomponent, Vector3 myPos, float distance, int myFaction)
    {
        var ai = NpcAIcomponent;
        if (!playerObj.IsPresent() || !FPSWalker.IsPresent()) FindPlayer();
        var walker = FPSWalker;
        bool havePlayer = playerTransform.IsPresent() && walker.IsPresent();

        nearestNpcDist = distance;
        playerDist = havePlayer ? Vector3.Distance(myPos, playerTransform!.Position) : float.PositiveInfinity;
        playerDistMod = distance;
        if (havePlayer && !ai.heardPlayer)
        {
            if (walker!.crouched) playerDistMod = distance * ai.sneakRangeMod;
            else if (walker.prone) playerDistMod = distance * 0.75f * ai.sneakRangeMod;
        }

        AI? candidate = null;
        foreach (var npc in Npcs)
        {
            // Soldiers destroyed or switched off without leaving the list are no candidates.
            if (!npc.IsActiveAndEnabled || npc == ai) continue;
            NpcDist = Vector3.Distance(myPos, npc.Transform.Position);
            if (NpcDist < distance && NpcDist < nearestNpcDist && IsHostile(myFaction, npc.factionNum))
            {
                candidate = npc;
                nearestNpcDist = NpcDist;
            }
        }

        if (havePlayer && (myFaction != 1 && playerDist < playerDistMod && playerDist < nearestNpcDist || ai.huntPlayer))
        {
            ai.target = playerTransform;
            ai.TargetAIComponent = null;
            ai.targetEyeHeight = walker!.capsule.IsPresent() ? walker.capsule.Height * 0.25f : 0f;
        }
        else if (candidate != null)
        {
            ai.TargetAIComponent = candidate;
            ai.targetEyeHeight = candidate.eyeHeight;
            ai.target = candidate.Transform;
            ai.lastVisibleTargetPosition = candidate.Transform.Position + candidate.Transform.Up * candidate.eyeHeight;
        }
    }

    /// <summary>Sends the soldiers of the player's side that follow the player to a point; the first that can, answers.</summary>
    public void MoveFolowingNpcs(Vector3 position)
    {
        lastMoveOrder = position;
        moveOrders++;
        lastMoveSpeaker = null;
        foreach (var npc in Npcs)
        {
            if (!npc.IsPresent() || npc.leadPlayer || npc.factionNum != 1) continue;
            if (!npc.followPlayer && !npc.orderedMove) continue;
            npc.GoToPosition(position, true);
            npc.followPlayer = false;
            if (lastMoveSpeaker == null && (npc.moveToFx1 != null || npc.moveToFx2 != null) && SpeakMoveOrder(npc))
                lastMoveSpeaker = npc;
        }
    }

    static bool SpeakMoveOrder(AI npc)
    {
        var voice = npc.vocalFx.IsPresent() ? npc.vocalFx : npc.Object.Get<SoundSource>();
        if (!voice.IsPresent()) return false;
        var clip = Rand.Value > 0.5f ? npc.moveToFx1 : npc.moveToFx2;
        clip ??= npc.moveToFx1 ?? npc.moveToFx2;
        voice.PositionalBlend = 0f;
        voice.Pitch = Rand.Range(0.94f, 1f);
        voice.PlayOnce(clip, npc.vocalVol);
        return true;
    }
}

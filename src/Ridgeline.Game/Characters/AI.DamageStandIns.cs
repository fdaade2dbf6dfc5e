using Ridgeline.Game.Player;
using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

// The brain's fields the soldier's health reads and writes, as plain data until perception brings them with their
// own rules. Perception declares every one of these under the same name: this file goes when that lands.
public partial class AI
{
    public bool isCrouchState;
    public bool damaged;
    public bool huntPlayer;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    public bool playerIsBehind;
    public float attackedTime = -16f;
    public Transform? target;
    public AI? TargetAIComponent;
    public float targetEyeHeight;
    public SoundSource? vocalFx;
    public bool spawned;
    public NPCRegistry? NPCRegistryComponent;
    public SceneObject? playerObj;
    public PlayerWeapons? PlayerWeaponsComponent;
    public FPSRigidBodyWalker? FPSWalker;
    public Animator? AnimatorComponent;

    public void FindPlayer()
    {
        if (!playerObj.IsPresent())
        {
            var p = World.FindFirst<FPSPlayer>();
            if (p.IsPresent()) playerObj = p.Object;
        }
        if (!playerObj.IsPresent()) return;
        if (!FPSWalker.IsPresent()) FPSWalker = playerObj.Get<FPSRigidBodyWalker>();
        if (!PlayerWeaponsComponent.IsPresent())
            PlayerWeaponsComponent = playerObj.Get<FPSPlayer>()?.PlayerWeaponsComponent ?? World.FindFirst<PlayerWeapons>();
    }
}

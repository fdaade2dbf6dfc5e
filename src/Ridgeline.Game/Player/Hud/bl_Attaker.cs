using System.Collections;
using System.Numerics;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// An attacker's link to the hit-direction markers: a shooter calls <see cref="DoThis"/> when its shot hit the player,
/// and a projectile carrying it reports its own contact with the player.
/// </summary>
public class bl_Attaker : Behaviour
{
    /// <summary>The damage source named for contacts.</summary>
    public SceneObject? Sender;
    /// <summary>Range (min, max) of the random damage reported on contact.</summary>
    public Vector2 DamageRange = new(2f, 7f);
    public SoundClip? BounceAudio;
    public bool EvenSound;
    /// <summary>What the marker points at for <see cref="DoThis"/>.</summary>
    public SceneObject? ObjectThatIsDamagingPlayer;

    public static readonly Colour Red = new(1f, 0f, 0f, 1f);
    public static readonly Colour White = new(1f, 1f, 1f, 1f);

    protected override void OnStart() => StartRoutine(Settle());

    static IEnumerator Settle()
    {
        yield return new WaitSeconds(8f);
    }

    /// <summary>This attacker's shot hit the player; the argument is not used.</summary>
    public void DoThis(SceneObject? Player)
    {
        if (!ObjectThatIsDamagingPlayer.IsPresent()) return;
        DamageIndicator.Show(ObjectThatIsDamagingPlayer, Transform.Position);
        DamageIndicator.Show(ObjectThatIsDamagingPlayer, Red);
    }

    public void GetGameObject(SceneObject? a) => ObjectThatIsDamagingPlayer = a;

    protected override void OnCollisionEnter(Contact contact)
    {
        var other = contact.OtherObject;
        if (!other.IsPresent() || !other.HasTag("Player")) return;
        float damage = Rand.Range(DamageRange.X, DamageRange.Y);
        var receiver = other.GetInParent<DamageIndicatorReceiver>();
        if (receiver.IsPresent()) receiver.ReportDamage(damage, Sender);
        else DamageIndicator.Show(Sender);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsPresent() || !other.Object.HasTag("Player")) return;
        DamageIndicator.Show(Sender, White);
    }
}

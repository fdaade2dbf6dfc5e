using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Player;

/// <summary>A hanging object (gravity off on its body) that drops for good on the first hit or contact.</summary>
public class AppleFall : Behaviour
{
    public Transform? myTransform;

    protected override void OnCreate() => myTransform = Transform;

    public void ApplyDamage(float damage) => Fall();

    protected override void OnCollisionEnter(Contact contact) => Fall();

    void Fall()
    {
        var body = Object.Get<RigidBody>();
        if (!body.IsPresent() || body.UseGravity) return;
        var audio = Object.Get<SoundSource>();
        if (audio.IsPresent())
        {
            audio.Pitch = World.Random.Range(0.75f * Time.Scale, Time.Scale);
            audio.Play();
        }
        body.UseGravity = true;
        body.WakeUp();
    }
}

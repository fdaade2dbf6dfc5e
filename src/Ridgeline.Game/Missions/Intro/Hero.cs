using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Missions.Intro;

/// <summary>The falling figure of the parachute intro: opens its canopy on the button and ends the cut scene on landing.</summary>
public class Hero : Behaviour
{
    public Animator? anim;
    public Animator? parashute;
    public SceneObject? windParticles;
    public SceneObject? player;
    public SceneObject? cutScene;
    public SceneObject? parashuteBtn;
    // The animator moves poses only: the canopy is its own object, and its drag slows the fall.
    public SceneObject? canopy;
    public float canopyDrag = 1.5f;

    public void OpenParashute()
    {
        if (!parashuteBtn.IsPresent() || !parashuteBtn.ActiveInScene) return;
        parashuteBtn.SetActive(false);
        Log.Info("Open Parashute");
        if (anim.IsPresent()) anim.SetBool("OpenPerachute", true);
        if (parashute.IsPresent()) parashute.SetBool("opening", true);
        GameStat.Show(windParticles, false);
        GameStat.Show(canopy, true);
        var body = Object.Get<RigidBody>();
        if (body.IsPresent()) body.Drag = canopyDrag;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsPresent() && other.Object.HasTag("OpenParashute")) OpenParashute();
    }

    // Landing ends the intro whether or not the canopy was opened.
    protected override void OnCollisionEnter(Contact contact)
    {
        if (!contact.Other.IsPresent() || !contact.OtherObject.HasTag("Stone")) return;
        Log.Info("Landed");
        GameStat.Show(cutScene, false);
        GameStat.Show(player, true);
    }
}

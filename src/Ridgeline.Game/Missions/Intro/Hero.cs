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

    public void OpenParashute()
    {
        if (!parashuteBtn.IsPresent() || !parashuteBtn.ActiveInScene) return;
        parashuteBtn.SetActive(false);
        Log.Info("Open Parashute");
        if (anim.IsPresent()) anim.SetBool("OpenPerachute", true);
        if (parashute.IsPresent()) parashute.SetBool("opening", true);
        GameStat.Show(windParticles, false);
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

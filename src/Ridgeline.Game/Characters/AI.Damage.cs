using Ridgeline.Platform.Animation;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

// What the soldier's health asks of its brain beyond plain fields: its animator and the stop at its death.
public partial class AI
{
    /// <summary>The soldier's animator, on its object or its model child.</summary>
    public Animator? Anims
    {
        get
        {
            if (!AnimatorComponent.IsPresent()) AnimatorComponent = Object.Get<Animator>() ?? Object.GetInChildren<Animator>(true);
            return AnimatorComponent;
        }
    }

    /// <summary>The death's stop of the brain: its routines, its movement, then the component itself.</summary>
    public void StopBrain()
    {
        Halt();
        Enabled = false;
    }

    /// <summary>Stops the soldier where it stands: its routines and its navigation.</summary>
    public void Halt()
    {
        StopAllRoutines();
        StopMoving();
    }

    /// <summary>Stops the soldier's navigation agent; the movement states fill it in.</summary>
    partial void StopMoving();
}

using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Characters;

/// <summary>A tactical agent's death: raises its death event once, for the kill bookkeeping bound in the scene.</summary>
public class DieScript : Behaviour
{
    public BoundEvent onDie = new();
    public bool died;

    public void DieFunction()
    {
        if (died) return;
        died = true;
        onDie.Invoke();
    }
}

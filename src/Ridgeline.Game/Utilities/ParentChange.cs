using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Utilities;

/// <summary>A second after it is created, moves a child under a new parent without moving it in the world.</summary>
public class ParentChange : Behaviour
{
    public Transform? Child;
    public Transform? NewParent;

    protected override void OnCreate() => CallLater(nameof(DoThis), 1f);

    public void DoThis()
    {
        if (Child == null || Child.Object.IsDestroyed) return;
        Child.SetParent(NewParent is { Object.IsDestroyed: false } ? NewParent : null, true);
    }
}

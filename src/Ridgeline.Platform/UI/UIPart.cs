using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>Base of the components the UI draws or presses.</summary>
public abstract class UIPart : Component
{
    internal int ShownPass = -1;

    /// <summary>
    /// Reached by the last UI pass: under an enabled canvas, on an active object, with no scale of 0 above it.
    /// The component's own enabled flag is not part of this; <see cref="IsShownAndEnabled"/> adds it.
    /// </summary>
    public bool IsShown => !IsDestroyed && ShownPass == World.UI.Pass;

    public bool IsShownAndEnabled => Enabled && IsShown;
}

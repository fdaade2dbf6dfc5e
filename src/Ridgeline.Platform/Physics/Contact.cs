namespace Ridgeline.Platform.Physics;

/// <summary>A solid contact reported at collision enter.</summary>
public sealed class Contact
{
    public Collider Other { get; internal set; } = null!;
}

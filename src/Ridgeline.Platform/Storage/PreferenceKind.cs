namespace Ridgeline.Platform.Storage;

/// <summary>The type a preference key was last written with.</summary>
public enum PreferenceKind
{
    /// <summary>The key was never written.</summary>
    None,
    Int,
    Float,
    Text,
}

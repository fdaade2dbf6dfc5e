namespace Ridgeline.Platform.Services;

/// <summary>Shows a web page outside the game (the desktop's browser).</summary>
public interface ILinkOpener
{
    /// <summary>Hands over an address already checked to be absolute http or https with a host; returns whether it was handed over.</summary>
    bool Open(Uri address);
}

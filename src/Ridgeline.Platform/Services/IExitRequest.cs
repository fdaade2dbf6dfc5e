namespace Ridgeline.Platform.Services;

/// <summary>Ends the program the way closing its window does, once the current frame is over.</summary>
public interface IExitRequest
{
    void RequestExit();
}

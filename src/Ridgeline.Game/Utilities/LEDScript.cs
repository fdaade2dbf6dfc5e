using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Utilities;

/// <summary>Lights three images in turn, one at a time.</summary>
public class LEDScript : Behaviour
{
    public float TimeToChangeLED = 0.5f;
    public List<SceneObject?> LedImages = new();
    public int i;

    protected override void OnStart()
    {
        CallLater(nameof(ChangeLED), TimeToChangeLED);
        Switch(i, true);
    }

    public void ChangeLED()
    {
        Switch(i, false);
        i = i >= 2 ? 0 : i + 1;
        Switch(i, true);
        CallLater(nameof(ChangeLED), TimeToChangeLED);
    }

    // A short or gappy list leaves the missing lamp dark instead of stopping the cycle.
    void Switch(int index, bool on)
    {
        if (index < LedImages.Count && LedImages[index] is { IsDestroyed: false } led) led.SetActive(on);
    }
}

using System.Collections;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>The full-screen coloured flash when the player is hurt.</summary>
public class PainFade : Behaviour
{
    public Image? painImageComponent;

    protected override void OnCreate() => painImageComponent ??= Object.Get<Image>();
    protected override void OnStart() => painImageComponent ??= Object.Get<Image>();

    /// <summary>
    /// Starts at the colour's alpha and fades to nothing over fadeLength / 1.15 s of scaled time; the routine itself
    /// runs on to three times the length.
    /// </summary>
    public IEnumerator FadeIn(Colour color, float fadeLength)
    {
        if (!painImageComponent.IsPresent()) painImageComponent = Object.Get<Image>();
        float alpha = Math.Clamp(color.A, 0f, 1f);
        if (float.IsNaN(alpha)) alpha = 0f;
        var image = painImageComponent;
        if (image.IsPresent()) image.Colour = new Colour(color.R, color.G, color.B, 0f);
        float time = 0f;
        while (time < 3f * fadeLength)
        {
            time += 1.15f * Time.Delta;
            float k = fadeLength > 0f ? Math.Clamp(1f - time / fadeLength, 0f, 1f) : 0f;
            if (image.IsPresent()) image.Colour = new Colour(color.R, color.G, color.B, k * alpha);
            yield return null;
        }
    }
}

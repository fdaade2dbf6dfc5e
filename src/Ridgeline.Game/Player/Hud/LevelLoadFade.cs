using System.Collections;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>The black overlay a level starts behind: held for 0.8 s, then cleared linearly. It loads nothing.</summary>
public class LevelLoadFade : Behaviour
{
    public SceneObject? LevelLoadFadeobj;
    public Image? fadeImage;

    const float HoldAfterLoad = 0.8f;

    public void FadeAndLoadLevel(Colour color, float fadeLength, bool fadeIn)
    {
        if (!LevelLoadFadeobj.IsPresent()) LevelLoadFadeobj = Object;
        if (!fadeImage.IsPresent()) fadeImage = LevelLoadFadeobj.Get<Image>();
        LevelLoadFadeobj.Layer = GameLayers.Overlay;
        if (fadeImage.IsPresent()) fadeImage.Colour = color;
        LevelLoadFadeobj.SetActive(true);
        // The routine runs on this component, which may sit on an object that was just switched on.
        if (Object.ActiveInScene && !IsDestroyed) StartRoutine(DoFadeIn(color, fadeLength));
    }

    IEnumerator DoFadeIn(Colour color, float fadeLength)
    {
        float time = 0f;
        while (time < fadeLength)
        {
            if (Time.SinceSceneLoad > HoldAfterLoad)
            {
                time += Time.Delta;
                float a = fadeLength > 0f ? Math.Clamp(1f - time / fadeLength, 0f, 1f) : 0f;
                if (fadeImage.IsPresent()) fadeImage.Colour = new Colour(color.R, color.G, color.B, a);
            }
            yield return null;
        }
        if (LevelLoadFadeobj.IsPresent()) LevelLoadFadeobj.SetActive(false);
    }

    /// <summary>Stops the fade and takes the overlay away, so a death during the fade does not leave the screen black.</summary>
    public void StopFade()
    {
        StopAllRoutines();
        if (LevelLoadFadeobj.IsPresent()) LevelLoadFadeobj.SetActive(false);
    }
}

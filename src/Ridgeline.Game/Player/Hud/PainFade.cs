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
    /// Started with (colour, fadeLength): starts at the colour's alpha and fades to nothing over fadeLength / 1.15 s
    /// of scaled time; the routine itself runs on to three times the length. A reusable step, as every hit starts one.
    /// </summary>
    public RoutineStep<(Colour Colour, float Length)> FadeIn() => new FadeStep(this);

    sealed class FadeStep(PainFade fade) : RoutineStep<(Colour Colour, float Length)>
    {
        float _time, _alpha;

        protected override bool Next()
        {
            var (color, fadeLength) = Argument;
            if (!fade.painImageComponent.IsPresent()) fade.painImageComponent = fade.Object.Get<Image>();
            var image = fade.painImageComponent;
            if (State == 0)
            {
                _alpha = Math.Clamp(color.A, 0f, 1f);
                if (float.IsNaN(_alpha)) _alpha = 0f;
                if (image.IsPresent()) image.Colour = new Colour(color.R, color.G, color.B, 0f);
                _time = 0f;
                State = 1;
            }
            if (_time >= 3f * fadeLength) return false;
            _time += 1.15f * Time.Delta;
            float k = fadeLength > 0f ? Math.Clamp(1f - _time / fadeLength, 0f, 1f) : 0f;
            if (image.IsPresent()) image.Colour = new Colour(color.R, color.G, color.B, k * _alpha);
            return true;
        }
    }
}

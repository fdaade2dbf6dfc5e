using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.UI;

/// <summary>
/// A value in a range, changed by dragging the pointer across the slider's rectangle or by code. The range and the
/// value may be set in any order: the stored value is clamped (and rounded, with <see cref="IntegersOnly"/>) when read.
/// </summary>
public sealed class Slider : Pressable
{
    float _min, _max = 1f, _value;
    bool _integers;

    /// <summary>Raised with the new value whenever it changes, also when code sets it (not while a scene sets it up).</summary>
    public BoundEvent<float> ValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the slider to the value (its anchors are set).</summary>
    public UIRect? FillBar { get; set; }

    /// <summary>Anchored at the value along the slider.</summary>
    public UIRect? Handle { get; set; }

    public float Min
    {
        get => _min;
        set
        {
            float before = Value;
            _min = Finite(value, _min);
            Changed(before);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            float before = Value;
            _max = Finite(value, _max);
            Changed(before);
        }
    }

    /// <summary>Values are rounded to whole numbers (half to even).</summary>
    public bool IntegersOnly
    {
        get => _integers;
        set
        {
            float before = Value;
            _integers = value;
            Changed(before);
        }
    }

    public float Value
    {
        get => Normalise(_value);
        set
        {
            float before = Value;
            _value = float.IsNaN(value) ? Low : value;
            Changed(before);
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float Normalised
    {
        get => High > Low ? (Value - Low) / (High - Low) : 0f;
        set => Value = Low + (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)) * (High - Low);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueSilently(float value)
    {
        _value = float.IsNaN(value) ? Low : value;
        ShowValue();
    }

    float Low => MathF.Min(_min, _max);
    float High => MathF.Max(_min, _max);

    float Normalise(float v)
    {
        v = Math.Clamp(v, Low, High);
        if (_integers) v = Math.Clamp(MathF.Round(v, MidpointRounding.ToEven), Low, High);
        return v;
    }

    void Changed(float before)
    {
        ShowValue();
        float after = Value;
        if (after != before && Created) ValueChanged.Invoke(after);
    }

    static float Finite(float v, float old) => float.IsFinite(v) ? v : old;

    void ShowValue()
    {
        float t = Normalised;
        if (FillBar != null && !FillBar.IsDestroyed)
        {
            (FillBar.AnchorMin, FillBar.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - t, 0f), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, t)),
                SliderDirection.TopToBottom => (new Vector2(0f, 1f - t), Vector2.One),
                _ => (Vector2.Zero, new Vector2(t, 1f)),
            };
        }
        if (Handle != null && !Handle.IsDestroyed)
        {
            (Handle.AnchorMin, Handle.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - t, 0f), new Vector2(1f - t, 1f)),
                SliderDirection.BottomToTop => (new Vector2(0f, t), new Vector2(1f, t)),
                SliderDirection.TopToBottom => (new Vector2(0f, 1f - t), new Vector2(1f, 1f - t)),
                _ => (new Vector2(t, 0f), new Vector2(t, 1f)),
            };
        }
    }

    internal override void PointerPressed(in PointerInfo p)
    {
        PointerHolding = Interactable;
        if (PointerHolding) Follow(p.Position);
    }

    internal override void PointerDragged(in PointerInfo p)
    {
        if (PointerHolding && Interactable) Follow(p.Position);
    }

    internal override void PointerReleased(in PointerInfo p, bool over) => PointerHolding = false;

    void Follow(Vector2 pointer)
    {
        var r = UILayout.ScreenRectOf(Transform);
        float t = Direction switch
        {
            SliderDirection.RightToLeft => r.Width > 0f ? (r.Right - pointer.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0f ? (r.Bottom - pointer.Y) / r.Height : 0f,
            SliderDirection.TopToBottom => r.Height > 0f ? (pointer.Y - r.Y) / r.Height : 0f,
            _ => r.Width > 0f ? (pointer.X - r.X) / r.Width : 0f,
        };
        Normalised = t;
    }

    protected override void OnEnable() => ShowValue();
}

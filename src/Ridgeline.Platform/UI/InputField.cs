using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.UI;

/// <summary>
/// A one-line text entry. A press on it takes the focus; while focused it takes the typed characters, Backspace
/// removes the last one, and Enter, Escape, a press elsewhere or the field being hidden end the edit.
/// </summary>
public sealed class InputField : Pressable
{
    string _text = "";

    /// <summary>Raised with the new text whenever it changes, also when code sets it (not while a scene sets it up).</summary>
    public BoundEvent<string> ValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public BoundEvent<string> EditEnded { get; } = new();

    /// <summary>Shows the text.</summary>
    public Text? Label { get; set; }

    /// <summary>Enabled while the text is empty.</summary>
    public Drawable? Placeholder { get; set; }

    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public bool HasFocus { get; internal set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
            if (value == _text) return;
            _text = value;
            Show();
            if (Created) ValueChanged.Invoke(value);
        }
    }

    /// <summary>Takes the focus as a press would.</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled) World.UI.SetFocus(this);
    }

    internal override void PointerPressed(in PointerInfo p)
    {
        if (Interactable) World.UI.SetFocus(this);
    }

    internal void TakeTyping(NamedControls controls)
    {
        var typed = controls.TypedText;
        if (typed.Length > 0)
        {
            var s = _text;
            foreach (var ch in typed)
            {
                if (char.IsControl(ch)) continue;
                if (MaxLength > 0 && s.Length >= MaxLength) break;
                s += ch;
            }
            Text = s;
        }
        if (controls.KeyWentDown(Key.Backspace) && _text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            Text = _text[..^cut];
        }
        if (controls.KeyWentDown(Key.Enter) || controls.KeyWentDown(Key.KeypadEnter) || controls.KeyWentDown(Key.Escape))
            World.UI.EndEdit(this);
    }

    void Show()
    {
        if (Label != null && !Label.IsDestroyed) Label.String = _text;
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
    }

    protected override void OnEnable() => Show();
}

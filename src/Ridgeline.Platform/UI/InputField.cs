using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Platform.UI;

/// <summary>
/// A one-line text entry. A press on it takes the focus; while focused it takes the typed characters, Backspace
/// removes the last one, and Enter, Escape, a press elsewhere or the field being hidden end the edit. A caret
/// blinks after the text while it is edited.
/// </summary>
public sealed class InputField : Pressable
{
    /// <summary>Seconds of real time the caret stays shown, then hidden.</summary>
    public const float CaretBlink = 0.5f;

    /// <summary>A held Backspace starts repeating after this many seconds of real time, then removes one every <see cref="RepeatEvery"/>.</summary>
    public const float RepeatAfter = 0.45f, RepeatEvery = 0.05f;

    string _text = "";
    bool _focus;
    float _blink;
    float _backspaceHeld, _nextRepeat;

    /// <summary>Raised with the new text whenever it changes, also when code sets it (not while a scene sets it up).</summary>
    public BoundEvent<string> ValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public BoundEvent<string> EditEnded { get; } = new();

    /// <summary>Shows the text.</summary>
    public Text? Label { get; set; }

    /// <summary>Enabled while the text is empty.</summary>
    public Drawable? Placeholder { get; set; }

    /// <summary>Longest text in characters (UTF-16 units; a pair that does not fit whole is left out); 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public bool HasFocus
    {
        get => _focus;
        internal set
        {
            _focus = value;
            _blink = 0f;
            _nextRepeat = float.MaxValue;   // a Backspace already held does not count; a fresh press does
            Show();
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (MaxLength > 0 && value.Length > MaxLength)
            {
                int cut = MaxLength;
                if (char.IsHighSurrogate(value[cut - 1]) && char.IsLowSurrogate(value[cut])) cut--;
                value = value[..cut];
            }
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

    internal void TakeTyping(NamedControls controls, float unscaledDelta)
    {
        var typed = controls.TypedText;
        if (typed.Length > 0)
        {
            var s = _text;
            for (int i = 0; i < typed.Length; i++)
            {
                char ch = typed[i];
                if (char.IsControl(ch)) continue;
                bool pair = char.IsHighSurrogate(ch) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
                if (char.IsSurrogate(ch) && !pair) continue;   // half a character is not text
                int units = pair ? 2 : 1;
                if (MaxLength > 0 && s.Length + units > MaxLength) break;
                s += pair ? typed.Substring(i, 2) : ch.ToString();
                if (pair) i++;
            }
            RestartBlink();
            Text = s;
        }
        if (Backspaces(controls, unscaledDelta) && _text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            RestartBlink();
            Text = _text[..^cut];
        }
        if (controls.KeyWentDown(Key.Enter) || controls.KeyWentDown(Key.KeypadEnter) || controls.KeyWentDown(Key.Escape))
            World.UI.EndEdit(this);
    }

    /// <summary>Whether Backspace removes a character this frame: when it goes down, and repeating while it is held.</summary>
    bool Backspaces(NamedControls controls, float unscaledDelta)
    {
        if (controls.KeyWentDown(Key.Backspace))
        {
            _backspaceHeld = 0f;
            _nextRepeat = RepeatAfter;
            return true;
        }
        if (!controls.IsKeyHeld(Key.Backspace)) return false;
        _backspaceHeld += unscaledDelta;
        if (_backspaceHeld < _nextRepeat) return false;
        _nextRepeat = _backspaceHeld + RepeatEvery;   // at most one a frame, so a slow frame does not eat the name
        return true;
    }

    /// <summary>Counts real time for the caret; the UI calls it every frame while the field has the focus.</summary>
    internal void Blink(float unscaledDelta)
    {
        bool wasOn = CaretOn;
        _blink = (_blink + unscaledDelta) % (2f * CaretBlink);
        if (CaretOn != wasOn) Show();
    }

    bool CaretOn => _focus && _blink < CaretBlink;

    // Typing shows the caret at once, as editors do.
    void RestartBlink()
    {
        _blink = 0f;
        Show();
    }

    void Show()
    {
        if (Label != null && !Label.IsDestroyed)
        {
            Label.String = _text;
            Label.ShowsCaret = CaretOn;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0 && !_focus;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Label != null && !Label.IsDestroyed) Label.ShowsCaret = false;
    }
}

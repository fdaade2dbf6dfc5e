namespace Ridgeline.Platform.Input;

public enum InputSourceKind { Key, MouseButton, PadButton }

/// <summary>One on/off device input a control listens to: a key, a mouse button or a gamepad button.</summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code)
{
    public static InputSource FromKey(Key key) => new(InputSourceKind.Key, (int)key);
    public static InputSource FromMouse(int button) => new(InputSourceKind.MouseButton, button);
    public static InputSource FromPad(PadButton button) => new(InputSourceKind.PadButton, (int)button);

    public override string ToString() => Kind switch
    {
        InputSourceKind.Key => ((Key)Code).ToString(),
        InputSourceKind.MouseButton => $"Mouse{Code}",
        _ => $"Pad {(PadButton)Code}",
    };
}

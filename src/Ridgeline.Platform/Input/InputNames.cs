/*
 * Translates names into input sources, pad buttons and axes through tables built once from the
 * enums, so a new enum member becomes a valid name by itself. Lookups trim the name and ignore
 * case; they report an unknown name by returning false, and the caller words the error.
 */
namespace Ridgeline.Platform.Input;

/// <summary>The names a bindings file or an input script may use for keys, mouse buttons, pad buttons and axes.</summary>
internal static class InputNames
{
    static readonly Dictionary<string, InputSource> Sources = BuildSources();
    static readonly Dictionary<string, PadButton> PadButtons = BuildEnum<PadButton>();
    static readonly Dictionary<string, PadAxis> PadAxes = BuildEnum<PadAxis>();
    static readonly Dictionary<string, MouseAxis> MouseAxes = BuildEnum<MouseAxis>();

    /// <summary>
    /// Key.None is left out, so "None" is not a valid name. Digits get a second name, "1" beside
    /// "Digit1", which relies on Digit0 to Digit9 being consecutive in Key.
    /// </summary>
    static Dictionary<string, InputSource> BuildSources()
    {
        var d = new Dictionary<string, InputSource>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) d[k.ToString()] = InputSource.FromKey(k);
        // "1" in a list reads better than "Digit1".
        for (int i = 0; i <= 9; i++) d[i.ToString()] = InputSource.FromKey(Key.Digit0 + i);
        // The codes 0 to 2 are the button numbers IInputDevice.IsMouseButtonDown takes.
        for (int b = 0; b <= 2; b++) d[$"Mouse{b}"] = InputSource.FromMouse(b);
        return d;
    }

    static Dictionary<string, T> BuildEnum<T>() where T : struct, Enum
    {
        var d = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in Enum.GetValues<T>()) d[v.ToString()] = v;
        return d;
    }

    /// <summary>A key ("W", "Space", "1") or mouse button ("Mouse0".."Mouse2").</summary>
    public static bool TryKeyOrMouse(string name, out InputSource source) => Sources.TryGetValue(name.Trim(), out source);

    /// <summary>
    /// Mouse names share the table but are refused here: "Mouse0" gives false and Key.None.
    /// </summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (!Sources.TryGetValue(name.Trim(), out var s) || s.Kind != InputSourceKind.Key) return false;
        key = (Key)s.Code;
        return true;
    }

    public static bool TryPadButton(string name, out PadButton b) => PadButtons.TryGetValue(name.Trim(), out b);
    public static bool TryPadAxis(string name, out PadAxis a) => PadAxes.TryGetValue(name.Trim(), out a);
    public static bool TryMouseAxis(string name, out MouseAxis a) => MouseAxes.TryGetValue(name.Trim(), out a);

    /// <summary>
    /// Written by hand, unlike the pad lists below, so it does not follow changes to Key.
    /// </summary>
    public static string KeyList => "letters A-Z, digits 0-9, F1-F12, Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, LeftShift, LeftControl, LeftAlt, ... and Mouse0-Mouse2";
    public static string PadButtonList => string.Join(", ", Enum.GetNames<PadButton>());
    public static string PadAxisList => string.Join(", ", Enum.GetNames<PadAxis>());
}

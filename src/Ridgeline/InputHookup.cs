using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline;

/// <summary>Joins the bindings, the device and an optional input script into the world's named controls.</summary>
static class InputHookup
{
    /// <summary>The controls of content/input.yaml, read once at start: the script is checked against them and the world uses them.</summary>
    public static InputBindings LoadBindings() => InputBindings.LoadOrEmpty(ContentPaths.Combine("input.yaml"));

    /// <summary>Reads the --input script before anything opens, so a bad one (or one naming no control) stops the start with its message.</summary>
    public static InputScript? LoadScript(string? path, InputBindings controls)
    {
        if (path == null) return null;
        try
        {
            return InputScript.Load(path, controls);
        }
        catch (InputScriptException e)
        {
            throw new StartupException(e.Message);
        }
    }

    /// <summary>The controls for a run: the bindings, the device, and the script applied at the start of each poll.</summary>
    public static NamedControls CreateControls(InputBindings bindings, IInputDevice device, InputScript? script)
    {
        var controls = new NamedControls(bindings) { Device = device };
        script?.Attach(controls);
        return controls;
    }

    /// <summary>The cursor state the game asked for.</summary>
    public static (bool locked, bool visible) CursorRequest(NamedControls controls) => (controls.CursorLocked, controls.CursorVisible);
}

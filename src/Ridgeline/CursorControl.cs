using Raylib_cs;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>
/// Applies the cursor lock and visibility the game asks for. A run driven by --frames or --input never
/// grabs the pointer unless --lock-cursor says so.
/// </summary>
sealed class CursorControl
{
    readonly bool _mayLock;
    bool _locked;
    bool _hidden;

    public CursorControl(Options options) => _mayLock = !options.IsScripted || options.LockCursor;

    /// <summary>Called when the lock changes: the pointer jumps then, and that jump is not a look.</summary>
    public Action? LockChanged { get; init; }

    public void Apply(World world)
    {
        var (locked, visible) = InputHookup.CursorRequest(world.Controls);
        locked &= _mayLock;
        if (locked != _locked)
        {
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _locked = locked;
            _hidden = locked;
            LockChanged?.Invoke();
        }
        if (!_locked)
        {
            bool hide = !visible && _mayLock;
            if (hide != _hidden)
            {
                if (hide) Raylib.HideCursor();
                else Raylib.ShowCursor();
                _hidden = hide;
            }
        }
    }

    public void Release()
    {
        if (_locked) Raylib.EnableCursor();
        else if (_hidden) Raylib.ShowCursor();
        _locked = _hidden = false;
    }
}

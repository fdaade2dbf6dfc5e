using System.Globalization;
using System.Numerics;
using System.Text;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Storage;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Plays a test world only through input-script lines (clicks by object name, held controls, mouse axes), applied
/// exactly as the game applies a script, and keeps the lines. Set RIDGELINE_SCRIPT_OUT to a folder and
/// <see cref="Save"/> writes the script and the starting store there, so the same play replays in the game:
/// <c>Ridgeline --input DIR/NAME.txt --data-dir DIR/NAME --seed SEED</c>, in a window or headless.
/// Use it from the world's first frame: script lines count frames from the world's start.
/// </summary>
sealed class RecordedPlay
{
    const float Frame = 1f / 60f;

    readonly World _world;
    readonly int _seed;
    readonly StringBuilder _script = new();
    readonly List<string> _pending = new();
    readonly Dictionary<string, string> _axes = new();
    readonly HashSet<string> _held = new();
    readonly PreferenceStore _start;
    int _fireFrame;

    public RecordedPlay(World world, int seed)
    {
        _world = world;
        _seed = seed;
        // The store as it was before the first frame: the replay starts from it.
        _start = PreferenceStore.InMemory();
        var store = world.Store!;
        foreach (var key in store.Keys.ToList()) Copy(store, _start, key);
        _script.AppendLine(Invariant($"# recorded play; replay with --seed {seed} and the store saved beside it"));
    }

    public string Script => _script.ToString();

    /// <summary>Presses a UI object by name on the next frame, as the script's click does.</summary>
    public void Click(string name) => _pending.Add($"click {name}");

    public void Hold(string control)
    {
        if (_held.Add(control)) _pending.Add($"hold {control}");
    }

    public void Release(string control)
    {
        if (_held.Remove(control)) _pending.Add($"release {control}");
    }

    /// <summary>A screenshot in the replay, written beside the saved script (a window run takes it).</summary>
    public void Screenshot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("RIDGELINE_SCRIPT_OUT");
        _pending.Add($"screenshot {(string.IsNullOrEmpty(dir) ? name : Path.Combine(Path.GetFullPath(dir), name))}");
    }

    /// <summary>Sets a mouse axis for the coming frames; a value of 0 lets it go.</summary>
    public void Axis(string axis, float value)
    {
        string text = value == 0f ? "" : value.ToString("0.#####", CultureInfo.InvariantCulture);
        _axes.TryGetValue(axis, out var was);
        if (text == (was ?? "")) return;
        if (text == "") { _axes.Remove(axis); _pending.Add($"release {axis}"); }
        else { _axes[axis] = text; _pending.Add($"hold {axis}={text}"); }
    }

    /// <summary>One frame: the lines asked for since the last step are applied at its poll, as the game applies them.</summary>
    public void Step()
    {
        long frame = Time.FrameCount + 1;
        if (_pending.Count > 0)
        {
            string lines = string.Join(", ", _pending);
            _pending.Clear();
            string line = Invariant($"frame {frame}: {lines}");
            _script.AppendLine(line);
            var script = InputScript.Parse(line, "recorded play");
            _world.Controls.Polling += ApplyOnce;
            void ApplyOnce()
            {
                _world.Controls.Polling -= ApplyOnce;
                script.Apply(_world.Controls, Time.FrameCount);
            }
        }
        _world.Step(Frame);
    }

    public void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++) Step();
    }

    /// <summary>
    /// Turns the view toward <paramref name="at"/> with the mouse axes, as a player's hand does, and taps Fire every
    /// other frame once the aim is within <paramref name="tolerance"/> degrees. Null lets go of the mouse and trigger.
    /// </summary>
    public bool AimAndFire(Vector3? at, float tolerance = 1.5f)
    {
        if (at is not { } point)
        {
            Axis("Mouse X", 0f);
            Axis("Mouse Y", 0f);
            Release("Fire");
            return false;
        }
        var look = _world.FindFirst<SmoothMouseLook>()!;
        var camera = Camera.Main!.Transform;
        // Where the view is going, not where it is: the look eases toward its target over a few frames.
        var eased = look.Transform.Rotation;
        look.Transform.Rotation = look.originalRotation * look.xQuaternion * look.yQuaternion;
        var have = camera.Forward;
        look.Transform.Rotation = eased;
        var want = point - camera.Position;
        float yawError = MathX.DeltaAngle(Yaw(have), Yaw(want));
        float pitchError = Pitch(want) - Pitch(have);
        float perUnit = look.sensitivityAmt * MathF.Max(Time.Scale, 0.01f);
        Axis("Mouse X", Math.Clamp(yawError / perUnit, -10f, 10f));
        Axis("Mouse Y", Math.Clamp(pitchError / perUnit, -10f, 10f));
        bool onTarget = MathF.Abs(yawError) < tolerance && MathF.Abs(pitchError) < tolerance;
        if (onTarget && _fireFrame++ % 2 == 0) Hold("Fire");
        else Release("Fire");
        return onTarget;
    }

    /// <summary>Writes NAME.txt and the starting store NAME/prefs.json under RIDGELINE_SCRIPT_OUT, when it is set.</summary>
    public string? Save(string name)
    {
        var dir = Environment.GetEnvironmentVariable("RIDGELINE_SCRIPT_OUT");
        if (string.IsNullOrEmpty(dir)) return null;
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, name);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var disk = PreferenceStore.Open(data);
        foreach (var key in _start.Keys.ToList()) Copy(_start, disk, key);
        disk.Flush();
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, Script + Invariant($"frame {Time.FrameCount + 60}: quit\n"));
        return path;
    }

    public int Seed => _seed;

    static void Copy(PreferenceStore from, PreferenceStore to, string key)
    {
        switch (from.KindOf(key))
        {
            case PreferenceKind.Int: to.SetInt(key, from.GetInt(key)); break;
            case PreferenceKind.Float: to.SetFloat(key, from.GetFloat(key)); break;
            case PreferenceKind.Text: to.SetText(key, from.GetText(key)); break;
        }
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;
}

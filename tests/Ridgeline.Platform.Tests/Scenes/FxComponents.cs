using System.Numerics;
using System.Runtime.CompilerServices;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Platform.Tests.Scenes;

// ---- components the scene tests load (the Fx prefix keeps their short names apart from other tests' types) ----

/// <summary>Writes its steps to a journal kept per world, so tests running side by side do not mix.</summary>
public class FxProbe : Behaviour
{
    static readonly ConditionalWeakTable<World, List<string>> Journals = new();
    public static List<string> Journal(World w) => Journals.GetValue(w, _ => new List<string>());

    public string id = "";
    void Note(string step) => Journal(World).Add($"{id}:{step}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnDisable() => Note("disable");
}

/// <summary>Leaves work behind in the scheduler: a routine that waits, one that has ended, a delayed call.</summary>
public class FxBusy : Behaviour
{
    public bool waiting, ended, call;

    protected override void OnEnable()
    {
        if (waiting) StartRoutine(Wait(100f));
        if (ended) StopRoutine(StartRoutine(Wait(100f)));
        if (call) CallLater(nameof(Later), 100f);
    }

    static System.Collections.IEnumerator Wait(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    void Later() { }
}

public enum FxMode { Single, Burst }

[Flags]
public enum FxFlags { None = 0, Loud = 1, Bright = 2 }

public class FxSettings
{
    public int rate;
    public Vector2 sway;
    public Transform? muzzle;
}

public sealed class FxClip
{
    public FxClip(string name) { Name = name; }
    public string Name { get; }
}

public static class FxAssets
{
    public static void Register() =>
        AssetResolvers.Register("fxsound", typeof(FxClip), n => n == "missing" ? null : new FxClip(n));
}

public class FxGun : Behaviour
{
    public int ammo;
    public float spread;
    public double weight;
    public bool auto;
    public string? label = "default";
    public string? nothing = "set by code";
    public FxMode mode;
    public FxFlags flags;
    public Vector3 offset;
    public Vector2 size;
    public Quaternion aim = Quaternion.Identity;
    public Colour tint = Colour.White;
    public Colour flash;
    public int[] clips = Array.Empty<int>();
    public List<string> names = new();
    public FxSettings? settings;
    public SceneObject? target;
    public Transform? muzzle;
    public FxProbe? probe;
    public FxGun? other;
    public List<SceneObject> crates = new();
    public Template? shell;
    public FxClip? clip;
    public float Heat { get; set; }
    public int Rounds => ammo; // read-only: not settable from a file

    public bool SawTargetAtCreate;
    protected override void OnCreate() => SawTargetAtCreate = target != null;
}

/// <summary>Records the bound calls it receives.</summary>
public class FxPanel : Behaviour
{
    public readonly List<string> Calls = new();
    public void Pick(int n) => Calls.Add($"Pick {n}");
    public void Say(string s) => Calls.Add($"Say {s}");
    public void SetMode(FxMode m) => Calls.Add($"Mode {m}");
    public void Scale(float f) => Calls.Add($"Scale {f}");
    public void Toggle(bool b) => Calls.Add($"Toggle {b}");
    public void Two(int a, int b) => Calls.Add($"Two {a} {b}");
    void Hidden() => Calls.Add("Hidden");
}

public class FxButton : Behaviour
{
    public BoundEvent onClick = new();
    public BoundEvent<float> onValue = new();
    public BoundEvent Pressed { get; } = new(); // read-only member: the file fills the existing event
}

public static class FxA
{
    public class FxDup : Component { public int a; }
}

public static class FxB
{
    public class FxDup : Component { public int b; }
}

/// <summary>Two stored corners and a property that sets both, like a rectangle's anchor.</summary>
public class FxCorners : Component
{
    public Vector2 Min { get; set; }
    public Vector2 Max { get; set; }
    public Vector2 Both
    {
        get => Min;
        set { Min = value; Max = value; }
    }
}

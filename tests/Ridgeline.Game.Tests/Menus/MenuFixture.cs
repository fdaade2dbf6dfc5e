using Ridgeline.Game.Menus;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;
using Ridgeline.Platform.Services;
using Ridgeline.Platform.Storage;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Menus;

/// <summary>
/// The real "Menu" scene in a world of its own, over a copy of the content folder in which every mission scene is a
/// one-object stand-in (so a launch can be followed to the scene switch without the missions). Links, the exit request
/// and reachability go to a recorder; the session statics start fresh.
/// </summary>
sealed class MenuFixture : IDisposable
{
    public static readonly string[] MissionScenes = { "Dockyard_NewEnv", "GunStrike", "Sniper", "CoverFire" };

    public ServiceRecorder Services { get; } = new();
    /// <summary>The rewarded-video network: the test decides when videos load and how they end.</summary>
    public ScriptedRewardedVideos Videos { get; } = new();
    /// <summary>The device clock the world reads; it stands still unless the test moves it.</summary>
    public SetDeviceClock Clock { get; }
    public IReadOnlyList<Uri> Opened => Services.OpenedLinks;
    public World World { get; }
    public PreferenceStore Store { get; }
    public string ContentRoot { get; }
    readonly TestContent? _content;

    /// <param name="storePageLink">An address for the menu's store page, which the shipped menu leaves unset.</param>
    /// <param name="clock">A device clock to share with another world (a fixed local time when not given).</param>
    public MenuFixture(PreferenceStore? store = null, string? contentRoot = null, bool load = true, string? storePageLink = null,
        SetDeviceClock? clock = null)
    {
        TestSession.Reset();
        Clock = clock ?? new SetDeviceClock(new DateTime(2026, 3, 14, 9, 30, 0, DateTimeKind.Local));
        if (contentRoot == null)
        {
            _content = MakeContent(storePageLink);
            contentRoot = _content.Root;
        }
        ContentRoot = contentRoot;
        Store = store ?? PreferenceStore.InMemory();
        World = TestWorld.Create(Store, new YamlSceneSource(ContentRoot, GameAssembly.Assembly), services: new WorldServices(this.Services) { Videos = Videos, Clock = Clock });
        if (load) World.LoadSceneNow("Menu");
    }

    /// <summary>A temporary content folder: the game's scenes and templates, with stand-ins for the mission scenes.</summary>
    public static TestContent MakeContent(string? storePageLink = null)
    {
        var content = new TestContent("menu").CopyGame("scenes").CopyGame("templates");
        foreach (var name in MissionScenes) content.Scene(name, "  - name: Scripts\n");
        if (storePageLink != null)
        {
            var menu = Path.Combine(content.Root, "scenes", "Menu.yaml");
            File.WriteAllText(menu, File.ReadAllText(menu).Replace("      - MenuScript:\n", $"      - MenuScript:\n          StorePageLink: \"{storePageLink}\"\n"));
        }
        return content.Build(new[] { "Splash", "Menu" }.Concat(MissionScenes).ToArray());
    }

    public MenuScript Menu => World.Find("Menu")!.Get<MenuScript>()!;

    public SceneObject? Find(string name) => World.Find(name);

    /// <summary>Presses the active button of that name, as a pointer click would.</summary>
    public void Click(string name)
    {
        var o = World.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");
        var b = o.Get<Button>() ?? throw new InvalidOperationException($"'{name}' is not a button");
        Assert.True(b.Interactable, $"button '{name}' is not usable");
        b.Click();
    }

    public bool IsShown(SceneObject? o) => o.IsPresent() && o!.ActiveInScene;

    public void Run(float seconds) => World.RunFor(seconds);

    public void Dispose()
    {
        World.Dispose();
        _content?.Dispose();
    }
}

/*
 * Runs an in-scene menu whose open state is the component's Enabled flag: OnCreate finds the
 * player, builds a hidden overlay and switches the component off, and a later enable shows the
 * overlay and recolours the toggles. Clicks reach Press with the button's label, which changes the
 * player, the stored game type or the menu itself. Restart and the game type choices close the
 * menu at once through Close, while Resume sets resumePress and leaves the closing to the next
 * OnUpdate. Both ways call ResumeFromMenu on the player before disabling the component.
 */
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

/// <summary>
/// The optional in-scene menu on the camera's parent: a title box and a column of buttons, shown only while this
/// component is enabled. It builds its own small overlay canvas at creation and then switches itself off; the player's
/// menu control switches it on.
/// </summary>
public class MainMenu : Behaviour
{
    /// <summary>
    /// The label constants do four jobs: text on the button, name of its object, key in _labels and
    /// case in Press. They must stay distinct, since two equal ones would clash as switch cases.
    /// </summary>
    public const string ResumeLabel = "Resume Game";
    public const string RestartLabel = "Restart Map";
    public const string StoryLabel = "Story Mode";
    public const string FactionLabel = "Faction War";
    public const string WavesLabel = "Wave Survival";
    public const string GiveAllLabel = "Give All Weapons";
    public const string InvulnerableLabel = "Invulnerable";
    public const string HungerThirstLabel = "Hunger and Thirst";
    public const string FreeAimLabel = "Free Aim Zooming";
    public const string ExitLabel = "Exit Game";

    public FPSPlayer? FPSPlayerComponent;
    public bool useMainMenu;
    public bool scaleWithScreenSize;
    public SceneObject[] NpcGroups = Array.Empty<SceneObject>();

    // layout and style
    public string titleText = "Ridgeline";
    /// <summary>
    /// BuildOverlay does not fit the buttons to this height. With the defaults the tenth button
    /// starts at -90 - 9 * 66 = -684 and ends at -740, which leaves 20 of the 760.
    /// </summary>
    public Vector2 menuSize = new(520f, 760f);
    public float buttonHeight = 56f;
    public float textSize = 30f;
    public Colour boxColor = new(0f, 0f, 0f, 0.7f);
    public Colour buttonColor = new(0.2f, 0.22f, 0.25f, 0.95f);
    public Colour activeTextColor = new(1f, 1f, 1f, 1f);
    public Colour inactiveTextColor = new(0.5f, 0.5f, 0.5f, 1f);

    public bool menuDisplayed;
    /// <summary>
    /// Set by Press and consumed by OnUpdate, so a resume takes effect on an update and not inside
    /// the click callback.
    /// </summary>
    public bool resumePress;
    public SoundSource? aSource;
    public SoundClip? buttonClickFx;
    public SoundClip? invulClickFx;
    public SoundClip? giveAllClickFx;
    public SoundClip? beepClickFx;
    public float buttonClickVol = 1f;
    public float invulClickVol = 1f;
    public float giveAllClickVol = 1f;
    public float beepClickVol = 1f;
    /// <summary>
    /// True when fewer than three groups are assigned or one of the first three is absent. The game
    /// type buttons then just beep and leave the menu open.
    /// </summary>
    public bool npcGoupsNull;
    /// <summary>
    /// The menu's own copy of the hunger and thirst switch, seeded from the player's thirst flag
    /// alone. RefreshToggles colours the button from this copy, so a change made directly on the
    /// player does not show here.
    /// </summary>
    public bool hungerThirstActive;

    SceneObject? _overlay;
    readonly Dictionary<string, Text> _labels = new();

    protected override void OnCreate()
    {
        var cam = Camera.Main;
        var control = cam.IsPresent() ? cam.Object.Get<CameraControl>() : null;
        // The player reached through the main camera's control takes precedence; the lookup by
        // object name runs when that route gives nothing. Both can fail, which is why later uses
        // check the player first.
        if (control.IsPresent() && control.playerObj.IsPresent()) FPSPlayerComponent = control.playerObj.Get<FPSPlayer>();
        if (!FPSPlayerComponent.IsPresent()) FPSPlayerComponent = World.Find("FPS Player")?.Get<FPSPlayer>();

        aSource = Object.Add<SoundSource>();
        aSource.PositionalBlend = 0f;
        aSource.Volume = 1f;
        aSource.PlayOnEnable = false;

        hungerThirstActive = FPSPlayerComponent.IsPresent() && FPSPlayerComponent.usePlayerThirst;

        if (NpcGroups != null && NpcGroups.Length >= 3 && NpcGroups[0].IsPresent() && NpcGroups[1].IsPresent() && NpcGroups[2].IsPresent())
        {
            // Groups are switched off before the chosen one is switched on, so at most one is left
            // active. A stored type of 1 leaves NpcGroups[1] running.
            foreach (var g in NpcGroups) if (g.IsPresent()) g.SetActive(false);
            // A stored game type outside the list (an old or edited store) activates nothing.
            int type = Progress.Current.GameType;
            if (type >= 0 && type < NpcGroups.Length && NpcGroups[type].IsPresent()) NpcGroups[type].SetActive(true);
        }
        else npcGoupsNull = true;

        BuildOverlay();
        // Must follow BuildOverlay: the menu starts closed, and enabling it later expects an
        // overlay to show.
        Enabled = false;
    }

    protected override void OnEnable()
    {
        menuDisplayed = true;
        if (_overlay.IsPresent()) _overlay.SetActive(true);
        // The player's flags may have changed while the menu was closed, so the colours are read
        // again on opening.
        RefreshToggles();
    }

    protected override void OnDisable()
    {
        menuDisplayed = false;
        if (_overlay.IsPresent()) _overlay.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_overlay.IsPresent() && scaleWithScreenSize)
        {
            // The layout is drawn for a height of 1080: a height of 2160 gives a scale of 2, and
            // 360 would give 0.33 but is held at 0.5 so the text stays legible.
            float k = Math.Max(0.5f, Screen.Height / 1080f);
            _overlay.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        if (!resumePress) return;
        var player = FPSPlayerComponent;
        if (player.IsPresent()) player.ResumeFromMenu();
        // Cleared before the menu goes off; left set, it would close the menu again on the first
        // update after the next opening.
        resumePress = false;
        Enabled = false;
    }

    /// <summary>The effect of one of the menu's buttons, by its label.</summary>
    public void Press(string label)
    {
        var player = FPSPlayerComponent;
        switch (label)
        {
            case ResumeLabel:
                Play(buttonClickFx, buttonClickVol);
                resumePress = true;
                break;
            case RestartLabel:
                if (player.IsPresent()) player.RestartMap();
                Play(buttonClickFx, buttonClickVol);
                Close();
                break;
            case StoryLabel:
            case FactionLabel:
            case WavesLabel:
                if (npcGoupsNull) { Play(beepClickFx, beepClickVol); break; }
                // Stored before the restart, because OnCreate reads the value back as an index
                // into NpcGroups. Faction War stores 1 and so selects the second group.
                Progress.Current.GameType = label == StoryLabel ? 0 : label == FactionLabel ? 1 : 2;
                if (player.IsPresent()) player.RestartMap();
                Play(buttonClickFx, buttonClickVol);
                Close();
                break;
            case GiveAllLabel:
                if (player.IsPresent() && player.PlayerWeaponsComponent.IsPresent()) player.PlayerWeaponsComponent.GiveAllWeaponsAndAmmo();
                Play(giveAllClickFx, giveAllClickVol);
                break;
            case InvulnerableLabel:
                // Without a player there is nothing to flip, so the press is silent; the break
                // still reaches RefreshToggles.
                if (!player.IsPresent()) break;
                player.invulnerable = !player.invulnerable;
                if (player.invulnerable) Play(invulClickFx, invulClickVol);
                else Play(beepClickFx, beepClickVol);
                break;
            case HungerThirstLabel:
                hungerThirstActive = !hungerThirstActive;
                if (!player.IsPresent()) break;
                if (!hungerThirstActive)
                {
                    player.usePlayerHunger = false;
                    player.usePlayerThirst = false;
                    Play(beepClickFx, beepClickVol);
                }
                else
                {
                    Play(buttonClickFx, buttonClickVol);
                    player.usePlayerHunger = true;
                    player.usePlayerThirst = true;
                    player.UpdateHunger(-player.maxHungerPoints);
                    player.UpdateThirst(-player.maxThirstPoints);
                }
                break;
            case FreeAimLabel:
                var pivot = player.IsPresent() ? player.WeaponPivotComponent : null;
                if (pivot.IsPresent())
                {
                    pivot.ToggleDeadzoneZooming();
                    // Read after the toggle, so the sound tells the new state: a click for on, a
                    // beep for off or for a missing pivot.
                    if (pivot.deadzoneZooming) Play(buttonClickFx, buttonClickVol);
                    else Play(beepClickFx, beepClickVol);
                }
                else Play(beepClickFx, beepClickVol);
                break;
            case ExitLabel:
                // Back to the first game type before leaving, so the choice made in this session
                // is not the one read by a later menu.
                Progress.Current.GameType = 0;
                Play(buttonClickFx, buttonClickVol);
                GameExit.Request(World);
                break;
        }
        RefreshToggles();
    }

    /// <summary>
    /// The immediate form of what OnUpdate does for a resume: the player is told first, then
    /// disabling the component hides the overlay through OnDisable.
    /// </summary>
    void Close()
    {
        var player = FPSPlayerComponent;
        if (player.IsPresent()) player.ResumeFromMenu();
        Enabled = false;
    }

    void Play(SoundClip? clip, float volume)
    {
        if (clip != null && aSource.IsPresent()) aSource.PlayOnce(clip, volume);
    }

    /// <summary>
    /// Invulnerability and free aim are read from the player and its pivot, and show as off when
    /// those are absent.
    /// </summary>
    void RefreshToggles()
    {
        var player = FPSPlayerComponent;
        SetToggle(InvulnerableLabel, player.IsPresent() && player.invulnerable);
        SetToggle(HungerThirstLabel, hungerThirstActive);
        var pivot = player.IsPresent() ? player.WeaponPivotComponent : null;
        SetToggle(FreeAimLabel, pivot.IsPresent() && pivot.deadzoneZooming);
    }

    void SetToggle(string label, bool on)
    {
        // Labels are missing until BuildOverlay has filled the dictionary, so an unknown label is
        // skipped instead of throwing.
        if (_labels.TryGetValue(label, out var t) && t.IsPresent()) t.Colour = on ? activeTextColor : inactiveTextColor;
    }

    void BuildOverlay()
    {
        _overlay = World.CreateObject("MainMenuOverlay", Transform);
        _overlay.Add<UIRect>().Fill();
        var canvas = _overlay.Add<Canvas>();
        canvas.DrawOrder = 50;

        var box = World.CreateObject("Box", _overlay.Transform);
        var boxRect = box.Add<UIRect>();
        boxRect.Size = menuSize;
        box.Add<Image>().Colour = boxColor;

        var title = World.CreateObject("Title", box.Transform);
        var titleRect = title.Add<UIRect>();
        titleRect.Anchor = new Vector2(0.5f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        // Positions count down from the top edge of the box. The title covers -16 to -76, which
        // leaves a gap of 14 above the first button at -90.
        titleRect.Position = new Vector2(0f, -16f);
        titleRect.Size = new Vector2(menuSize.X - 40f, 60f);
        var titleText_ = title.Add<Text>();
        titleText_.String = titleText;
        titleText_.Size = textSize * 1.3f;
        titleText_.Alignment = TextAlign.MiddleCentre;
        titleText_.Colour = activeTextColor;

        string[] labels = { ResumeLabel, RestartLabel, StoryLabel, FactionLabel, WavesLabel, GiveAllLabel, InvulnerableLabel, HungerThirstLabel, FreeAimLabel, ExitLabel };
        float y = -90f;
        foreach (var label in labels)
        {
            var b = World.CreateObject(label, box.Transform);
            var r = b.Add<UIRect>();
            r.Anchor = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.Position = new Vector2(0f, y);
            r.Size = new Vector2(menuSize.X - 60f, buttonHeight);
            var image = b.Add<Image>();
            image.Colour = buttonColor;
            var button = b.Add<Button>();
            button.Tinted = image;
            // The listener runs long after the loop has ended, so it holds a label of its own and
            // reports the button it was made for.
            string captured = label;
            button.Clicked.AddListener(() => Press(captured));

            var t = World.CreateObject("Text", b.Transform);
            t.Add<UIRect>().Fill();
            var text = t.Add<Text>();
            text.String = label;
            text.Size = textSize;
            text.Alignment = TextAlign.MiddleCentre;
            text.Colour = activeTextColor;
            // The text fills the whole button and would otherwise take the pointer in place of the
            // button under it.
            text.CatchesPointer = false;
            _labels[label] = text;
            // One button height plus a gap of 10: with the default height of 56 the tops fall at
            // -90, -156, -222 and so on.
            y -= buttonHeight + 10f;
        }
        _overlay.SetActive(false);
    }
}

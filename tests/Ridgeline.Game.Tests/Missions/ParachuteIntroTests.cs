/*
 * Plays the parachute intro from the flying plane to the landing and checks that the player gets
 * the level back. The constructor launches the level, so the plane's ten-second wait is already
 * running when a test begins. A test then runs past that wait, presses the jump button, may open
 * the canopy, and steps until the intro object switches itself off, which is the sign of landing.
 * The properties look objects up by path on each use, so they follow the scene's current state.
 */
using System.Numerics;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Missions.Intro;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests.Missions;

/// <summary>The parachute intro at the start of a dockyard level, played on the shipped scene.</summary>
public sealed class ParachuteIntroTests : IDisposable
{
    readonly World _world;

    public ParachuteIntroTests()
    {
        _world = RealMissionWorld.Create();
        _world.LaunchLevel("Dockyard_NewEnv", Level);
    }

    public void Dispose()
    {
        _world.Dispose();
        // Clears session state shared between tests once the world that used it is gone.
        TestSession.Reset();
    }

    const int Level = 8; // the ninth level opens with the intro
    SceneObject LevelObj => GameStat.instance!.Levels[Level]!;
    SceneObject Intro => LevelObj.Transform.Find("ParachuteIntro")!.Object;
    SceneObject At(string path) => Intro.Transform.Find(path)!.Object;
    AirPlane Plane => At("Plane").Get<AirPlane>()!;
    Hero Figure => At("Figure").Get<Hero>()!;
    SceneObject JumpButton => At("IntroCanvas/JumpButton");
    SceneObject ChuteButton => At("IntroCanvas/ParachuteButton");
    SceneObject Playable => Figure.player!;
    Vector3 Start => LevelObj.Get<LevelManager>()!.PlayerSpawnPosition!.Position;

    void Press(SceneObject button) => button.Get<Button>()!.Click();

    /// <summary>Runs until the intro has gone (the landing) or the time is up; returns whether it landed.</summary>
    bool RunUntilLanded(float seconds)
    {
        // Steps one frame at a time to stop on the landing frame, which leaves the figure's
        // position readable where it touched down.
        for (int i = 0; i < seconds * 60 && Intro.ActiveSelf; i++) _world.StepFrames(1);
        return !Intro.ActiveSelf;
    }

    [Fact]
    public void The_player_drops_from_above_the_start_opens_the_canopy_and_lands_at_the_start_with_the_controls_back()
    {
        Assert.Equal("PlayerMain", Playable.Name);
        Assert.False(Playable.ActiveSelf); // held out of the level while the plane flies
        // 9.9 s and then 10.1 s bracket the moment the jump button appears at ten seconds.
        _world.RunFor(9.9f);
        Assert.False(JumpButton.ActiveSelf);
        _world.RunFor(0.2f);
        Assert.True(JumpButton.ActiveInScene);

        Press(JumpButton);
        var figure = Figure.Object;
        Assert.True(figure.ActiveInScene);
        Assert.False(JumpButton.ActiveSelf);
        Assert.True(ChuteButton.ActiveInScene);
        Assert.True(At("Figure/FigureCam").ActiveInScene);
        Assert.True(figure.Transform.Position.Y > Start.Y + 40f);
        // 330 degrees is the same turn as -30: the back door has swung open for the jump.
        Assert.Equal(330f, At("Plane/BackDoor").Transform.LocalEuler.X, 1);

        _world.RunFor(1f);
        Press(ChuteButton);
        Assert.False(ChuteButton.ActiveSelf);
        Assert.True(At("Figure/Canopy").ActiveSelf);
        Assert.False(At("Figure/Wind").ActiveSelf);

        Assert.True(RunUntilLanded(60f));
        var landed = figure.Transform.Position;
        // Only the horizontal distance to the spawn point is measured, with 3 m allowed; height is
        // left out.
        Assert.InRange(Vector2.Distance(new(landed.X, landed.Z), new(Start.X, Start.Z)), 0f, 3f);
        Assert.True(Playable.ActiveInScene);
        Assert.True(GameStat.instance!.PlayerCanvas!.Get<Canvas>()!.Enabled);
        Assert.NotNull(Camera.Main);
        Assert.True(Camera.Main!.Object.ActiveInScene);
        // The player's level fade runs once it is back, and clears: the screen is not left black.
        _world.RunFor(3f);
        var fade = _world.FindFirst<LevelLoadFade>(includeInactive: true)!;
        Assert.False(fade.LevelLoadFadeobj!.ActiveInScene);
    }

    [Fact]
    public void A_second_jump_press_and_an_early_jump_contact_do_nothing()
    {
        // Called directly because the button is still hidden and could not be pressed.
        Plane.Jump(); // before the button shows
        Assert.False(Figure.Object.ActiveSelf);
        _world.RunFor(10.1f);
        Press(JumpButton);
        var after = Figure.Object.Transform.Position;
        _world.RunFor(0.5f);
        Plane.Jump();
        // After half a second of falling the figure must be lower than at the first jump; a
        // repeated jump that reset it would lift it back to the door.
        Assert.True(Figure.Object.Transform.Position.Y < after.Y); // not put back at the door
    }

    [Fact]
    public void Switching_the_plane_off_before_ten_seconds_cancels_the_jump_button()
    {
        _world.RunFor(5f);
        Plane.Object.SetActive(false);
        // Ends at 11 s, past the time the button would have shown had the plane stayed on.
        _world.RunFor(6f);
        Assert.False(JumpButton.ActiveSelf);
    }

    [Fact]
    public void Landing_without_the_canopy_still_ends_the_intro()
    {
        _world.RunFor(10.1f);
        Press(JumpButton);
        // The canopy is never opened, so the fall gets a limit of 30 s instead of the 60 s used
        // with it.
        Assert.True(RunUntilLanded(30f));
        Assert.False(At("Figure/Canopy").ActiveSelf);
        Assert.True(Playable.ActiveInScene);
    }
}

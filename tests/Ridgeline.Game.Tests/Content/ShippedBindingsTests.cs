/*
 * Checks the shipped input.yaml against the control names the player's input needs. PlayerControls
 * is kept by hand, so a control added to the player's input must be added there too, or a missing
 * binding goes unnoticed.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;

namespace Ridgeline.Game.Tests.Content;

public class ShippedBindingsTests
{
    // Every control the player's input component reads, by the exact names it uses.
    static readonly string[] PlayerControls =
    [
        "Left", "Right", "Forward", "Back", "Joystick Move X", "Joystick Move Y", "Joystick Look X", "Joystick Look Y",
        "Mouse X", "Mouse Y", "Xbox R Trigger", "Fire", "Zoom", "Xbox Dpad X", "Xbox Dpad Y", "Mouse Scroll Wheel",
        "Test", "Reload", "Fire Mode", "Jump", "Crouch", "Prone", "Lean Left", "Lean Right", "Use", "Toggle Camera",
        "Throw Grenade", "Melee Attack", "Toggle Flashlight", "Holster Weapon", "Drop Weapon", "Bullet Time",
        "Toggle Deadzone Aiming", "Help", "Main Menu", "Pause", "Select Next Weapon", "Select Previous Weapon",
        "Select Next Grenade", "Select Weapon 1", "Select Weapon 2", "Select Weapon 3", "Select Weapon 4",
        "Select Weapon 5", "Select Weapon 6", "Select Weapon 7", "Select Weapon 8", "Select Weapon 9", "Select Weapon 0",
    ];

    [Fact]
    public void The_shipped_file_binds_every_player_control()
    {
        var shipped = InputBindings.Load(ContentPaths.Combine("input.yaml"));
        foreach (var name in PlayerControls) Assert.NotNull(shipped.Find(name));
        // Matches any part of a name in any case, so "sprint" and "Toggle Sprint" would both fail.
        Assert.DoesNotContain(shipped.Controls, c => c.Name.Contains("Sprint", StringComparison.OrdinalIgnoreCase));
        // The loop above has already found "Pause", so the lookup is not null here. Escape may be
        // one of several sources.
        Assert.Contains(InputSource.FromKey(Key.Escape), shipped.Find("Pause")!.Positive);
    }
}

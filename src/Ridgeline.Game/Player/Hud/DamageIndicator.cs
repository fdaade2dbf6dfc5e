using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>One hit-direction marker request: who hit the player, from where, in which colour.</summary>
public readonly record struct DamageIndicatorShot(SceneObject? Sender, Vector3? Position, Colour Colour, float Damage);

/// <summary>
/// The damage-indicator HUD's hub: the player-death event the revive flow listens to, the damage reports, and the
/// hit-direction markers. Listeners subscribe when enabled and unsubscribe when disabled; a world change clears the
/// markers but never the listeners, which belong to their components.
/// </summary>
public static class DamageIndicator
{
    /// <summary>Raised once for each "Die" message the player's receiver gets.</summary>
    public static event Action? PlayerDeath;

    /// <summary>Raised when a damage amount is reported with its sender.</summary>
    public static event Action<float, SceneObject?>? PlayerDamaged;

    /// <summary>The markers requested and not yet taken by a HUD (a HUD drawing them takes them each frame).</summary>
    public static readonly List<DamageIndicatorShot> Pending = new();

    /// <summary>How many markers have been requested since the last reset (for tests and the debug overlay).</summary>
    public static int ShownCount { get; private set; }

    /// <summary>The newest marker requested, kept after a HUD has taken it (for tests and the debug overlay).</summary>
    public static DamageIndicatorShot? LastShown { get; private set; }

    const int MaxPending = 16;

    public static void RaisePlayerDeath() => PlayerDeath?.Invoke();

    public static void ReportDamage(float damage, SceneObject? sender) => PlayerDamaged?.Invoke(damage, sender);

    /// <summary>A marker at the screen edge toward the sender; a missing sender shows nothing.</summary>
    public static void Show(SceneObject? sender) => Add(sender, null, new Colour(1f, 1f, 1f, 1f));

    public static void Show(SceneObject? sender, Vector3 position) => Add(sender, position, new Colour(1f, 1f, 1f, 1f));

    public static void Show(SceneObject? sender, Colour colour) => Add(sender, null, colour);

    static void Add(SceneObject? sender, Vector3? position, Colour colour)
    {
        if (!sender.IsPresent() && position == null) return;
        ShownCount++;
        LastShown = new DamageIndicatorShot(sender, position, colour, 0f);
        if (Pending.Count >= MaxPending) Pending.RemoveAt(0);
        Pending.Add(LastShown.Value);
    }

    /// <summary>Clears the markers and the count (a new scene, or a test fixture).</summary>
    public static void Reset()
    {
        Pending.Clear();
        ShownCount = 0;
        LastShown = null;
    }

    /// <summary>Drops every listener (test fixtures only: components remove their own).</summary>
    public static void ClearListenersForTests()
    {
        PlayerDeath = null;
        PlayerDamaged = null;
    }
}

/// <summary>
/// The damage indicator's receiver on "FPS Player": it hears the player's "Die" message and raises the player-death
/// event, and takes damage reports from attackers that touch the player.
/// </summary>
public class DamageIndicatorReceiver : Behaviour
{
    /// <summary>How many "Die" messages this receiver has heard.</summary>
    public int deaths;

    /// <summary>Receives the player's "Die" message.</summary>
    public void Die()
    {
        deaths++;
        DamageIndicator.RaisePlayerDeath();
    }

    /// <summary>A damage amount reported by an attacker's contact, with the object that caused it.</summary>
    public void ReportDamage(float damage, SceneObject? sender)
    {
        DamageIndicator.ReportDamage(damage, sender);
        DamageIndicator.Show(sender);
    }
}

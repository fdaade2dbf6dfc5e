using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Plays the player's trigger finger in a mission: each frame the view turns onto the nearest enemy soldier in clear
/// sight (chest, else head) and Fire is tapped while the aim is on him, as a player fires a gun that is not automatic.
/// </summary>
sealed class Marksman(World world)
{
    int _frame;

    /// <summary>One frame of aiming and firing, then the world's step. False when no soldier was in sight.</summary>
    public bool Step()
    {
        var look = world.FindFirst<SmoothMouseLook>()!;
        var camera = Camera.Main!.Transform;
        bool onTarget = false, seen = false;
        if (NearestSoldierInSight(camera) is { } at)
        {
            seen = true;
            var want = at - camera.Position;
            var have = camera.Forward;
            float yawError = MathX.DeltaAngle(Yaw(have), Yaw(want));
            float pitchError = Pitch(want) - Pitch(have);
            look.rotationX += yawError;
            look.rotationY += pitchError;
            look.playerMovedTime = (float)Time.Now;
            onTarget = MathF.Abs(yawError) < 1.5f && MathF.Abs(pitchError) < 1.5f;
        }
        if (onTarget && TriggerFree() && _frame++ % 2 == 0) world.Controls.Press("Fire");
        else world.Controls.Release("Fire");
        world.Step(1f / 60f);
        return seen;
    }

    /// <summary>
    /// False while the scene has taken the mouse's trigger away with its fire buttons (every button that rules the
    /// keys of Fire is hidden): a player's click does nothing then, so the marksman holds fire too.
    /// </summary>
    bool TriggerFree()
    {
        bool ruled = false;
        foreach (var b in world.FindAll<ControlButton>())
        {
            if (b.Control != "Fire" || !b.KeysOnlyWhenShown) continue;
            if (b.IsActiveAndEnabled) return true;
            ruled = true;
        }
        return !ruled;
    }

    /// <summary>Lets go of the trigger.</summary>
    public void Stop() => world.Controls.Release("Fire");

    /// <summary>The chest, or else the head, of the nearest living enemy the camera sees unobstructed, or null.</summary>
    public Vector3? NearestSoldierInSight(Transform camera) =>
        Nearest(camera, parts => parts.Where(p => !p.isHeadshot && p.damageMultiplier == 1f).Concat(parts.Where(p => p.isHeadshot)));

    /// <summary>The head of the nearest living enemy whose head the camera sees unobstructed, or null.</summary>
    public Vector3? NearestHeadInSight(Transform camera) => Nearest(camera, parts => parts.Where(p => p.isHeadshot));

    // The first part in the given order that the camera sees, of the nearest soldier who shows one.
    Vector3? Nearest(Transform camera, Func<List<LocationDamage>, IEnumerable<LocationDamage>> order)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var soldier in world.FindAll<CharacterDamage>())
        {
            if (soldier.IsDead || !soldier.Object.ActiveInScene || !soldier.isEnemy) continue;
            foreach (var part in order(soldier.Object.GetAllInChildren<LocationDamage>()))
            {
                var at = part.Get<Collider>()?.Bounds.Center ?? part.Transform.Position;
                var to = at - camera.Position;
                float distance = to.Length();
                if (distance >= bestDistance) break;
                // Clear sight: the first solid thing along the line belongs to this soldier.
                if (!world.Physics.CastRay(camera.Position, to / distance, distance + 1f, out var hit, ~(1 << 11), QueryTriggers.Ignore)
                    || !hit.Collider.Transform.IsChildOf(soldier.Transform)) continue;
                best = at;
                bestDistance = distance;
                break;
            }
        }
        return best;
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;
}

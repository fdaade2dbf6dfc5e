/*
 * Drives the player's frame. OnUpdate reads the clock, input, walker and weapon once and hands
 * them to steps whose order matters: pause and menu settle Time.Scale before bullet time eases it,
 * and the aiming step writes zoomed and zoomStopTime before the crosshair step decides visibility.
 * OnLateUpdate then refreshes the health read-out, moves the crosshair and hit marker to the aimed
 * point and sets the cursor from the resulting state. Pause, menu and bullet time share
 * Time.Scale, and _pausedByMe and _menuStoppedTime record which stops may be undone here.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

public partial class FPSPlayer
{
    static readonly Colour Red = new(1f, 0f, 0f, 1f);
    static readonly Colour Green = new(0f, 1f, 0f, 1f);
    const float CrosshairRayLength = 200f;

    /// <summary>The inventory's current weapon, or the one the inventory last handed over.</summary>
    WeaponBehavior? CurrentWeapon
    {
        get
        {
            if (PlayerWeaponsComponent.IsPresent() && PlayerWeaponsComponent.CurrentWeaponBehaviorComponent.IsPresent())
                return PlayerWeaponsComponent.CurrentWeaponBehaviorComponent;
            return WeaponBehaviorComponent.IsPresent() ? WeaponBehaviorComponent : null;
        }
    }

    /// <summary>
    /// The use step runs last, so a reticle it swaps is counted by the crosshair's visibility test
    /// in the next frame. Without an InputComponent the menu, pause, bullet time, aiming and use
    /// steps are skipped while the rest still run.
    /// </summary>
    protected override void OnUpdate()
    {
        float now = (float)Time.Now;
        var input = InputComponent;
        var walker = FPSWalkerComponent;
        var weapon = CurrentWeapon;

        // 1. Crosshair size follows whether the player is moving.
        bool still = !walker.IsPresent() || walker.inputX == 0f && walker.inputY == 0f;
        // CrosshairFlag holds the form last asked for, so the tween is played only on a change; it
        // starts true, so a player who begins standing still triggers nothing.
        if (still) { if (!CrosshairFlag) MakeSmallCrosshair(); }
        else if (CrosshairFlag) MakeLargeCrosshair();

        // 2. Crosshair ray: the read-out of the character under it, and auto-shoot.
        CrosshairRay(weapon);

        if (input.IsPresent())
        {
            // 3. In-scene menu and pause.
            if (input.menuPress) ToggleMenu();
            if (input.pausePress && pauseHidesCursor) TogglePause();

            // 4. Bullet time.
            if (allowBulletTime) BulletTimeStep(input.bulletTimePress);
        }

        // 5. The tap length that still counts as a toggle.
        if (IronsightsComponent.IsPresent())
        {
            // Written every frame while an Ironsights is present, so a zoomDelay set elsewhere
            // does not last. With 0 practically any release ends the aim, with 999 practically
            // none does.
            zoomDelay = IronsightsComponent.zoomMode switch
            {
                zoomType.hold => 0f,
                zoomType.toggle => 999f,
                _ => 0.4f,
            };
        }

        // 6. Regeneration.
        if (regenerateHealth && hitPoints < maxRegenHealth && now - timeLastDamaged > healthRegenDelay)
            HealPlayer(healthRegenRate * Time.Delta);

        // 7. Hunger and thirst.
        HungerStep(now);
        ThirstStep(now);

        // 8. Aiming state.
        if (input.IsPresent()) AimStep(now, input, walker, weapon);

        // 9. Hit marker.
        UpdateHitmarker();

        // 10. Crosshair visibility.
        CrosshairVisibility(now, weapon);

        // 11. Use ray.
        if (input.IsPresent()) UseStep(now, input, walker, weapon);
    }

    protected override void OnLateUpdate()
    {
        // Health HUD: the match shows health out of 500.
        bool match = World.Scene?.Name == "Multiplayer";
        float shown = Math.Max(0f, hitPoints);
        if (TextOfHealth.IsPresent())
        {
            // In the match 250 points give 250 / 5 = 50 percent and, below, a fill of 250 / 500 =
            // 0.5. Halves round to the even neighbour, so 62.5 shows 62 and 63.5 shows 64.
            float percent = match ? shown / 5f : shown;
            SetPercent(TextOfHealth, "", MathF.Round(percent, MidpointRounding.ToEven), ref _healthReadout);
        }
        if (HealthImage.IsPresent())
        {
            var image = HealthImage.Get<Image>();
            if (image.IsPresent()) image.Fill = match ? shown / 500f : shown / 100f;
        }

        PlaceCrosshair();
        ApplyCursor();
    }

    // ---------------------------------------------------------------- crosshair ray

    void CrosshairRay(WeaponBehavior? weapon)
    {
        if (mainCamTransform == null) return;
        int mask = ~Layers.Of(CrosshairIgnoreLayer);
        if (!World.Physics.CastRay(mainCamTransform.Position, mainCamTransform.Forward, CrosshairRayLength, out var rayHit, mask)) return;

        if (rayHit.Object.HasTag("Flesh"))
        {
            if (crosshairUiImage.IsPresent()) crosshairUiImage.Colour = Red.WithAlpha(crosshairUiImage.Colour.A);
            if (HPText.IsPresent() && !HPText.ActiveSelf) HPText.SetActive(true);
            if (!TryFindCharacter(rayHit.Object, out var character, out var ai)) return;

            var text = HPText.IsPresent() ? HPText.Get<Text>() : null;
            bool enemy = ai.IsPresent() && ai.isEnemy;
            if (text.IsPresent())
            {
                // The target has its own cache, apart from the player's health, so the two texts
                // do not invalidate each other's last value.
                SetPercent(text, "HP: ", ReadoutPercent(character.hitPoints, character.HealthDivisor), ref _targetReadout);
                text.Colour = enemy ? Red : Green;
            }

            // Auto-shoot asks the weapon to fire; a fire request restarts time, so never while time is stopped
            // (pause, fail screen, panels) or while the player is dead (the revive countdown runs slowed down).
            if (enemy && character.hitPoints > 0f && Progress.Current.AutoShoot == 1
                && Time.Scale > 0f && IsAlive && weapon.IsPresent() && !weapon.isFlamer && !weapon.isGrenade)
            {
                autoShootRequests++;
                weapon.Fire();
            }
        }
        else
        {
            if (crosshairUiImage.IsPresent()) crosshairUiImage.Colour = Green.WithAlpha(crosshairUiImage.Colour.A);
            if (HPText.IsPresent() && HPText.ActiveSelf) HPText.SetActive(false);
        }
    }

    /// <summary>
    /// The character behind a flesh collider: through its body part, on the object itself, or, for an enemy's
    /// auto-assist box, the enemy that carries it.
    /// </summary>
    static bool TryFindCharacter(SceneObject hitObject, [NotNullWhen(true)] out CharacterDamage? character, out AI? ai)
    {
        // The order decides the result: a body part settles the matter and does not fall through
        // to the later cases, so one without an AI fails. In the other two cases ai can be missing
        // although the method returns true, so callers must test it.
        character = null;
        ai = null;
        var part = hitObject.Get<LocationDamage>();
        if (part.IsPresent())
        {
            if (!part.AIComponent.IsPresent()) return false;
            ai = part.AIComponent;
            character = ai.Object.Get<CharacterDamage>();
            return character.IsPresent();
        }
        if (hitObject.Get<EnablingOfCollidersToDetect>().IsPresent())
        {
            character = hitObject.GetInParent<CharacterDamage>();
            if (!character.IsPresent()) return false;
            ai = character.Object.Get<AI>();
            return true;
        }
        character = hitObject.Get<CharacterDamage>();
        if (!character.IsPresent()) return false;
        ai = hitObject.Get<AI>();
        return true;
    }

    /// <summary>ceiling(hit points / divisor), never below 0; a character created with no health shows 0.</summary>
    (float Value, string Text) _healthReadout = (float.NaN, ""), _targetReadout = (float.NaN, "");

    /// <summary>Writes "prefix value%" unless the text already shows it: a steady read-out makes no new string each frame.</summary>
    static void SetPercent(Text text, string prefix, float value, ref (float Value, string Text) last)
    {
        // Comparing references also catches another writer having replaced the string, or a
        // different Text being passed, when the value is unchanged. The initial NaN equals
        // nothing, so the first call writes.
        if (value == last.Value && ReferenceEquals(text.String, last.Text)) return;
        text.String = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        last = (value, text.String);
    }

    /// <summary>
    /// Rounding up keeps a barely living character off 0: 0.4 / 1 shows 1, and 45 / 2 = 22.5 shows
    /// 23.
    /// </summary>
    public static int ReadoutPercent(float characterHitPoints, float divisor)
    {
        // Written as "not greater" so that a NaN divisor is caught together with zero and negative
        // ones.
        if (!(divisor > 0f) || float.IsNaN(characterHitPoints)) return 0;
        double v = Math.Ceiling(characterHitPoints / divisor);
        if (v <= 0) return 0;
        return v >= int.MaxValue ? int.MaxValue : (int)v;
    }

    // ---------------------------------------------------------------- menu and pause

    void ToggleMenu()
    {
        if (!MainMenuComponent.IsPresent() || !MainMenuComponent.useMainMenu) return;
        if (!menuDisplayed)
        {
            menuDisplayed = true;
            MainMenuComponent.menuDisplayed = true;
            MainMenuComponent.Enabled = true;
            // If time already stands still, through a pause or another screen, _menuStoppedTime
            // stays false and closing the menu does not treat that stop as the menu's own.
            if (Time.Scale > 0f)
            {
                if (!paused) menuTime = Time.Scale;
                Time.Scale = 0f;
                _menuStoppedTime = true;
            }
        }
        else
        {
            menuDisplayed = false;
            MainMenuComponent.menuDisplayed = false;
            MainMenuComponent.Enabled = false;
            // Taken before the flags are cleared because the restore below needs it. If the player
            // pauses at scale 0.35 and then opens the menu, the menu finds time stopped already,
            // so closing it returns pauseTime, 0.35, and ends the pause as well.
            bool wasPausedByMe = paused && _pausedByMe;
            paused = false;
            _pausedByMe = false;
            // Only give back time this player stopped; a fail screen's stop stays.
            if (Time.Scale == 0f && (_menuStoppedTime || wasPausedByMe)) Time.Scale = _menuStoppedTime ? menuTime : pauseTime;
            _menuStoppedTime = false;
        }
    }

    void TogglePause()
    {
        if (Time.Scale > 0f)
        {
            paused = true;
            _pausedByMe = true;
            pauseTime = Time.Scale;
            Time.Scale = 0f;
        }
        else if (paused && _pausedByMe)
        {
            paused = false;
            _pausedByMe = false;
            Time.Scale = pauseTime > 0f ? pauseTime : 1f;
        }
        // Time stopped by something else (the fail screen, a mission panel, the in-scene menu) is not ours to restart.
    }

    /// <summary>Called by the in-scene menu's resume: restores the scale it saved.</summary>
    internal void ResumeFromMenu()
    {
        // The scale is settled first because the lines below clear the flags it depends on. A
        // clock already running, or a stop that neither flag claims, is left as it is. Unlike
        // ToggleMenu, this does not touch MainMenuComponent's own state.
        if (Time.Scale == 0f && (_menuStoppedTime || _pausedByMe)) Time.Scale = _menuStoppedTime ? menuTime : pauseTime;
        _menuStoppedTime = false;
        _pausedByMe = false;
        paused = false;
        menuDisplayed = false;
    }

    // ---------------------------------------------------------------- bullet time

    void BulletTimeStep(bool pressed)
    {
        var walker = FPSWalkerComponent;
        if (pressed)
        {
            bulletTimeActive = !bulletTimeActive;
            if (walker.IsPresent()) walker.moveSpeedMult = bulletTimeActive ? Math.Max(sloMoMoveSpeed, 1f) : 1f;
        }
        if (otherfx.IsPresent()) otherfx.Pitch = Time.Scale;
        if (hitmarkfx.IsPresent()) hitmarkfx.Pitch = Time.Scale;

        // Stopped time ends the step here: easing would move the scale off 0 and undo the pause,
        // and the fixed step would become 0.
        if (!(Time.Scale > 0f) || restarting) return;
        // The physics step shrinks with the scale, so the number of steps per real second stays
        // about the same: a step of 0.02 at scale 0.35 becomes 0.007. It uses the scale from
        // before this frame's easing and so trails it by one frame.
        Time.FixedStep = initialFixedTime * Time.Scale;
        if (bulletTimeActive)
        {
            // bullettimefxstate remembers that the entry sound's turn has passed, so each sound
            // plays once per change and not every frame.
            if (!bullettimefxstate)
            {
                if (enterBulletTimeFx != null && otherfx.IsPresent()) otherfx.PlayOnce(enterBulletTimeFx, 1f);
                bullettimefxstate = true;
            }
            Time.Scale = MathX.MoveTowards(Time.Scale, bulletTimeSpeed, 3f * Time.Delta);
        }
        else
        {
            if (bullettimefxstate)
            {
                if (exitBulletTimeFx != null && otherfx.IsPresent()) otherfx.PlayOnce(exitBulletTimeFx, 1f);
                bullettimefxstate = false;
                if (walker.IsPresent()) walker.moveSpeedMult = 1f;
            }
            if (1f - MathF.Abs(Time.Scale) <= 0.05f) Time.Scale = 1f;
        }
    }

    // ---------------------------------------------------------------- hunger and thirst

    void HungerStep(float now)
    {
        SetActive(hungerUiObj, usePlayerHunger);
        SetActive(hungerUiObjShadow, usePlayerHunger);
        if (!usePlayerHunger) return;
        // The timer restarts from now and not from the moment it was due, so one long frame adds a
        // single point, not several.
        if (now - lastHungerTime > hungerInterval)
        {
            UpdateHunger(1f);
            lastHungerTime = now;
        }
        // The alive test (not "above 0") keeps a dying player from being starved, and killed, again.
        if (hungerPoints >= maxHungerPoints && now - lastStarveTime > starveInterval && IsAlive)
        {
            // The amount is negative by default (-5), so the healing method is used here to take
            // points away.
            HealPlayer(starveDmgAmt, true);
            StartPainFade(PainColor, 0.75f);
            // Below 1 is the same limit IsAlive uses, so the message goes out when the player
            // stops counting as alive, and the alive test above then keeps it from repeating.
            if (hitPoints < 1f) Object.Message("Die");
            // Restarts the regeneration delay: with the default delay of 7 s and a starving hit
            // every 3 s, regeneration stays off while the player starves.
            timeLastDamaged = now;
            lastStarveTime = now;
        }
    }

    /// <summary>
    /// Follows HungerStep with its own timers, so both can hurt the player in one frame. Hunger
    /// runs first, and if it leaves less than 1 hit point the alive test here holds thirst back.
    /// </summary>
    void ThirstStep(float now)
    {
        SetActive(thirstUiObj, usePlayerThirst);
        SetActive(thirstUiObjShadow, usePlayerThirst);
        if (!usePlayerThirst) return;
        if (now - lastThirstTime > thirstInterval)
        {
            UpdateThirst(1f);
            lastThirstTime = now;
        }
        if (thirstPoints >= maxThirstPoints && now - lastThirstDmgTime > thirstDmgInterval && IsAlive)
        {
            HealPlayer(thirstDmgAmt, true);
            StartPainFade(PainColor, 0.75f);
            // The message, not a direct call, so the revive flow hears this death too.
            if (hitPoints < 1f) Object.Message("Die");
            timeLastDamaged = now;
            lastThirstDmgTime = now;
        }
    }

    // ---------------------------------------------------------------- aiming

    void AimStep(float now, InputControl input, FPSRigidBodyWalker? walker, WeaponBehavior? weapon)
    {
        bool wasZoomed = zoomed;
        bool reloading = IronsightsComponent.IsPresent() && IronsightsComponent.reloading;
        bool proneCrawl = walker.IsPresent() && walker.prone && walker.moving;
        bool hidden = walker.IsPresent() && walker.hideWeapon;
        // These conditions decide only whether the button is heard; an aim already on stays on
        // through them, except for the prone crawl handled further down.
        bool counts = weapon.IsPresent() && weapon.canZoom && !blockState && !reloading && !proneCrawl && !hidden;
        if (counts)
        {
            if (input.zoomHold)
            {
                // zoomBtnState is true while the button counts as up, so holding it toggles the
                // aim on the first frame of the press only.
                if (zoomBtnState)
                {
                    zoomStart = now;
                    zoomed = !zoomed;
                    zoomBtnState = false;
                }
            }
            else if (!zoomBtnState)
            {
                zoomEnd = now;
                // With zoomDelay 0.4 at normal speed, a press of 0.2 s leaves the toggled aim on,
                // while one of 1 s ends it on release. The limit scales with time: at 0.35 it is
                // 0.14.
                if (zoomEnd - zoomStart > zoomDelay * Time.Scale) zoomed = false;
                zoomBtnState = true;
            }
        }
        else if (!input.zoomHold)
        {
            // A release while aiming is blocked still re-arms the button, so the next press is
            // seen as a new one; zoomed is not changed.
            zoomBtnState = true;
        }
        if (proneCrawl) zoomed = false;
        // Noted once, on the frame the aim ends for either reason above; CrosshairVisibility
        // counts its short pause from here.
        if (wasZoomed && !zoomed) zoomStopTime = now;
    }

    // ---------------------------------------------------------------- hit marker and crosshair

    /// <summary>Shows the hit marker for 0.3 s after a confirmed hit, with its sound once per hit.</summary>
    public void UpdateHitmarker()
    {
        float now = (float)Time.Now;
        if (!hitmarkerUiImage.IsPresent() && hitmarkerUiObj.IsPresent()) hitmarkerUiImage = hitmarkerUiObj.Get<Image>();
        if (hitTime + 0.3f > now)
        {
            if (!hitMarkerState)
            {
                var weapon = CurrentWeapon;
                bool swinging = weapon.IsPresent() && (weapon.meleeSwingDelay > 0f || weapon.meleeActive);
                if (hitmarkerUiImage.IsPresent()) hitmarkerUiImage.Enabled = true;
                if (!swinging && hitMarker != null && hitmarkfx.IsPresent()) hitmarkfx.PlayOnce(hitMarker, 1f);
                // Holds back the sound for the rest of this hit. Nothing in this method clears it,
                // so code that records a new hit has to reset it along with hitTime.
                hitMarkerState = true;
            }
        }
        else if (hitmarkerUiImage.IsPresent() && hitmarkerUiImage.Enabled)
        {
            hitmarkerUiImage.Enabled = false;
        }
    }

    void CrosshairVisibility(float now, WeaponBehavior? weapon)
    {
        if (!crosshairUiImage.IsPresent()) return;
        bool reloading = IronsightsComponent.IsPresent() && IronsightsComponent.reloading;
        bool zoomHides = zoomed && !(weapon.IsPresent() && weapon.showZoomedCrosshair);
        // The crosshair stays hidden for 0.2 s after aiming ends. The test against 0 keeps the
        // field's initial value from counting as an aim that ended at time 0.
        bool settling = !zoomed && now - zoomStopTime < 0.2f && zoomStopTime > 0f;
        // A shown pick-up reticle overrides a weapon without an aiming crosshair, but not
        // reloading, aiming or a disabled crosshair.
        bool visible = crosshairEnabled && !reloading && !zoomHides && !settling
                       && (!weapon.IsPresent() || weapon.showAimingCrosshair || crosshairTextureState);
        // The image itself is compared too, so a change other code made to Enabled is also
        // corrected.
        if (crosshairVisibleState != visible || crosshairUiImage.Enabled != visible)
        {
            crosshairUiImage.Enabled = visible;
            crosshairVisibleState = visible;
        }
    }

    /// <summary>true: the aiming reticle; false: the pick-up reticle.</summary>
    public void UpdateReticle(bool reticleType)
    {
        if (!crosshairUiImage.IsPresent()) return;
        if (reticleType)
        {
            if (aimingReticle != null) crosshairUiImage.Sprite = aimingReticle;
            // Set even when the sprite is missing, because UseStep reads this flag to know whether
            // it still has to switch back.
            crosshairTextureState = false;
        }
        else
        {
            if (pickupTex != null) crosshairUiImage.Sprite = pickupTex;
            crosshairTextureState = true;
        }
    }

    public void MakeSmallCrosshair()
    {
        PlayCrosshair("CrosshairSmall");
        CrosshairFlag = true;
    }

    public void MakeLargeCrosshair()
    {
        PlayCrosshair("CrosshairLarge");
        CrosshairFlag = false;
    }

    void PlayCrosshair(string state)
    {
        if (!crosshairUiObj.IsPresent()) return;
        var tween = crosshairUiObj.Get<CrosshairTween>();
        if (tween.IsPresent()) tween.Play(state);
    }

    void PlaceCrosshair()
    {
        var anchor = new Vector2(0.5f, 0.5f);
        var weapon = CurrentWeapon;
        var cam = mainCamTransform != null ? mainCamTransform.Object.Get<Camera>() : null;
        if (raycastCrosshair && weapon.IsPresent() && !weapon.unarmed && cam.IsPresent() && mainCamTransform != null)
        {
            // Normalizing a zero vector gives NaN, so a look direction no longer than 0.001 is
            // replaced by the camera's forward.
            var dir = weapon.weaponLookDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(weapon.weaponLookDirection) : mainCamTransform.Forward;
            Vector3 point;
            if (World.Physics.CastRay(mainCamTransform.Position, dir, 100f, out hit2, rayMask)) point = hit2.Point;
            else
            {
                var pivot = WeaponPivotComponent.IsPresent() ? WeaponPivotComponent.Transform : mainCamTransform;
                point = pivot.Position + pivot.Forward * 200f;
            }
            var vp = cam.ToViewport(point);
            // A point behind the camera or with a non-finite projection has no usable screen
            // position, so the anchor then stays at the centre, (0.5, 0.5).
            if (vp.Z > 0f && float.IsFinite(vp.X) && float.IsFinite(vp.Y)) anchor = new Vector2(vp.X, vp.Y);
        }
        camCrosshairPos = new Vector3(anchor, 0f);
        if (crosshairUiRect.IsPresent()) { crosshairUiRect.AnchorMin = anchor; crosshairUiRect.AnchorMax = anchor; }
        if (hitmarkerUiRect.IsPresent()) { hitmarkerUiRect.AnchorMin = anchor; hitmarkerUiRect.AnchorMax = anchor; }
        if (hitmarkerUiImage.IsPresent()) hitmarkerUiImage.Colour = hitmarkerColor.WithAlpha(0.7f);
    }

    // ---------------------------------------------------------------- cursor

    /// <summary>Locked and hidden while playing; free while paused, in a menu, dead, or with time stopped.</summary>
    void ApplyCursor()
    {
        // Worked out anew every frame, so code that merely stops time frees the cursor without
        // calling this class.
        bool play = IsActiveAndEnabled && IsAlive && Time.Scale > 0f && !paused && !menuDisplayed;
        LockCursor(play);
    }

    void LockCursor(bool locked)
    {
        var c = World.Controls;
        c.CursorLocked = locked;
        c.CursorVisible = !locked;
        _cursorOwned = locked;
    }

    void ReleaseCursor()
    {
        // OnDisable and OnDestroyed both come here; the flag makes the second call do nothing and
        // leaves alone a cursor this player does not hold locked.
        if (!_cursorOwned) return;
        var c = World.Controls;
        c.CursorLocked = false;
        c.CursorVisible = true;
        _cursorOwned = false;
    }
}

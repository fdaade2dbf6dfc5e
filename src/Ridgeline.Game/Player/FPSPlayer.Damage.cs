using System.Collections;
using System.Numerics;
using Ridgeline.Game.Common;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Rendering;
using Ridgeline.Platform.UI;

namespace Ridgeline.Game.Player;

public partial class FPSPlayer
{
    static readonly Colour HealthLowColour = new(1f, 0f, 0f, 1f);
    static readonly Colour HealthWarnColour = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>
    /// The player's damage operation: every hostile shot, blast, trigger and fall ends here. <paramref name="attacker"/>
    /// is the attacking object's transform, used for blocking.
    /// </summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        // 1. The dead take no more damage.
        if (hitPoints < 1f)
        {
            if (!showHpUnderZero) hitPoints = 0f;
            return;
        }
        if (float.IsNaN(damage) || float.IsInfinity(damage) && damage < 0f) return;

        float now = (float)Time.Now;
        var weapon = CurrentWeapon;

        // 2. Blocking with a weapon whose aim is a block.
        blockState = false;
        if (attacker != null && weapon.IsPresent() && weapon.zoomIsBlock && weapon.blockDefenseAmt > 0f && zoomed
            && (isMeleeAttack || !weapon.onlyBlockMelee) && weapon.shootStartTime + weapon.fireRate < now)
        {
            var forward = mainCamTransform != null ? mainCamTransform.Forward : Transform.Forward;
            var toAttacker = attacker.Position - Transform.Position;
            blockAngle = toAttacker.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(toAttacker), forward) : 1f;
            if (blockAngle > weapon.blockCoverage)
            {
                if (weapon.blockSound != null && otherfx.IsPresent()) otherfx.PlayOnce(weapon.blockSound, 1f);
                EmitBlockParticles();
                blockState = true;
                damage *= 1f - weapon.blockDefenseAmt;
            }
        }

        // 3. Hit points.
        timeLastDamaged = now;
        if (!invulnerable) hitPoints -= damage;

        // 4. Texts.
        RefreshHealthTexts();

        // 5. Pain flash.
        if (!blockState) StartPainFade(PainColor.WithAlpha(PainColor.A + Rand.Range(0f, 0.1f)), 0.75f);

        // 6. Pain sound.
        LastPainSound = null;
        if (now > gotHitTimer)
        {
            var walker = FPSWalkerComponent;
            if (walker.IsPresent() && walker.holdingBreath)
            {
                if (painDrown != null && otherfx.IsPresent()) otherfx.PlayOnce(painDrown, 1f);
                LastPainSound = painDrown;
            }
            else if (!blockState && painBig != null && painLittle != null && otherfx.IsPresent())
            {
                LastPainSound = damage > 30f || hitPoints < 40f ? painBig : painLittle;
                otherfx.PlayOnce(LastPainSound, 0.75f);
            }
            gotHitTimer = now + Rand.Range(0.5f, 0.75f);
        }

        // 7. Screen kick in first person. A kick amount of 0 or less means no kick (it is a divisor).
        bool thirdPerson = CameraControlComponent.IsPresent() && CameraControlComponent.thirdPersonActive;
        if (!thirdPerson && mainCamTransform != null && painScreenKickAmt > 0f && damage > 0f)
        {
            float fraction = damage / (painScreenKickAmt * 10f);
            if (blockState) fraction = 0.025f;
            else if (zoomed && weapon.IsPresent() && !weapon.zoomIsBlock) fraction /= 3f;
            fraction = Math.Clamp(fraction, 0f, 0.15f);
            var kick = Rotation.FromEuler(-Rand.Range(4f, 10f), Rand.Range(-8f, 8f), 0f);
            var local = mainCamTransform.LocalRotation;
            mainCamTransform.LocalRotation = Rotation.Slerp(local, local * kick, fraction);
        }

        // 8. A hit may end the block.
        if (blockState && weapon.IsPresent())
        {
            if (weapon.hitCancelsBlock) zoomed = false;
            else blockState = false;
        }

        // 9. The death message goes to every component of the player.
        if (hitPoints < 1f) Object.Message("Die");
    }

    /// <summary>The player's own part of the death message.</summary>
    public void Die()
    {
        var progress = Progress.Current;
        if (progress.GrenadeTutorial == 0) progress.GrenadeTutorial = 1;
        if (progress.MedkitTutorial == 0) progress.MedkitTutorial = 1;

        bulletTimeActive = false;
        var walker = FPSWalkerComponent;
        var clip = walker.IsPresent() && walker.drowning ? dieDrown : die;
        if (clip != null && otherfx.IsPresent()) otherfx.PlayOnce(clip, 1f);

        if (walker.IsPresent())
        {
            walker.inputX = 0f;
            walker.inputY = 0f;
            walker.cancelSprint = true;
        }
        // Stopping the level fade half-way would leave the screen dark for the rest of the mission: take it away.
        if (levelLoadFadeRef.IsPresent()) levelLoadFadeRef.StopFade();
        ApplyCursor();
    }

    /// <summary>
    /// Adds hit points up to <see cref="maximumHitPoints"/>. Nothing while dead. A negative amount counts only from
    /// hunger and thirst; a heal never hurts.
    /// </summary>
    public void HealPlayer(float healAmt, bool isHungryThirsty = false)
    {
        if (hitPoints < 1f || float.IsNaN(healAmt)) return;
        if (healAmt < 0f && !isHungryThirsty) return;
        hitPoints = healAmt < 0f ? hitPoints + healAmt : Math.Min(hitPoints + healAmt, maximumHitPoints);
        RefreshHealthTexts();
    }

    /// <summary>Stamps a confirmed hit for the hit marker.</summary>
    public void UpdateHitTime()
    {
        hitTime = (float)Time.Now;
        hitMarkerState = false;
    }

    /// <summary>Slow motion for <paramref name="duration"/> s of scaled time; ignored while already active.</summary>
    public void ActivateBulletTime(float duration)
    {
        if (bulletTimeActive) return;
        if (!Object.ActiveInScene || IsDestroyed) return;
        StartRoutine(BulletTimeRoutine(duration));
    }

    IEnumerator BulletTimeRoutine(float duration)
    {
        bulletTimeActive = true;
        float start = (float)Time.Now;
        while ((float)Time.Now - start < duration) yield return new WaitSeconds(0.1f);
        bulletTimeActive = false;
    }

    public void UpdateHunger(float amount)
    {
        if (hitPoints < 1f || float.IsNaN(amount)) return;
        hungerPoints = Math.Clamp(hungerPoints + amount, 0f, maxHungerPoints);
        RefreshHungerTexts();
    }

    public void UpdateThirst(float amount)
    {
        if (hitPoints < 1f || float.IsNaN(amount)) return;
        thirstPoints = Math.Clamp(thirstPoints + amount, 0f, maxThirstPoints);
        RefreshThirstTexts();
    }

    /// <summary>Has no effect in this game; the in-scene menu calls it.</summary>
    public void RestartMap() { }

    void StartPainFade(Colour colour, float length)
    {
        if (!painFadeObj.IsPresent() || !painFadeComponent.IsPresent()) return;
        painFadeObj.SetActive(true);
        if (_painRoutine != null) painFadeComponent.StopRoutine(_painRoutine);
        _painRoutine = painFadeComponent.StartRoutine(nameof(PainFade.FadeIn), (colour, length));
    }

    void EmitBlockParticles()
    {
        if (!blockParticleSys.IsPresent() || mainCamTransform == null) return;
        blockParticleSys.Transform.Position = mainCamTransform.Position + mainCamTransform.Forward * blockParticlesPos;
        blockParticleSys.Emit(8);
    }

    /// <summary>The framework health texts and the health text's warning colour (also after a revive sets the hit points).</summary>
    internal void RefreshHealthTexts()
    {
        float shown = MathF.Round(hitPoints, MidpointRounding.ToEven);
        if (HealthText.IsPresent()) HealthText.healthGui = shown;
        if (HealthText2.IsPresent()) HealthText2.healthGui = shown;
        if (!healthUiText.IsPresent()) return;
        if (!_healthTextColourTaken)
        {
            _healthTextColour = healthUiText.Colour;
            _healthTextColourTaken = true;
        }
        healthUiText.Colour = hitPoints <= 25f ? HealthLowColour : hitPoints <= 40f ? HealthWarnColour : _healthTextColour;
    }

    void RefreshHungerTexts()
    {
        if (HungerText.IsPresent()) HungerText.hungerGui = hungerPoints;
        if (HungerText2.IsPresent()) HungerText2.hungerGui = hungerPoints;
    }

    void RefreshThirstTexts()
    {
        if (ThirstText.IsPresent()) ThirstText.thirstGui = thirstPoints;
        if (ThirstText2.IsPresent()) ThirstText2.thirstGui = thirstPoints;
    }
}

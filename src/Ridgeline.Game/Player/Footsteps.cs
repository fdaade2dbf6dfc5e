using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Player;

/// <summary>
/// Surface sounds of the player's steps. The walker notes the ground's tag each physics step; <see cref="FootstepSfx"/>
/// plays one step (the camera bob calls it once per step).
/// </summary>
public class Footsteps : Behaviour
{
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;

    /// <summary>Set while the ground is the active terrain; there is no terrain here, so it stays clear.</summary>
    public bool onTerrain;
    /// <summary>The tag of the ground under the player.</summary>
    public string materialType = "Untagged";

    public List<SoundClip> proneSteps = new();
    public float proneStepVol = 0.5f;
    public List<SoundClip> climbSounds = new();
    public float climbSoundVol = 0.6f;
    public List<SoundClip> waterSounds = new();
    public float waterSoundVol = 0.6f;

    public List<SoundClip> dirtSteps = new();
    public float dirtStepVol = 0.6f;
    public int[] dirtTextures = { 0, 0, 0 };
    public List<SoundClip> stoneSteps = new();
    public float stoneStepVol = 0.6f;
    public int[] stoneTextures = { 1, 1, 1 };
    public List<SoundClip> grassSteps = new();
    public float grassStepVol = 0.5f;
    public int[] grassTextures = { 2, 2, 2 };
    public List<SoundClip> gravelSteps = new();
    public float gravelStepVol = 0.6f;
    public int[] gravelTextures = { 3, 3, 3 };
    public List<SoundClip> sandSteps = new();
    public float sandStepVol = 0.5f;
    public int[] sandTextures = { 4, 4, 4 };
    public List<SoundClip> woodSteps = new();
    public float woodStepVol = 0.6f;
    public List<SoundClip> metalSteps = new();
    public float metalStepVol = 0.6f;
    public List<SoundClip> defaultSteps = new();
    public float defaultStepVol = 0.6f;

    public SoundClip? waterLand;
    public SoundClip? dirtLand;
    public SoundClip? woodLand;
    public SoundClip? metalLand;
    public SoundClip? stoneLand;
    public List<SoundClip> foliageRustles = new();
    public float foliageRustleVol = 0.5f;

    public SoundSource? aSource;
    /// <summary>The clip of the last step, and its volume: an empty ground set repeats it.</summary>
    public SoundClip? lastClip;
    public float lastVolume;
    /// <summary>How many steps have sounded (for the camera and tests).</summary>
    public int stepsPlayed;

    protected override void OnCreate()
    {
        var player = World.Find("FPS Player");
        if (player.IsPresent())
        {
            FPSWalkerComponent = player.Get<FPSRigidBodyWalker>();
            FPSPlayerComponent = player.Get<FPSPlayer>();
            InputComponent = player.Get<InputControl>();
        }
        aSource = Object.Add<SoundSource>();
        aSource.PositionalBlend = 0f;
        aSource.PlayOnEnable = false;
    }

    /// <summary>Plays one step for the surface under the player, or nothing when standing still or dead.</summary>
    public void FootstepSfx()
    {
        var walker = FPSWalkerComponent;
        var input = InputComponent;
        if (!walker.IsPresent() || !input.IsPresent()) return;
        if (FPSPlayerComponent.IsPresent() && !(FPSPlayerComponent.hitPoints > 1f)) return;
        if (input.moveX == 0f && input.moveY == 0f) return;

        if (walker.prone)
        {
            PlayFrom(proneSteps, proneStepVol, repeatIfEmpty: false);
            return;
        }
        if (walker.climbing)
        {
            if (!walker.noClimbingSfx) PlayFrom(climbSounds, climbSoundVol, repeatIfEmpty: false);
            return;
        }
        if (walker.inWater)
        {
            PlayFrom(waterSounds, walker.holdingBreath ? waterSoundVol * 0.5f : waterSoundVol, repeatIfEmpty: false);
            return;
        }
        if (!walker.grounded || Time.Now - walker.landStartTime <= 0.3) return;

        // No terrain exists here, so every ground picks its set by tag.
        var (set, vol) = SetForTag(materialType);
        PlayFrom(set, vol, repeatIfEmpty: true);
    }

    /// <summary>The clip set and volume for a ground tag; unknown tags take the default set.</summary>
    public (List<SoundClip> set, float volume) SetForTag(string? tag) => tag switch
    {
        "Grass" => (grassSteps, grassStepVol),
        "Stone" => (stoneSteps, stoneStepVol),
        "Gravel" => (gravelSteps, gravelStepVol),
        "Sand" => (sandSteps, sandStepVol),
        "Wood" => (woodSteps, woodStepVol),
        "Metal" => (metalSteps, metalStepVol),
        "Dirt" => (dirtSteps, dirtStepVol),
        _ => (defaultSteps, defaultStepVol),
    };

    void PlayFrom(List<SoundClip>? set, float volume, bool repeatIfEmpty)
    {
        SoundClip? clip = null;
        if (set != null && set.Count > 0) clip = set[World.Random.Range(0, set.Count)];
        else if (repeatIfEmpty) { clip = lastClip; volume = lastVolume; }
        // An empty set, or no step yet to repeat, is silent rather than an error.
        if (clip == null || !aSource.IsPresent()) return;
        lastClip = clip;
        lastVolume = volume;
        stepsPlayed++;
        aSource.PlayOnce(clip, volume);
    }
}

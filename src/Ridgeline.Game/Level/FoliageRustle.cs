/*
 * Gives each plant its own positional sound source at start and, on entry, plays a random clip
 * from the Footsteps component found on the main camera's parent.
 */
using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Level;

/// <summary>Vegetation that rustles when the player or a character walks into it, with the player's foliage sounds.</summary>
public class FoliageRustle : Behaviour
{
    public SoundSource? rustleFx;
    public Footsteps? FootstepsComponent;

    protected override void OnStart()
    {
        FootstepsComponent = Camera.Main?.Transform.Parent?.Object.Get<Footsteps>();
        rustleFx = Object.Add<SoundSource>();
        rustleFx.PositionalBlend = 1f;
        // Copied once, so a later change to foliageRustleVol does not reach this plant; without
        // Footsteps the volume is 1.
        rustleFx.Volume = FootstepsComponent.IsPresent() ? FootstepsComponent.foliageRustleVol : 1f;
        rustleFx.Pitch = 1f;
        rustleFx.MaxDistance = 10f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.Object.Layer;
        if (layer != GameLayers.Player && layer != GameLayers.Character) return;
        var clips = FootstepsComponent?.foliageRustles;
        // Stays silent if the source is not there yet, or if Footsteps or its clips are missing.
        // There is no wait between rustles, so each entry plays one.
        if (!rustleFx.IsPresent() || clips == null || clips.Count == 0) return;
        rustleFx.Clip = clips[World.Random.Range(0, clips.Count)];
        rustleFx.PlayOnce(rustleFx.Clip, 1f);
    }
}

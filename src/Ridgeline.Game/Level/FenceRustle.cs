using Ridgeline.Game.Common;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Game.Level;

/// <summary>A fence that rattles when the player or a character brushes it, at most once a second.</summary>
public class FenceRustle : Behaviour
{
    public SoundClip?[] fenceRustles = Array.Empty<SoundClip?>();
    public float rustleVol = 1f;
    // Far in the past, so the first touch always rattles.
    public float lastRustleTime = -10f;

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.Object.Layer;
        if (layer != GameLayers.Player && layer != GameLayers.Character) return;
        float now = (float)Time.Now;
        if (now - lastRustleTime <= 1f || fenceRustles.Length == 0) return;
        PlayAudioAtPos.PlayClipAt(fenceRustles[World.Random.Range(0, fenceRustles.Length)], Transform.Position, rustleVol, 1f, 1f, 1f, 500f);
        lastRustleTime = now;
    }
}

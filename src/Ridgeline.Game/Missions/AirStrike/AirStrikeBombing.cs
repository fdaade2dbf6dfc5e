using System.Numerics;
using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The look of one air strike: a bomb falls onto each of the first characters it finds, following it as it moves,
/// and bursts in the player's explosion effect when the strike's damage lands. It hurts nobody itself.
/// </summary>
public class AirStrikeBombing : Behaviour
{
    public List<SceneObject> Bombs = new();
    public float DropHeight = 40f;
    /// <summary>Seconds from the press to the bursts: the strike's own delay before its damage.</summary>
    public float BlastDelay = SpawnAirStrike.StrikeDelay;
    /// <summary>Seconds the strike object stays after it was created.</summary>
    public float Lifetime = 5f;
    public SoundSource? BlastSound;

    readonly List<CharacterDamage> _found = new();
    readonly List<Transform?> _aims = new();
    float _elapsed;
    bool _burst;

    protected override void OnStart()
    {
        _elapsed = 0f;
        _burst = false;
        World.FindAll(false, _found);
        _aims.Clear();
        for (int i = 0, b = 0; i < Bombs.Count; i++)
        {
            var bomb = Bombs[i];
            Transform? aim = null;
            if (bomb.IsPresent())
            {
                while (b < _found.Count && _found[b].IsDead) b++;
                if (b < _found.Count) aim = _found[b++].Transform;
                bomb.SetActive(aim != null);
            }
            _aims.Add(aim);
        }
        _found.Clear();
        Place(0f);
        CallLater(nameof(Remove), Lifetime);
    }

    protected override void OnUpdate()
    {
        if (_burst) return;
        _elapsed += Time.Delta;
        if (_elapsed < BlastDelay)
        {
            Place(_elapsed / BlastDelay);
            return;
        }
        _burst = true;
        var effects = World.FindFirst<WeaponEffects>();
        for (int i = 0; i < _aims.Count; i++)
        {
            var bomb = Bombs[i];
            if (!bomb.IsPresent() || !bomb.ActiveSelf) continue;
            if (effects.IsPresent()) effects.ExplosionEffect(bomb.Transform.Position);
            bomb.SetActive(false);
        }
        if (BlastSound.IsPresent()) BlastSound.Play();
    }

    // Falling under gravity's shape: slow at the top, fastest at the ground.
    void Place(float t)
    {
        for (int i = 0; i < _aims.Count; i++)
        {
            var aim = _aims[i];
            var bomb = Bombs[i];
            if (!bomb.IsPresent() || !bomb.ActiveSelf) continue;
            if (!aim.IsPresent()) { bomb.SetActive(false); continue; }
            Vector3 ground = aim.Position;
            bomb.Transform.Position = ground + new Vector3(0f, DropHeight * (1f - t * t), 0f);
        }
    }

    public void Remove() => World.Destroy(Object);
}

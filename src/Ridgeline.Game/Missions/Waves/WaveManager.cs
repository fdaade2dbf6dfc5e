using Ridgeline.Game.Characters;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The wave game type: a warm-up, then a wave of enemies let in one by one from the spawn points to hunt the player;
/// when the last of them dies the wave is complete and, after a pause, the next warm-up begins. Each wave brings
/// more enemies than the one before. The player's wave and warm-up lines show what it holds.
/// </summary>
public class WaveManager : Behaviour
{
    /// <summary>The soldiers a wave is made of, one drawn at random for each enemy.</summary>
    public Template[] EnemiesObjects = Array.Empty<Template>();
    /// <summary>Where the enemies come in, taken in turn.</summary>
    public SceneObject[] spawnPoints = Array.Empty<SceneObject>();
    public float warmupTime = 10f;
    /// <summary>How long "WAVE COMPLETE" stays before the next warm-up.</summary>
    public float completeTime = 4f;
    /// <summary>Seconds between two enemies of a wave coming in.</summary>
    public float spawnInterval = 1f;
    public int firstWaveEnemies = 2;
    public int enemiesAddedPerWave = 1;
    /// <summary>Parts of the level switched off while the waves run, such as a reserve that would bring in soldiers the waves do not count.</summary>
    public SceneObject[] offDuringWaves = Array.Empty<SceneObject>();

    // Where the wave stands; the HUD lines are given these every frame.
    public int waveNumber;
    public int enemiesRemaining;
    public int enemiesToSpawn;
    public float warmup;
    public bool waveBegins;
    public bool waveComplete;

    float _timer;
    int _nextPoint;
    bool _unusable;
    bool _warnedNoHealth;
    Action? _enemyDied;
    readonly WaveText?[] _waveTexts = new WaveText?[2];
    readonly WarmupText?[] _warmupTexts = new WarmupText?[2];

    /// <summary>The number of enemies in wave <paramref name="wave"/> (the first is 1).</summary>
    public int EnemiesInWave(int wave) => Math.Max(1, firstWaveEnemies + (wave - 1) * enemiesAddedPerWave);

    protected override void OnStart()
    {
        _enemyDied = OnEnemyDied;
        var player = World.FindFirst<FPSPlayer>();
        if (player.IsPresent())
        {
            _waveTexts[0] = player.waveUiObj.IsPresent() ? player.waveUiObj.Get<WaveText>() : null;
            _waveTexts[1] = player.waveUiObjShadow.IsPresent() ? player.waveUiObjShadow.Get<WaveText>() : null;
            _warmupTexts[0] = player.warmupUiObj.IsPresent() ? player.warmupUiObj.Get<WarmupText>() : null;
            _warmupTexts[1] = player.warmupUiObjShadow.IsPresent() ? player.warmupUiObjShadow.Get<WarmupText>() : null;
        }

        string? problem = !HasPresent(spawnPoints) ? "no spawn points"
            : !HasTemplate(EnemiesObjects) ? "no enemy templates"
            : null;
        if (problem != null)
        {
            // Scene data the wave cannot run on: say so once and stay still.
            Log.Warning($"WaveManager '{Object.Name}': {problem}; no waves come.");
            _unusable = true;
            return;
        }
        foreach (var o in offDuringWaves) if (o.IsPresent()) o.SetActive(false);
        BeginWarmup();
    }

    protected override void OnUpdate()
    {
        if (_unusable) return;
        float dt = Time.Delta;
        if (waveBegins)
        {
            if (enemiesToSpawn > 0 && (_timer -= dt) <= 0f)
            {
                SpawnOne();
                _timer = spawnInterval;
            }
            if (enemiesRemaining <= 0) Complete();
        }
        else if (waveComplete)
        {
            if ((_timer -= dt) <= 0f) BeginWarmup();
        }
        else
        {
            warmup = Math.Max(0f, warmup - dt);
            if (warmup <= 0f) BeginWave();
        }
        WriteHud(false);
    }

    void BeginWarmup()
    {
        waveComplete = false;
        waveBegins = false;
        warmup = warmupTime;
        WriteHud(true);
    }

    void BeginWave()
    {
        waveNumber++;
        enemiesRemaining = enemiesToSpawn = EnemiesInWave(waveNumber);
        waveBegins = true;
        _timer = 0f;
        WriteHud(true);
    }

    void Complete()
    {
        waveBegins = false;
        waveComplete = true;
        _timer = completeTime;
        WriteHud(true);
    }

    void SpawnOne()
    {
        enemiesToSpawn--;
        var point = NextPoint();
        var template = EnemiesObjects[Rand.Range(0, EnemiesObjects.Length)] ?? FirstTemplate(EnemiesObjects)!;
        var copy = template.Instantiate(World, point.Transform.Position, point.Transform.Rotation);
        var ai = copy.Get<AI>();
        if (ai.IsPresent()) ai.huntPlayer = true;
        var health = copy.Get<CharacterDamage>();
        if (health.IsPresent())
        {
            health.onDie.AddListener(_enemyDied!);
            return;
        }
        // Nothing could kill it, so it would hold the wave open for ever: it does not count.
        if (!_warnedNoHealth) Log.Warning($"WaveManager '{Object.Name}': template '{template.Name}' has no CharacterDamage; its soldiers do not count.");
        _warnedNoHealth = true;
        enemiesRemaining--;
    }

    void OnEnemyDied()
    {
        if (enemiesRemaining > 0) enemiesRemaining--;
    }

    SceneObject NextPoint()
    {
        for (int i = 0; i < spawnPoints.Length; i++)
        {
            var p = spawnPoints[(_nextPoint + i) % spawnPoints.Length];
            if (!p.IsPresent()) continue;
            _nextPoint = (_nextPoint + i + 1) % spawnPoints.Length;
            return p;
        }
        // Every point gone since the start: the wave's own object stands in.
        return Object;
    }

    // The lines rewrite only when a value moves; a change of phase makes the warm-up line write its new words.
    void WriteHud(bool phaseChanged)
    {
        foreach (var w in _waveTexts)
        {
            if (!w.IsPresent()) continue;
            w.waveGui = waveNumber;
            w.waveGui2 = enemiesRemaining;
        }
        foreach (var w in _warmupTexts)
        {
            if (!w.IsPresent()) continue;
            // Whole seconds, counting down to 1: the line then changes once a second rather than every frame.
            w.warmupGui = MathF.Ceiling(warmup);
            w.waveBegins = waveBegins;
            w.waveComplete = waveComplete;
            if (phaseChanged) w.oldWarmup = -512f;
        }
    }

    static bool HasPresent(SceneObject[] points)
    {
        foreach (var p in points) if (p.IsPresent()) return true;
        return false;
    }

    static bool HasTemplate(Template[] templates) => FirstTemplate(templates) != null;

    static Template? FirstTemplate(Template[] templates)
    {
        foreach (var t in templates) if (t != null) return t;
        return null;
    }
}

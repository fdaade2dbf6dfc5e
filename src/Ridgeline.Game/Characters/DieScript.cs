using Ridgeline.Game.Common;
using Ridgeline.Game.Missions;
using Ridgeline.Platform.Audio;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Characters;

/// <summary>
/// A tactical agent's death hook, called by its health before anything else: for an enemy the kill, the lifetime
/// total, a replacement and a drop; for every agent the death sound and the body's removal. Acts once.
/// </summary>
public partial class DieScript : Behaviour
{
    public SceneObject[] Droppage = Array.Empty<SceneObject>();
    public SceneObject? AnimatedObject;
    public int EnemyNumberToBeOn;
    public bool flag = true;
    public int Val;
    /// <summary>The agent's off-screen marker, removed at the death.</summary>
    public Component? IndicatorScr;
    public SceneObject? WolfParticle;
    /// <summary>Raised once, at the first death call.</summary>
    public BoundEvent onDie = new();

    public void DieFunction()
    {
        if (flag)
        {
            var scripts = World.Find("Scripts");
            var counter = scripts.IsPresent() ? scripts.Get<EnemyCounter>() : null;
            bool enemy = !Object.HasTag("Helper");
            if (enemy)
            {
                var replacer = scripts.IsPresent() ? scripts.Get<CreateNewEnemyForPlayer>() : null;
                if (replacer.IsPresent())
                {
                    replacer.InstantiateEnemy(0);
                    replacer.flag = true;
                }
                if (counter.IsPresent()) counter.KilledEnemies++;
                Progress.Current.AddKill();
                if (IndicatorScr.IsPresent()) World.Destroy(IndicatorScr);
                if (WolfParticle.IsPresent()) WolfParticle.SetActive(true);
            }

            var stat = scripts.IsPresent() ? scripts.Get<GameStat>() : null;
            Val = ChooseDrop(Droppage.Length, stat.IsPresent() ? stat.SelectedLevel : 0);
            bool last = counter.IsPresent() && counter.KilledEnemies == counter.TotalEnemies;
            if (!last && enemy) Release(Val, detach: false);

            if (AnimatedObject.IsPresent())
            {
                var sound = AnimatedObject.Get<SoundSource>();
                if (sound != null) sound.Enabled = true;
                var removal = AnimatedObject.Get<DestroyAfterSomeTime>();
                if (removal != null) removal.Enabled = true;
            }
            flag = false;
            onDie.Invoke();
        }
        RaiseWaveEvent();
    }

    /// <summary>The drop of a soldier that counts its own death: one of <see cref="Droppage"/>, as at an agent's death.</summary>
    public void DropItem()
    {
        var scripts = World.Find("Scripts");
        var stat = scripts.IsPresent() ? scripts.Get<GameStat>() : null;
        Val = ChooseDrop(Droppage.Length, stat.IsPresent() ? stat.SelectedLevel : 0, DropDraws.GetValue(World, DrawsFor));
        // The soldier's body is replaced or taken away whole: the drop lets go of it to stay.
        Release(Val, detach: true);
    }

    // An agent the scene gave no drops leaves nothing behind rather than reading past its list.
    void Release(int index, bool detach)
    {
        if ((uint)index >= (uint)Droppage.Length || !Droppage[index].IsPresent()) return;
        var drop = Droppage[index];
        if (detach) drop.Transform.SetParent(null, keepWorldPose: true);
        drop.SetActive(true);
    }

    /// <summary>
    /// The drop index for <paramref name="count"/> drops: odd levels draw from the upper half, even ones from the
    /// lower half; an empty half gives its lower end.
    /// </summary>
    public static int ChooseDrop(int count, int level) => ChooseDrop(count, level, Rand.Source);

    static int ChooseDrop(int count, int level, RandomSource random)
    {
        int half = count / 2;
        return level % 2 != 0 ? random.Range(half, count) : random.Range(0, half);
    }

    // The soldiers' drops draw from a source of their own, seeded from the world's seed: a level's soldiers move and
    // aim the same whatever they leave, and a seeded run still repeats.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, RandomSource> DropDraws = new();
    static RandomSource DrawsFor(World world) => new(unchecked(world.Seed * 7919 + 17));

    /// <summary>The survival wave's death event, on every call; the survival mode fills it in.</summary>
    partial void RaiseWaveEvent();
}

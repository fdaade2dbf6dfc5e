/*
 * These tests pin down the effect pool: each registry entry owns a ring of copies, and spawning
 * hands them out in turn, taking the oldest back when all are out. The first group drives
 * SpawnPooledObj and RecyclePooledObj directly and checks order, pose, parent and what happens to
 * destroyed copies. The second group goes through PlayAudioAtPos.PlayClipAt, which borrows an
 * emitter from entry 0 and depends on the static PelmarObjectPool.instance. Each test builds its
 * own EffectsFixture and steps it once before reading copies, because the pool is only looked at
 * after that first step.
 */
using System.Numerics;
using Ridgeline.Game.Player;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Game.Tests.Player.Effects;

public class PoolTests
{
    [Fact]
    public void At_start_every_entry_gets_its_inactive_copies_under_the_pool_and_an_entry_without_template_none()
    {
        // The three sizes differ, so an entry filled with another entry's count would fail its own
        // assertion.
        using var fx = new EffectsFixture(soundCopies: 4, markCopies: 3, shellCopies: 10);
        fx.Step();

        Assert.Same(fx.Pool, PelmarObjectPool.instance);
        Assert.Equal(4, fx.Copies(EffectsFixture.Sound).Count);
        Assert.Equal(3, fx.Copies(EffectsFixture.DirtMark).Count);
        Assert.Equal(10, fx.Copies(EffectsFixture.Shells).Count);
        Assert.Empty(fx.Copies(EffectsFixture.Empty));
        foreach (var entry in fx.Pool.objRegistry)
            foreach (var copy in entry.pooledObjs)
            {
                Assert.False(copy.ActiveSelf);
                // Parenting under the pool is the resting state that recycling restores, so a copy
                // found elsewhere is one that has been lent out.
                Assert.Same(fx.Pool.Transform, copy.Transform.Parent);
            }
        // Nothing to hand out from an entry without copies, nor from an index the registry does not have.
        Assert.Null(fx.Pool.SpawnPooledObj(EffectsFixture.Empty, Vector3.Zero, Quaternion.Identity));
        Assert.Null(fx.Pool.SpawnPooledObj(42, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Spawns_go_round_the_copies_in_order_moving_the_oldest_when_all_are_out(int size)
    {
        // A size of 1 is the tightest ring: the same copy has to be handed out again on every
        // spawn, even though it is still active.
        using var fx = new EffectsFixture(markCopies: size);
        fx.Step();
        var copies = fx.Copies(EffectsFixture.DirtMark);

        // The count goes twice round the ring plus one. With size 3 there are seven spawns that
        // return copies 0, 1, 2, 0, 1, 2, 0, so the second and third laps take back copies that
        // were never recycled.
        for (int i = 0; i < 2 * size + 1; i++)
        {
            // Position and rotation change with every spawn, so a copy taken back with its old
            // pose would be caught.
            var at = new Vector3(i, 2, 0);
            var rot = Quaternion.CreateFromAxisAngle(VectorX.Up, i * 0.1f);
            var got = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, at, rot);
            Assert.Same(copies[i % size], got);
            Assert.True(got!.ActiveSelf);
            Assert.Equal(at, got.Transform.Position);
            // The rotation is compared by dot product, which is 1 for equal unit quaternions, so
            // small rounding errors are tolerated where exact equality would fail.
            Assert.True(Quaternion.Dot(rot, got.Transform.Rotation) > 0.9999f);
        }
        // The index is stored already wrapped: 7 % 3 leaves it at 1 for size 3, and 3 % 1 leaves
        // it at 0 for size 1.
        Assert.Equal((2 * size + 1) % size, fx.Pool.objRegistry[EffectsFixture.DirtMark].nextActive);
    }

    [Fact]
    public void A_recycled_copy_goes_home_inactive_and_the_ring_does_not_rewind()
    {
        using var fx = new EffectsFixture(markCopies: 3);
        fx.Step();
        var copies = fx.Copies(EffectsFixture.DirtMark);
        var wall = fx.World.CreateObject("Wall");

        var first = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.One, Quaternion.Identity)!;
        // The copy is moved off the pool first; otherwise the parent check after recycling would
        // pass even if nothing were moved back.
        first.Transform.SetParent(wall.Transform);
        Assert.Same(first, fx.Pool.RecyclePooledObj(EffectsFixture.DirtMark, first));

        Assert.False(first.ActiveSelf);
        Assert.Same(fx.Pool.Transform, first.Transform.Parent);
        // Copy 0 is free again, but the turn stays with copy 1. Recycling only puts an object away
        // and does not change the spawn order.
        Assert.Same(copies[1], fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.Zero, Quaternion.Identity));

        // A taken-back copy still in use keeps the parent its client gave it.
        var second = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(copies[2], second);
        var other = fx.World.CreateObject("Other");
        copies[1].Transform.SetParent(other.Transform);
        // This spawn uses up copy 0's turn, so that the next one reaches copy 1, which is still
        // active under "Other".
        fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.Zero, Quaternion.Identity);
        var again = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(copies[1], again);
        // Compare with recycling above, which does reset the parent. Code that attaches a spawned
        // copy to something has to set the parent itself, since a reused copy may still hang under
        // the previous one.
        Assert.Same(other.Transform, again!.Transform.Parent);
    }

    [Fact]
    public void A_copy_destroyed_with_the_body_it_rode_on_is_replaced_by_a_fresh_copy_at_its_place_in_the_ring()
    {
        using var fx = new EffectsFixture(markCopies: 2);
        fx.Step();
        var body = fx.World.CreateObject("Soldier");
        var lent = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.Zero, Quaternion.Identity)!;
        lent.Transform.SetParent(body.Transform);
        fx.World.Destroy(body);
        // Destruction takes effect during the step, and the lent copy goes with its parent because
        // it is a child of the body.
        fx.Step();
        Assert.True(lent.IsDestroyed);

        // Recycling what is gone is ignored.
        Assert.Same(lent, fx.Pool.RecyclePooledObj(EffectsFixture.DirtMark, lent));

        // The ring stands at index 1 after the first spawn, so this call hands out the surviving
        // copy. Only the next call wraps round to index 0, where the destroyed copy was.
        fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.Zero, Quaternion.Identity);
        var fresh = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.NotNull(fresh);
        Assert.NotSame(lent, fresh);
        Assert.True(fresh!.IsPresent() && fresh.ActiveInScene);
        // The replacement is written into the registry list at the same index, so the ring keeps
        // its length and order and later laps find a live object there.
        Assert.Same(fresh, fx.Copies(EffectsFixture.DirtMark)[0]);
        Assert.Equal(2, fx.Copies(EffectsFixture.DirtMark).Count);
        Assert.Equal(new Vector3(1, 2, 3), fresh.Transform.Position);
        // The child proves that the replacement has contents of its own and is not just a bare
        // object.
        Assert.NotNull(fresh.Transform.Find("Decal"));
    }

    [Fact]
    public void A_copy_left_under_a_body_that_is_being_destroyed_this_frame_is_brought_home_before_reuse()
    {
        // With a single copy the second spawn has no choice but to reuse the one under the doomed
        // body.
        using var fx = new EffectsFixture(markCopies: 1);
        fx.Step();
        var body = fx.World.CreateObject("Crate");
        var mark = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.Zero, Quaternion.Identity)!;
        mark.Transform.SetParent(body.Transform);

        // No step runs between this call and the spawn, so the body is marked for destruction
        // while its children still exist. Had the copy stayed under it, the step below would have
        // destroyed both.
        fx.World.Destroy(body);
        var again = fx.Pool.SpawnPooledObj(EffectsFixture.DirtMark, Vector3.One, Quaternion.Identity);
        fx.Step();

        Assert.Same(mark, again);
        Assert.True(mark.IsPresent());
        Assert.Same(fx.Pool.Transform, mark.Transform.Parent);
    }

    [Fact]
    public void Copies_of_an_entry_marked_so_never_collide_with_the_player_walker()
    {
        using var fx = new EffectsFixture(shellCopies: 2);
        // The player and its capsule are created before the first step, so they are already there
        // when the pool sets itself up.
        var player = fx.World.CreateObject("FPS Player");
        var capsule = player.Add<CapsuleCollider>();
        fx.Step();

        // The exemption is held per pair of colliders, so every copy has to be checked against the
        // capsule.
        foreach (var shell in fx.Copies(EffectsFixture.Shells))
            Assert.True(fx.World.Physics.AreContactsIgnored(shell.Get<Collider>()!, capsule));
        Assert.Same(capsule, fx.Pool.FPSWalkerCapsule);
    }

    [Fact]
    public void The_live_pool_is_the_last_one_created_and_a_destroyed_pool_is_no_longer_reached()
    {
        using var fx = new EffectsFixture();
        fx.Step();
        // The static changes as soon as the component is added; no step is needed.
        var second = fx.World.CreateObject("SecondPool").Add<PelmarObjectPool>();
        Assert.Same(second, PelmarObjectPool.instance);

        fx.World.Destroy(second.Object);
        fx.Step();
        // The static does not fall back to the fixture's first pool, although that one was not
        // destroyed. Callers therefore have to cope with having no pool, as PlayClipAt does by
        // returning null.
        Assert.False(PelmarObjectPool.instance.IsPresent());
        Assert.Null(PlayAudioAtPos.PlayClipAt(EffectsFixture.Clip("late", 0.1f), Vector3.Zero, 1f, 1f, 1f, 1f, 500f));
    }

    // ---- one-shot sounds ----

    [Fact]
    public void A_one_shot_plays_from_entry_0_where_asked_and_switches_its_emitter_off_when_the_clip_has_played()
    {
        using var fx = new EffectsFixture(soundCopies: 2);
        fx.Step();
        var clip = EffectsFixture.Clip("clink", 0.5f);

        // Volume, pitch and maximum distance get values of their own, so the assertions below
        // would notice if those arguments were mixed up.
        var source = PlayAudioAtPos.PlayClipAt(clip, new Vector3(3, 1, 2), 0.75f, 1f, 0.9f, 1f, 400f);

        Assert.NotNull(source);
        var emitter = source!.Object;
        Assert.Same(fx.Copies(EffectsFixture.Sound)[0], emitter);
        Assert.Equal(new Vector3(3, 1, 2), emitter.Transform.Position);
        Assert.Same(clip, source.Clip);
        Assert.Equal(0.75f, source.Volume);
        Assert.Equal(1f, source.PositionalBlend);
        Assert.Equal(0.9f, source.Pitch);
        Assert.Equal(1f, source.MinDistance);
        Assert.Equal(400f, source.MaxDistance);
        Assert.True(source.IsPlaying);

        // The two checks bracket the end of the clip. At 0.4 s it is still playing; by 0.6 s it is
        // over, even if the pitch of 0.9 stretches 0.5 s to about 0.56 s.
        fx.Run(0.4);
        Assert.True(emitter.ActiveSelf);
        fx.Run(0.2);
        Assert.False(emitter.ActiveSelf);
    }

    [Fact]
    public void A_one_shot_without_a_clip_plays_nothing_and_lends_no_emitter()
    {
        using var fx = new EffectsFixture(soundCopies: 2);
        fx.Step();

        Assert.Null(PlayAudioAtPos.PlayClipAt(null, Vector3.Zero, 1f, 1f, 1f, 3f, 500f));

        // The ring index has not moved, so a missing clip costs no turn: the clip is checked
        // before an emitter is taken.
        Assert.Equal(0, fx.Pool.objRegistry[EffectsFixture.Sound].nextActive);
        Assert.Equal(0, fx.Lent(EffectsFixture.Sound));
    }

    [Fact]
    public void An_emitter_taken_back_while_playing_plays_the_new_clip_to_its_end()
    {
        using var fx = new EffectsFixture(soundCopies: 1);
        fx.Step();
        var first = PlayAudioAtPos.PlayClipAt(EffectsFixture.Clip("long", 1f), Vector3.Zero, 1f, 1f, 1f, 1f, 500f)!;
        // The second clip starts at 0.6 s and so ends at 1.6 s. The checks below fall at 1.2 s,
        // after the first clip's end, and at 1.7 s, after the second's.
        fx.Run(0.6);

        var second = PlayAudioAtPos.PlayClipAt(EffectsFixture.Clip("again", 1f), Vector3.One, 1f, 1f, 1f, 1f, 500f)!;
        Assert.Same(first, second);
        Assert.Equal("again", second.Clip!.Name);

        // The first clip's timer would have ended at 1 s; the emitter lives on for the second clip.
        fx.Run(0.6);
        Assert.True(second.Object.ActiveSelf);
        fx.Run(0.5);
        Assert.False(second.Object.ActiveSelf);
    }
}

/*
 * Checks how StaticBatches gathers block renderers into groups and when a renderer drops out
 * again. Block builds the scenery, Update sorts it into Batches, and the tests read Members,
 * Contains, Revision and Generation afterwards. The first test compares the groups made from one
 * mixed yard and what a scene load does to them. The second applies one change between two Update
 * calls and compares membership before and after. Update has to run before the change, since only
 * a renderer already in a batch can leave it.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.Tests.Rendering;

public class StaticBatchesTests
{
    static readonly Colour Stone = new(0.5f, 0.5f, 0.45f);
    static readonly Colour Grass = new(0.2f, 0.6f, 0.2f);

    /// <summary>
    /// Sets no mesh, layer or tint, so blocks differ only in place, colour and parent until a test
    /// changes something else on the returned renderer.
    /// </summary>
    static MeshRenderer Block(World w, string name, Vector3 at, Colour colour, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.Position = at;
        var r = o.Add<MeshRenderer>();
        r.Colour = colour;
        return r;
    }

    [Fact]
    public void Scenery_is_grouped_by_tint_layer_and_square_leaving_out_glass_bodies_and_later_objects()
    {
        using var w = TestWorld.Create();
        w.LoadEmptyScene("Yard");
        var a = Block(w, "A", new Vector3(1, 0, 1), Stone);
        var b = Block(w, "B", new Vector3(5, 2, 3), Stone);
        // The other stone blocks stand at x 1, 3 and 5, so CellSize + 1 puts this one a square
        // further along. B is two units higher than A and still shares its group: height does not
        // split.
        var far = Block(w, "Far", new Vector3(StaticBatches.CellSize + 1, 0, 1), Stone);
        var lawn = Block(w, "Lawn", new Vector3(2, 0, 2), Grass);
        var glow = Block(w, "Glow", new Vector3(2, 0, 3), Grass);
        // Lawn has the same grass colour and joins the stone blocks, so it is the tint, not the
        // colour, that gives Glow a group of its own.
        glow.Tint = new Colour(1, 1, 0, 0.3f);
        var high = Block(w, "High", new Vector3(3, 0, 3), Stone);
        high.Object.Layer = 5;
        var glass = Block(w, "Glass", new Vector3(1, 1, 1), Stone with { A = 0.5f });
        var crate = Block(w, "Crate", new Vector3(2, 1, 2), Stone);
        crate.Object.Add<RigidBody>();
        // Lid has no body itself; it is left out because its parent Crate carries one.
        var lid = Block(w, "Lid", new Vector3(0, 0.5f, 0), Stone, crate.Transform);

        var batches = new StaticBatches();
        batches.Update(w);
        // Created between two updates of the same scene: the second Update must not take it in.
        var late = Block(w, "Late", new Vector3(1, 0, 2), Stone);
        batches.Update(w);

        // Compared in order, both groups and members. They follow creation order, which the
        // indexes 2 (Glow) and 3 (High) below rely on.
        var groups = batches.Batches.Select(g => g.Members.Select(r => r.Name).ToArray()).ToArray();
        Assert.Equal(new[] { new[] { "A", "B", "Lawn" }, new[] { "Far" }, new[] { "Glow" }, new[] { "High" } }, groups);
        Assert.Equal(glow.Tint, batches.Batches[2].Tint);
        Assert.Equal(5, batches.Batches[3].Layer);
        foreach (var loose in new[] { glass, crate, lid, late }) Assert.False(batches.Contains(loose), loose.Name);
        Assert.True(batches.Contains(a) && batches.Contains(lawn));

        // Read after the second Update, so the difference checked below can only come from the
        // scene load.
        int generation = batches.Generation;
        w.LoadEmptyScene("Next");
        batches.Update(w);
        Assert.Empty(batches.Batches);
        Assert.NotEqual(generation, batches.Generation);
    }

    /// <summary>
    /// The flag speaks of Brick alone. Other shares its batch and parent.
    /// </summary>
    [Theory]
    [InlineData("moved", true)]
    [InlineData("parent moved", true)]
    [InlineData("turned", true)]
    [InlineData("scaled", true)]
    [InlineData("colour", true)]
    [InlineData("tint", true)]
    [InlineData("unlit", true)]
    [InlineData("mesh", true)]
    [InlineData("texture scrolled", true)]
    [InlineData("layer", true)]
    [InlineData("disabled", true)]
    [InlineData("deactivated", true)]
    [InlineData("destroyed", true)]
    [InlineData("nothing", false)]
    [InlineData("same colour again", false)]
    [InlineData("other named colour", false)]
    [InlineData("sibling moved", false)]
    public void A_member_that_changes_leaves_its_batch_and_is_drawn_on_its_own(string change, bool leaves)
    {
        using var w = TestWorld.Create();
        w.LoadEmptyScene("Yard");
        var wall = w.CreateObject("Wall");
        var r = Block(w, "Brick", new Vector3(1, 0, 1), Stone, wall.Transform);
        var other = Block(w, "Other", new Vector3(2, 0, 1), Stone, wall.Transform);
        var batches = new StaticBatches();
        batches.Update(w);
        var batch = batches.Batches.Single();
        int revision = batch.Revision;
        w.Step(0.02f);

        switch (change)
        {
            case "moved": r.Transform.Position += new Vector3(0, 0.1f, 0); break;
            case "parent moved": wall.Transform.Position = new Vector3(0, 0, 3); break;
            case "turned": r.Transform.Rotate(new Vector3(0, 10, 0)); break;
            case "scaled": r.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "colour": r.SetColour(MeshRenderer.MainColourName, Grass); break;
            case "tint": r.Tint = new Colour(1, 0, 0, 0.5f); break;
            case "unlit": r.Unlit = true; break;
            case "mesh": r.Mesh = PrimitiveMesh.Sphere; break;
            case "texture scrolled": r.SetTextureOffset(MeshRenderer.MainTextureName, new Vector2(0.5f, 0f)); break;
            case "layer": r.Object.Layer = 3; break;
            case "disabled": r.Enabled = false; break;
            case "deactivated": r.Object.SetActive(false); break;
            case "destroyed": w.DestroyImmediate(r.Object); break;
            // Writes a value equal to the present one: a write that changes nothing must not cost
            // the membership.
            case "same colour again": r.Colour = Stone; break;
            case "other named colour": r.SetColour("_EmissionColor", Grass); break;
            case "sibling moved": other.Transform.Position += Vector3.UnitX; break;
        }
        batches.Update(w);

        // True when Other leaves: it moves with the wall or by itself. In "sibling moved" Brick
        // stays, yet the batch lost a member, so Revision must differ there too.
        bool gone = change == "parent moved" || change == "sibling moved";
        Assert.Equal(!leaves, batches.Contains(r));
        Assert.Equal(!leaves, batch.Members.Contains(r));
        Assert.Equal(leaves || change == "sibling moved", batch.Revision != revision);
        Assert.Equal(!gone, batches.Contains(other));

        // Once out, it stays out even when it stands still again.
        batches.Update(w);
        Assert.Equal(!leaves, batches.Contains(r));
    }
}

using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Scenes;

namespace Ridgeline.Game.Menus;

/// <summary>
/// Builds under its object a copy of one part of a template, so a gun on the weapon page is the same model the
/// player holds (the model of a slot of the player's weapons, for example "Pivot/Holder/AK/Mesh"), centred on its object.
/// </summary>
public class GunModelCopy : Behaviour
{
    public string Source = "FPSWeapons";
    public string Part = "";
    /// <summary>The layer the copy is drawn on (the page's camera draws only it).</summary>
    public int Layer = -1;

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(Part)) return;
        var template = Templates.TryGet(Source);
        if (template == null)
        {
            Log.Warning($"no template '{Source}' for the gun model on '{Object.Path}'");
            return;
        }
        SceneObject copy;
        try { copy = template.InstantiatePart(World, Part, Transform); }
        catch (ArgumentException e)
        {
            Log.Warning($"gun model on '{Object.Path}': {e.Message}");
            return;
        }
        copy.Transform.LocalPosition = Vector3.Zero; // the slot's hip offset means nothing here
        if (Layer >= 0) SetLayer(copy.Transform, Layer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.Object.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

using Ridgeline.Platform.Core;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Game.Player;

/// <summary>
/// On the decal child of a bullet-mark holder: keeps the mark opaque for <see cref="markDuration"/> seconds, fades it,
/// and gives the holder back to the pool <see cref="markDuration"/> seconds after the fade began.
/// </summary>
public sealed class FadeOutDecals : Behaviour
{
    /// <summary>When the fade begins.</summary>
    public float startTime;

    /// <summary>Seconds the mark stays opaque.</summary>
    public int markDuration = 10;

    public MeshRenderer? RendererComponent;
    public Colour tempColor;

    /// <summary>The holder: the decal's parent when it was made.</summary>
    public SceneObject? parentObj;

    public Transform? parentObjTransform;
    public Transform? myTransform;

    protected override void OnCreate()
    {
        // The decal's own renderer, or the mesh just beneath it when the decal is a scaled holder of its mesh.
        RendererComponent = Object.Get<MeshRenderer>() ?? Object.GetInChildren<MeshRenderer>(includeInactive: true);
        myTransform = Transform;
        parentObjTransform = Transform.Parent;
        parentObj = parentObjTransform?.Object;
        if (RendererComponent != null) tempColor = RendererComponent.Colour;
    }

    /// <summary>Starts a new life: opaque from now for <see cref="markDuration"/> seconds.</summary>
    public void InitializeDecal()
    {
        startTime = (float)Time.Now + markDuration;
        if (RendererComponent == null) return;
        tempColor = RendererComponent.Colour.WithAlpha(1f);
        RendererComponent.Colour = tempColor;
    }

    protected override void OnUpdate()
    {
        float now = (float)Time.Now;
        if (now > startTime)
        {
            tempColor = tempColor.WithAlpha(tempColor.A - Time.Delta);
            if (RendererComponent != null) RendererComponent.Colour = tempColor.WithAlpha(Math.Clamp(tempColor.A, 0f, 1f));
            tempColor = tempColor.WithAlpha(Math.Clamp(tempColor.A, 0f, 255f));
        }
        if (now > startTime + markDuration && parentObj.IsPresent())
        {
            var pool = PelmarObjectPool.instance;
            if (pool.IsPresent()) parentObj.Transform.SetParent(pool.myTransform ?? pool.Transform);
            parentObj.SetActive(false);
        }
    }
}

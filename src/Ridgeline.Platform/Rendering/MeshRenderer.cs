using System.Numerics;
using Ridgeline.Platform.Core;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// Draws a primitive mesh with its object's transform in a material colour. Named colour properties
/// let game code address the material like a shader would: "_Color" is the main colour, "_TintColor"
/// an additive tint (flashes, smoke); any other name is kept for whoever reads it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public const string MainColourName = "_Color";
    public const string TintColourName = "_TintColor";
    public const string MainTextureName = "_MainTex";

    Dictionary<string, Colour>? _named;
    Dictionary<string, Vector2>? _offsets;

    PrimitiveMesh _mesh = PrimitiveMesh.Box;
    Colour _colour = new(1f, 1f, 1f, 1f);
    Colour _tint = new(0f, 0f, 0f, 0f);
    bool _unlit;

    /// <summary>Goes up whenever what is drawn changes (mesh, colour, tint, unlit), so a host can keep what it built from it.</summary>
    public int Version { get; private set; }

    public PrimitiveMesh Mesh
    {
        get => _mesh;
        set { if (_mesh != value) { _mesh = value; Version++; } }
    }

    /// <summary>The material colour; an alpha below 1 draws it see-through, after the solid ones.</summary>
    public Colour Colour
    {
        get => _colour;
        set { if (_colour != value) { _colour = value; Version++; } }
    }

    /// <summary>Added to the lit colour (its alpha scales it); transparent black by default.</summary>
    public Colour Tint
    {
        get => _tint;
        set { if (_tint != value) { _tint = value; Version++; } }
    }

    /// <summary>Drawn at full colour, without lights or fog shading (muzzle flashes, glows).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; Version++; } }
    }

    /// <summary>Kept for scene data; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Sets a named colour property ("_Color" and "_TintColor" are the main colour and the tint).</summary>
    public void SetColour(string name, Colour colour)
    {
        switch (name)
        {
            case MainColourName: Colour = colour; break;
            case TintColourName: Tint = colour; break;
            default: (_named ??= new Dictionary<string, Colour>())[name] = colour; break;
        }
    }

    /// <summary>Reads a named colour property; an unknown name reads transparent black.</summary>
    public Colour GetColour(string name) => name switch
    {
        MainColourName => Colour,
        TintColourName => Tint,
        _ => _named != null && _named.TryGetValue(name, out var c) ? c : new Colour(0f, 0f, 0f, 0f),
    };

    /// <summary>True for "_Color", "_TintColor" and any name set before.</summary>
    public bool HasColour(string name) => name is MainColourName or TintColourName || (_named?.ContainsKey(name) ?? false);

    /// <summary>
    /// Texture offsets by property name ("_MainTex" and any other), for game code that scrolls them. Primitives carry
    /// no textures, so the desktop program shows the main offset as stripes on a material that has offsets.
    /// </summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        _offsets ??= new Dictionary<string, Vector2>();
        if (_offsets.TryGetValue(name, out var was) && was == offset) return;
        _offsets[name] = offset;
        Version++;
    }

    public bool HasTextureOffsets => _offsets != null;

    /// <summary>A texture offset set before, or zero.</summary>
    public Vector2 GetTextureOffset(string name) => _offsets != null && _offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;

    protected override void OnEnable() => World.RenderRegistry.Add(this);
    protected override void OnDisable() => World.RenderRegistry.Remove(this);
    protected override void OnDestroyed() => World.RenderRegistry.Remove(this);
}

/*
 * Compiles one GLSL program for lit materials and feeds its uniforms from the C# side. Each frame
 * the caller runs BeginLights, adds lights, then calls Apply to upload them; SetObject goes before
 * each object's draw. The Add methods pack lights into three parallel arrays that share one count,
 * and the fragment shader unpacks them with the same layout. When compilation fails, IsLit is
 * false and the uploads do nothing, so callers need no separate path.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>
/// The lit material shader: up to eight lights (directional, point, spot), ambient, an additive tint,
/// an unlit switch and fog. The material colour is multiplied by the vertex colour (white for a mesh without
/// colours, an object's own colour in merged scenery). Falls back to Raylib's default shader when it does not compile.
/// All positions and directions it is given are in the renderer's space.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal MAX_LIGHTS in the fragment source, which sizes the uniform arrays these values
    /// are copied into.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The attribute and matrix names are the ones Raylib binds by default, so renaming one
    /// disconnects it. The normal is transformed with w 0 so that translation does not affect it,
    /// while fragPosition keeps the model-space result of matModel for the light and fog distances.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColour;
        out vec2 fragTexCoord;
        void main()
        {
            fragColour = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Point and spot light fades as (1 - distance / range) squared: at 5 units with range 10 a
    /// quarter remains. A spot rises from zero at the cone's edge to full a quarter of the way
    /// towards cosine 1, so an edge cosine of 0.5 is full from 0.625. Normals flip on back faces so
    /// both sides are lit. Tint is added after lighting and fog is mixed last, so both reach unlit
    /// objects too. Linear fog from 10 to 50 leaves half the colour at distance 30. Alpha comes
    /// from the surface alone.
    /// </summary>
    const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColour;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec4 pattern;                  // xy main texture offset, z 1 to draw it as stripes
        uniform vec4 tint;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];     // xyz position, w kind: 0 directional, 1 point, 2 spot
        uniform vec4 lightDir[MAX_LIGHTS];     // xyz direction of travel, w cosine of the half cone
        uniform vec4 lightColour[MAX_LIGHTS];  // rgb colour times intensity, w range
        uniform int fogMode;                   // 0 off, 1 linear, 2 exponential, 3 exponential squared
        uniform vec4 fogColour;
        uniform vec3 fogParams;                // density, start, end
        out vec4 finalColor;
        void main()
        {
            vec4 surface = colDiffuse * fragColour;
            vec3 base = surface.rgb;
            // No textures here: a material with an offset shows it as stripes, so scrolling can be seen.
            if (pattern.z > 0.5) base *= 0.65 + 0.35 * step(0.5, fract(4.0 * (fragTexCoord.x + pattern.x + fragTexCoord.y + pattern.y)));
            vec3 colour = base;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    int kind = int(lightPos[i].w + 0.5);
                    vec3 l;
                    float att = 1.0;
                    if (kind == 0) l = -lightDir[i].xyz;
                    else
                    {
                        vec3 d = lightPos[i].xyz - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 0.0001);
                        float x = clamp(1.0 - dist / max(lightColour[i].w, 0.0001), 0.0, 1.0);
                        att = x * x;
                        if (kind == 2)
                        {
                            float c = dot(-l, lightDir[i].xyz);
                            att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), c);
                        }
                    }
                    float ndl = max(dot(n, l), 0.0);
                    vec3 h = normalize(l + v);
                    float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.15 * step(0.0001, ndl);
                    light += lightColour[i].rgb * (ndl + shine) * att;
                }
                colour = base * light;
            }
            colour += tint.rgb * tint.a;
            if (fogMode > 0)
            {
                float dist = length(viewPos - fragPosition);
                float clearAmount;
                if (fogMode == 1) clearAmount = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) clearAmount = exp(-fogParams.x * dist);
                else clearAmount = exp(-(fogParams.x * dist) * (fogParams.x * dist));
                colour = mix(fogColour.rgb, colour, clearAmount);
            }
            finalColor = vec4(colour, surface.a);
        }
        """;

    /// <summary>
    /// Either the program compiled here, which this object owns, or Raylib's default shader, which
    /// it only borrows.
    /// </summary>
    public Shader Shader { get; }
    public bool IsLit { get; }

    /// <summary>
    /// Filled in only when the shader compiled; otherwise they stay 0, which can be a real
    /// location, so uploads must check IsLit first.
    /// </summary>
    readonly int _tint, _pattern, _unlit, _viewPos, _ambient, _lightCount, _lightPos, _lightDir, _lightColour, _fogMode, _fogColour, _fogParams;
    /// <summary>
    /// Index i in all three arrays describes one light. The w parts carry extra data: kind in _pos,
    /// cosine of the half cone in _dir, range in _col.
    /// </summary>
    readonly Vector4[] _pos = new Vector4[MaxLights];
    readonly Vector4[] _dir = new Vector4[MaxLights];
    readonly Vector4[] _col = new Vector4[MaxLights];
    int _count;

    public LitShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib can answer a failed compile with its default shader's id instead of 0, so both
        // count as failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("the lit shader did not compile; drawing with the default shader (no lights, no fog)");
            Shader = Raylib.LoadMaterialDefault().Shader;
            IsLit = false;
            return;
        }
        // Must be set before the lookups below, because Loc reads the Shader property.
        Shader = shader;
        IsLit = true;
        _tint = Loc("tint");
        _pattern = Loc("pattern");
        _unlit = Loc("unlit");
        _viewPos = Loc("viewPos");
        _ambient = Loc("ambient");
        _lightCount = Loc("lightCount");
        _lightPos = Loc("lightPos");
        _lightDir = Loc("lightDir");
        _lightColour = Loc("lightColour");
        _fogMode = Loc("fogMode");
        _fogColour = Loc("fogColour");
        _fogParams = Loc("fogParams");
        // Locs points to a native table, so this write reaches the table Raylib uses even though
        // the property returns a copy of the struct.
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = _viewPos;
    }

    /// <summary>
    /// Gives -1 for a uniform that is missing or that the GLSL compiler removed as unused; OpenGL
    /// ignores writes to that location.
    /// </summary>
    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Resetting the count is enough: old entries stay in the arrays but are overwritten or never
    /// sent.
    /// </summary>
    public void BeginLights() => _count = 0;

    public void AddDirectional(Vector3 direction, Vector3 colour)
    {
        // Lights beyond the eighth are dropped silently, so the order of adding decides which ones
        // are drawn. Add the most important first.
        if (_count >= MaxLights) return;
        _pos[_count] = new Vector4(0, 0, 0, 0);
        // The direction is the way the light travels; the shader negates it to point towards the
        // light. It must not be zero, since normalising a zero vector gives NaN.
        _dir[_count] = new Vector4(Vector3.Normalize(direction), 0f);
        // The range is left at 0 because the shader applies no distance fade to kind 0.
        _col[_count] = new Vector4(colour, 0f);
        _count++;
    }

    public void AddPoint(Vector3 position, Vector3 colour, float range)
    {
        if (_count >= MaxLights) return;
        _pos[_count] = new Vector4(position, 1f);
        // Only a filler: the shader reads direction and cone for kinds 0 and 2, not for a point
        // light.
        _dir[_count] = new Vector4(0, -1, 0, -1f);
        _col[_count] = new Vector4(colour, range);
        _count++;
    }

    public void AddSpot(Vector3 position, Vector3 direction, Vector3 colour, float range, float fullAngleDegrees)
    {
        if (_count >= MaxLights) return;
        // Dividing by 360 instead of 180 halves the full angle while converting to radians: 60
        // degrees gives cos 30, about 0.866. The clamp keeps the half angle between 0.5 and 89.5
        // degrees, so the cosine stays below 1 and the shader's smoothstep has two distinct edges.
        float cosHalf = MathF.Cos(Math.Clamp(fullAngleDegrees, 1f, 179f) * MathF.PI / 360f);
        _pos[_count] = new Vector4(position, 2f);
        _dir[_count] = new Vector4(Vector3.Normalize(direction), cosHalf);
        _col[_count] = new Vector4(colour, range);
        _count++;
    }

    /// <summary>Sends the frame's lights, ambient, fog and eye position.</summary>
    public void Apply(Vector3 viewPos, Vector3 ambient, int fogMode, Vector4 fogColour, Vector3 fogParams)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        // Sent even when zero, because uniforms keep their values between frames and last frame's
        // lights would otherwise stay on.
        Raylib.SetShaderValue(Shader, _lightCount, _count, ShaderUniformDataType.Int);
        // With no lights the shader's loop never reads the arrays, so their upload can be skipped.
        if (_count > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightPos, _pos, ShaderUniformDataType.Vec4, _count);
            Raylib.SetShaderValueV(Shader, _lightDir, _dir, ShaderUniformDataType.Vec4, _count);
            Raylib.SetShaderValueV(Shader, _lightColour, _col, ShaderUniformDataType.Vec4, _count);
        }
        Raylib.SetShaderValue(Shader, _fogMode, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColour, fogColour, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogParams, fogParams, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// These mirror what the program currently holds, so the three uniforms must be set only
    /// through SetObject. The starting -1 can never equal 0 or 1, which forces the first upload.
    /// </summary>
    int _lastUnlit = -1;
    /// <summary>
    /// Starting values outside the normal colour and pattern range, so that the first real tint and
    /// pattern are sent.
    /// </summary>
    Vector4 _lastTint = new(-1f);
    Vector4 _lastPattern = new(-1f);

    /// <summary>Per-object switches; only sent when they change.</summary>
    public void SetObject(Vector4 tint, bool unlit, Vector4 pattern = default)
    {
        if (!IsLit) return;
        // GLSL receives the switch as an int, which the fragment shader compares with 0.
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Int);
            _lastUnlit = u;
        }
        if (tint != _lastTint)
        {
            Raylib.SetShaderValue(Shader, _tint, tint, ShaderUniformDataType.Vec4);
            _lastTint = tint;
        }
        // An omitted pattern is all zeros, so an object without stripes also clears those left by
        // the object before it.
        if (pattern != _lastPattern)
        {
            Raylib.SetShaderValue(Shader, _pattern, pattern, ShaderUniformDataType.Vec4);
            _lastPattern = pattern;
        }
    }

    public void Dispose()
    {
        // The fallback shader belongs to Raylib and other drawing still uses it, so only a program
        // compiled here is unloaded.
        if (IsLit) Raylib.UnloadShader(Shader);
    }
}

using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// The one lighting model of the world: a directional sun, sky and ground ambient, vertex colour × material colour ×
/// picture, emission and distance fog, with flags for unlit, cutout, additive and opaque materials. Grass and foliage
/// sway in the wind by their material's "_WaveAndDistance" (see <see cref="SetWave"/>).
/// Uniform locations are looked up once; per-draw values are only sent when they change.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 waveAndDistance;   // x, y: wave offsets the wind drifts; z: sway of the tips (m), 0 for none; w: wind rate
        uniform vec3 viewPosition;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef PARTS
        in vec2 vertexTexCoord2;            // x: the part the vertex belongs to
        uniform vec4 partRows[MAX_PARTS * 3]; // each part's place in the model: the three rows of an affine matrix
        uniform vec4 partColor[MAX_PARTS];
        uniform vec4 partEmission[MAX_PARTS];
        out vec3 fragEmission;
        #endif
        void main()
        {
            vec3 local = vertexPosition;
            vec3 normal = vertexNormal;
        #ifdef PARTS
            int part = int(vertexTexCoord2.x + 0.5);
            vec3 a = partRows[part * 3].xyz, b = partRows[part * 3 + 1].xyz, c = partRows[part * 3 + 2].xyz;
            local = vec3(dot(a, local), dot(b, local), dot(c, local)) + vec3(partRows[part * 3].w, partRows[part * 3 + 1].w, partRows[part * 3 + 2].w);
            // the inverse transpose up to its (positive) scale: the cofactors, signed as the part's determinant
            vec3 bc = cross(b, c);
            normal = vec3(dot(bc, normal), dot(cross(c, a), normal), dot(cross(a, b), normal)) * sign(dot(a, bc));
            fragEmission = partEmission[part].rgb;
        #endif
            fragPosition = vec3(matModel * vec4(local, 1.0));
            if (waveAndDistance.z > 0.0)
            {
                // cards run from the ground (v 0) to their tips (v 1): the tips sway, the roots stay. A slow gust
                // travels over the ground with the drifting offsets, a quicker flutter rides on it; far away it fades.
                float tip = clamp(vertexTexCoord.y, 0.0, 1.0);
                tip *= tip;
                vec3 p = fragPosition;
                float gust = sin((p.x + waveAndDistance.x) * 0.09 + (p.z - waveAndDistance.y) * 0.06);
                float flutter = sin((p.x - p.z) * 0.8 + (waveAndDistance.x - waveAndDistance.y) * 0.35);
                float fade = 1.0 - clamp((length(p - viewPosition) - 60.0) / 120.0, 0.0, 1.0);
                vec3 sway = vec3(0.8, 0.0, 0.6) * ((0.45 + 0.55 * gust) * 0.8 + flutter * 0.2) * waveAndDistance.z * tip * fade;
                local += inverse(mat3(matModel)) * sway;
                fragPosition += sway;
            }
            // the game's texture coordinates start at the bottom of the picture; pictures are stored top row first
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragNormal = mat3(matNormal) * normal;
            fragColor = vertexColor;
        #ifdef PARTS
            fragColor *= partColor[part];
        #endif
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 matFlags;      // x unlit, y cutout, z additive, w opaque
        uniform vec3 sunDirection;  // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;      // a: fog on
        uniform vec2 fogRange;      // start, end
        out vec4 finalColor;
        #ifdef PARTS
        in vec3 fragEmission;
        #endif
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (matFlags.y > 0.5 && base.a < 0.5) discard;
            vec3 rgb = base.rgb;
            if (matFlags.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                // front faces wind clockwise in the game's world, which the mirrored view shows as the back side;
                // a card lit alike from both sides carries a normal longer than 1 and keeps it
                if (gl_FrontFacing && dot(fragNormal, fragNormal) < 2.0) n = -n;
                float sun = max(dot(n, -sunDirection), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                rgb *= ambient + sunColor * sun;
            }
            rgb += emission.rgb;
        #ifdef PARTS
            rgb += fragEmission;
        #endif
            if (fogColor.a > 0.5)
            {
                float d = length(fragPosition - viewPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = matFlags.z > 0.5 ? rgb * (1.0 - f) : mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, matFlags.w > 0.5 ? 1.0 : base.a);
        }
        """;

    public Shader Shader;
    public Raylib_cs.Material Material;
    readonly int _locFlags, _locSunDir, _locSunColor, _locSky, _locGround, _locView, _locFogColor, _locFogRange, _locWave;
    Vector4 _flags = new(-1), _wave = new(-1);

    /// <param name="maxParts">above 0: the variant that draws a whole model at once, each vertex moved by its part's
    /// matrix and tinted by its part's colour and glow (see <see cref="PartBatchDrawer"/>)</param>
    public WorldShader(int maxParts = 0)
    {
        string header = maxParts > 0 ? $"#version 330\n#define PARTS\n#define MAX_PARTS {maxParts.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" : "#version 330\n";
        Shader = Rl.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the world shader did not compile");
        _locFlags = Loc("matFlags");
        _locSunDir = Loc("sunDirection"); _locSunColor = Loc("sunColor");
        _locSky = Loc("skyAmbient"); _locGround = Loc("groundAmbient");
        _locView = Loc("viewPosition"); _locFogColor = Loc("fogColor"); _locFogRange = Loc("fogRange");
        _locWave = Loc("waveAndDistance");
        // Raylib sends the material's specular colour to this location on every draw: it carries the emission.
        Shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Loc("emission");
        Material = Rl.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    int Loc(string name) => Rl.GetShaderLocation(Shader, name);

    /// <summary>Scene-wide values, once per camera.</summary>
    public void SetScene(Rendering.RenderSettings r, Vector3 viewPos)
    {
        var sd = r.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(r.sunDirection) : -Vector3.UnitY;
        Set(_locSunDir, sd);
        Set(_locSunColor, Rgb(r.sunColor));
        Set(_locSky, Rgb(r.skyAmbient));
        Set(_locGround, Rgb(r.groundAmbient));
        Set(_locView, viewPos);
        Set(_locFogColor, new Vector4(r.fogColor.r, r.fogColor.g, r.fogColor.b, r.fog ? 1f : 0f));
        Set(_locFogRange, new Vector2(r.fogStart, r.fogEnd));
    }

    /// <summary>Per material: colour, picture, emission go through the Raylib material; the flags only when they change.</summary>
    public void SetMaterial(in Engine.Color color, Raylib_cs.Texture2D texture, in Engine.Color emission, Vector4 flags)
    {
        var maps = Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        maps[(int)MaterialMapIndex.Specular].Color = ToRl(emission);
        if (flags != _flags) { _flags = flags; Set(_locFlags, flags); }
    }

    /// <summary>
    /// The material's wind: "_WaveAndDistance" (x, y the wave offsets that drift with the wind, z the sway of the
    /// tips in metres, w the wind's rate); a material without it (z 0) stands still. Sent only when it changes.
    /// </summary>
    public void SetWave(Vector4 wave)
    {
        if (wave != _wave) { _wave = wave; Set(_locWave, wave); }
    }

    /// <summary>Forget the flags sent (another pass may have changed the shader's state).</summary>
    public void Invalidate() { _flags = new Vector4(-1); _wave = new Vector4(-1); }

    void Set(int loc, Vector2 v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2); }
    void Set(int loc, Vector3 v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    void Set(int loc, Vector4 v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }
    static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRl(in Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // the maps hold textures owned elsewhere: free only the map array, then our shader
        Rl.MemFree(Material.Maps);
        Material.Maps = null;
        Rl.UnloadShader(Shader);
    }
}

using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Engine.Raylib;

/// <summary>
/// The one lighting model of the world: a directional sun, sky and ground ambient, vertex colour × material colour ×
/// picture, emission and distance fog, for unlit, cutout, additive and opaque materials. Grass and foliage sway in the
/// wind by their material's "_WaveAndDistance".
/// <para>
/// Each combination of those features a draw needs is its own program, compiled on first use: a software renderer
/// runs every branch of a shader for every pixel, and a shader that may discard loses the early depth test, so an
/// opaque unfogged untextured material should pay for nothing else. The full program, which picks the features by
/// uniforms, draws whatever a card cannot compile a program of its own for.
/// </para>
/// Uniform locations are looked up once per program; values are only sent when they change.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    // Each feature is a macro: true or false in a program of its own, a uniform test in the full program.
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 waveAndDistance;   // x, y: wave offsets the wind drifts; z: sway of the tips (m), 0 for none; w: wind rate
        uniform vec3 viewPosition;
        uniform vec4 fogColor;          // a: fog on (read by the full program)
        uniform vec2 fogRange;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragFog;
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
            if (WAVE)
            {
                // cards run from the ground (v 0) to their tips (v 1): the tips sway, the roots stay. A slow gust
                // travels over the ground with the drifting offsets, a quicker flutter rides on it; far away it fades.
                vec3 p = vec3(matModel * vec4(local, 1.0));
                float tip = clamp(vertexTexCoord.y, 0.0, 1.0);
                tip *= tip;
                float gust = sin((p.x + waveAndDistance.x) * 0.09 + (p.z - waveAndDistance.y) * 0.06);
                float flutter = sin((p.x - p.z) * 0.8 + (waveAndDistance.x - waveAndDistance.y) * 0.35);
                float fade = 1.0 - clamp((length(p - viewPosition) - 60.0) / 120.0, 0.0, 1.0);
                p += vec3(0.8, 0.0, 0.6) * ((0.45 + 0.55 * gust) * 0.8 + flutter * 0.2) * waveAndDistance.z * tip * fade;
                fragPosition = p;
                gl_Position = matProjection * (matView * vec4(p, 1.0));
            }
            else
            {
                if (FOG) fragPosition = vec3(matModel * vec4(local, 1.0));
                gl_Position = mvp * vec4(local, 1.0);
            }
            // distance changes nearly linearly over a triangle: the fog is as good worked out at its corners
            if (FOG && VERTEX_FOG)
                fragFog = clamp((length(fragPosition - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // the game's texture coordinates start at the bottom of the picture; pictures are stored top row first
            if (TEXTURED) fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            if (!UNLIT) fragNormal = mat3(matNormal) * normal;
            fragColor = vertexColor;
        #ifdef PARTS
            fragColor *= partColor[part];
        #endif
        }
        """;

    const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 sunDirection;  // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;      // a: fog on (read by the full program)
        uniform vec2 fogRange;      // start, end
        out vec4 finalColor;
        #ifdef PARTS
        in vec3 fragEmission;
        #endif
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (TEXTURED) base = texture(texture0, fragTexCoord) * base;
            if (CUTOUT && base.a < 0.5) discard;
            vec3 rgb = base.rgb;
            if (!UNLIT)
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
            if (FOG)
            {
                float f = fragFog;
                if (!VERTEX_FOG) f = clamp((length(fragPosition - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = ADDITIVE ? rgb * (1.0 - f) : mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, OPAQUE ? 1.0 : base.a);
        }
        """;

    /// <summary>The full program's features: tests of its uniforms.</summary>
    const string FullFeatures = """
        uniform vec4 matFeatures;   // x unlit, y cutout, z additive, w opaque
        uniform vec2 matFeatures2;  // x textured, y sway
        #define UNLIT (matFeatures.x > 0.5)
        #define CUTOUT (matFeatures.y > 0.5)
        #define ADDITIVE (matFeatures.z > 0.5)
        #define OPAQUE (matFeatures.w > 0.5)
        #define TEXTURED (matFeatures2.x > 0.5)
        #define WAVE (matFeatures2.y > 0.5)
        #define FOG (fogColor.a > 0.5)
        #define VERTEX_FOG false

        """;

    /// <summary>What a draw needs of the shader; together they pick its program.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        Unlit = 1,
        Cutout = 2,
        Additive = 4,
        Opaque = 8,
        Textured = 16,
        Wave = 32,
        Fog = 64,
    }

    const int FeatureCombinations = 128;

    /// <summary>One compiled program, its uniform locations and the values last sent to it.</summary>
    internal sealed class Program
    {
        public Shader Shader;
        public int Features, Features2, Sun, SunColor, Sky, Ground, View, FogColor, FogRange, Wave, Rows, Colors, Emissions;
        public Vector4 SentFeatures = new(-1), SentWave = new(-1);
        public Vector2 SentFeatures2 = new(-1);
        public int SceneSent = -1;
    }

    readonly string _header;
    readonly Program _full;
    readonly Program?[] _programs = new Program?[FeatureCombinations];
    readonly bool _onlyFull;
    Program _current;
    bool _warned;

    // the scene's values, sent to each program the first time it draws in a view
    int _scene;
    Vector3 _sunDir, _sunColor, _sky, _ground, _viewPos;
    Vector4 _fogColor;
    Vector2 _fogRange;
    bool _fog;

    public Raylib_cs.Material Material;

    /// <summary>Set to 1, everything is drawn by the full program: the programs of their own can be compared against it.</summary>
    public const string FullOnlyVariable = "WYRMSHOT_FULL_WORLD_SHADER";

    /// <summary>The program the last <see cref="SetMaterial"/> chose (its uniforms then take this draw's values).</summary>
    public Program Current => _current;

    /// <param name="maxParts">above 0: the variant that draws a whole model at once, each vertex moved by its part's
    /// matrix and tinted by its part's colour and glow (see <see cref="PartBatchDrawer"/>)</param>
    public WorldShader(int maxParts = 0)
    {
        _header = maxParts > 0 ? $"#version 330\n#define PARTS\n#define MAX_PARTS {maxParts.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" : "#version 330\n";
        _onlyFull = Environment.GetEnvironmentVariable(FullOnlyVariable) == "1";
        _full = Compile(-1) ?? throw new InvalidOperationException("the world shader did not compile");
        _current = _full;
        Material = Rl.LoadMaterialDefault();
        Material.Shader = _full.Shader;
    }

    /// <summary>The macros of one combination of features.</summary>
    internal static string Defines(int features)
    {
        static string D(string name, bool on) => $"#define {name} {(on ? "true" : "false")}\n";
        var f = (Features)features;
        return D("UNLIT", f.HasFlag(Features.Unlit)) + D("CUTOUT", f.HasFlag(Features.Cutout)) + D("ADDITIVE", f.HasFlag(Features.Additive))
            + D("OPAQUE", f.HasFlag(Features.Opaque)) + D("TEXTURED", f.HasFlag(Features.Textured)) + D("WAVE", f.HasFlag(Features.Wave))
            + D("FOG", f.HasFlag(Features.Fog)) + D("VERTEX_FOG", true);
    }

    /// <summary>Compiles the program of one combination (−1: the full program); null when the card refuses it.</summary>
    Program? Compile(int features)
    {
        string defines = features < 0 ? FullFeatures : Defines(features);
        var shader = Rl.LoadShaderFromMemory(_header + defines + VertexSource, _header + defines + FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        int Loc(string name) => Rl.GetShaderLocation(shader, name);
        // Raylib sends the material's specular colour to this location on every draw: it carries the emission.
        shader.Locs[(int)ShaderLocationIndex.ColorSpecular] = Loc("emission");
        return new Program
        {
            Shader = shader,
            Features = features < 0 ? Loc("matFeatures") : -1,
            Features2 = features < 0 ? Loc("matFeatures2") : -1,
            Sun = Loc("sunDirection"), SunColor = Loc("sunColor"), Sky = Loc("skyAmbient"), Ground = Loc("groundAmbient"),
            View = Loc("viewPosition"), FogColor = Loc("fogColor"), FogRange = Loc("fogRange"), Wave = Loc("waveAndDistance"),
            Rows = Loc("partRows"), Colors = Loc("partColor"), Emissions = Loc("partEmission"),
        };
    }

    /// <summary>The program of a combination, compiled on first use; the full program where the card cannot compile it.</summary>
    Program For(int features)
    {
        if (_onlyFull) return _full;
        var p = _programs[features];
        if (p != null) return p;
        p = Compile(features);
        if (p == null)
        {
            if (!_warned) Log.Warn($"the graphics card cannot compile the world shader for {(Features)features}; the full shader draws it");
            _warned = true;
            p = _full;
        }
        return _programs[features] = p;
    }

    /// <summary>Scene-wide values, once per camera.</summary>
    public void SetScene(Rendering.RenderSettings r, Vector3 viewPos)
    {
        _sunDir = r.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(r.sunDirection) : -Vector3.UnitY;
        _sunColor = Rgb(r.sunColor);
        _sky = Rgb(r.skyAmbient);
        _ground = Rgb(r.groundAmbient);
        _viewPos = viewPos;
        _fogColor = new Vector4(r.fogColor.r, r.fogColor.g, r.fogColor.b, r.fog ? 1f : 0f);
        _fogRange = new Vector2(r.fogStart, r.fogEnd);
        _fog = r.fog;
        if (++_scene < 0) _scene = 0;
    }

    /// <summary>
    /// Per material: picks the program for its features and the scene's fog; colour, picture and emission go through
    /// the Raylib material. <paramref name="wave"/> is the material's wind: "_WaveAndDistance" (x, y the wave offsets
    /// that drift with the wind, z the sway of the tips in metres, w the wind's rate); without it (z 0) it stands still.
    /// </summary>
    public void SetMaterial(in Engine.Color color, Raylib_cs.Texture2D texture, bool textured, in Engine.Color emission, Features features, Vector4 wave)
    {
        if (textured) features |= Features.Textured;
        if (wave.Z > 0f) features |= Features.Wave;
        if (_fog) features |= Features.Fog;
        var p = For((int)features);
        _current = p;
        Material.Shader = p.Shader;
        var maps = Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        maps[(int)MaterialMapIndex.Specular].Color = ToRl(emission);
        if (p.SceneSent != _scene)
        {
            p.SceneSent = _scene;
            Set(p, p.Sun, _sunDir); Set(p, p.SunColor, _sunColor); Set(p, p.Sky, _sky); Set(p, p.Ground, _ground);
            Set(p, p.View, _viewPos); Set(p, p.FogColor, _fogColor); Set(p, p.FogRange, _fogRange);
        }
        if (p == _full)
        {
            var f = (int)features;
            var v = new Vector4(f & 1, (f >> 1) & 1, (f >> 2) & 1, (f >> 3) & 1);
            var v2 = new Vector2((f >> 4) & 1, (f >> 5) & 1);
            if (v != p.SentFeatures) { p.SentFeatures = v; Set(p, p.Features, v); }
            if (v2 != p.SentFeatures2) { p.SentFeatures2 = v2; Set(p, p.Features2, v2); }
        }
        if (p.Wave >= 0 && wave != p.SentWave) { p.SentWave = wave; Set(p, p.Wave, wave); }
    }

    /// <summary>Forget the values sent (another pass may have changed the programs' state).</summary>
    public void Invalidate()
    {
        Forget(_full);
        foreach (var p in _programs) if (p != null) Forget(p);
        static void Forget(Program p) { p.SentFeatures = new Vector4(-1); p.SentFeatures2 = new Vector2(-1); p.SentWave = new Vector4(-1); p.SceneSent = -1; }
    }

    static void Set(Program p, int loc, Vector2 v) { if (loc >= 0) Rl.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec2); }
    static void Set(Program p, int loc, Vector3 v) { if (loc >= 0) Rl.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3); }
    static void Set(Program p, int loc, Vector4 v) { if (loc >= 0) Rl.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4); }
    static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRl(in Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // the maps hold textures owned elsewhere: free only the map array, then our programs
        Rl.MemFree(Material.Maps);
        Material.Maps = null;
        for (int i = 0; i < _programs.Length; i++)
        {
            var p = _programs[i];
            if (p != null && p != _full) Rl.UnloadShader(p.Shader);
            _programs[i] = null;
        }
        Rl.UnloadShader(_full.Shader);
    }
}

/*
 * Draws the same scene in three ways in one window and prints the median frame time of each with
 * the differences between them. Run sets up the window, picture and shader, then hands each way of
 * drawing to its local Time function as a delegate. Scene is shared by all three, so the
 * differences come from the picture and the shader and not from what is drawn. The picture and
 * shader live in the window's graphics context, so they are loaded after it opens and released
 * before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Wyrmshot.Bench;

/// <summary>
/// What a full-screen edge-smoothing pass would cost in this window (run it under xvfb-run): a field of boxes drawn
/// straight to the window, then into a picture of the window's size that is copied to it plainly, then through a
/// small luma-edge smoothing shader (five taps for the edge test, two along the edge for the blend). Median frame
/// times of each, and the two differences: the extra picture alone, and the smoothing on top of it.
/// </summary>
public static class EdgeSmoothBench
{
    /// <summary>
    /// A pixel whose luma range over the five taps is under the larger of 0.03 and an eighth of the
    /// brightest tap is left as it is: at a brightest of 0.8 the limit is 0.1, at 0.2 it is 0.03.
    /// The others become a quarter themselves and three quarters the mean of two taps half a texel
    /// away. The 1e-4 keeps normalize from dividing by zero when opposite taps are equal.
    /// </summary>
    const string Smooth = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            float lm = luma(m);
            float ln = luma(texture(texture0, fragTexCoord + vec2(0.0, -texel.y)).rgb);
            float ls = luma(texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb);
            float le = luma(texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb);
            float lw = luma(texture(texture0, fragTexCoord + vec2(-texel.x, 0.0)).rgb);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            if (hi - lo < max(0.03, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = normalize(vec2(ls - ln, le - lw) + 1e-4) * texel;
            vec3 a = texture(texture0, fragTexCoord - dir * 0.5).rgb;
            vec3 b = texture(texture0, fragTexCoord + dir * 0.5).rgb;
            finalColor = vec4(mix(m, (a + b) * 0.5, 0.75), 1.0);
        }
        """;

    public static void Run()
    {
        // A missing, unreadable or under-10 value falls back to 300 frames.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("WYRMSHOT_FRAMES"), out int n) && n >= 10 ? n : 300;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "edge smoothing");
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        var target = Rl.LoadRenderTexture(w, h);
        // The shader's last two taps fall between texel centres, so they need bilinear filtering
        // to return a mix of neighbours.
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var shader = Rl.LoadShaderFromMemory(null, Smooth);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "texel"), new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        var cam = new Camera3D(new Vector3(0, 6f, 14f), new Vector3(0, 0, -10f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        // Draws 256 boxes in a 16 by 16 grid. The & 3 gives 0 to 3 for negative products too, so
        // heights run from 1 to 2.5, and the colour sums peak at 215 and 210, within a byte.
        void Scene()
        {
            Rl.ClearBackground(new Color(120, 160, 200, 255));
            Rl.BeginMode3D(cam);
            for (int z = 0; z < 16; z++)
                for (int x = -8; x < 8; x++)
                    Rl.DrawCube(new Vector3(x * 2.2f, 0.5f + (x + z) % 3 * 0.4f, -z * 2.2f), 1.2f, 1f + (x * z & 3) * 0.5f, 1.2f, new Color(80 + z * 9, 120, 60 + (x + 8) * 10, 255));
            Rl.EndMode3D();
        }
        // Thirty frames run uncounted first. The median keeps a few stalled frames from moving the
        // result, and each sample includes EndDrawing, where the buffers are swapped.
        double Time(Action frame)
        {
            for (int i = 0; i < 30; i++) frame();
            var t = new double[frames];
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++) { sw.Restart(); frame(); t[i] = sw.Elapsed.TotalMilliseconds; }
            Array.Sort(t);
            return t[frames / 2];
        }
        void ToPicture() { Rl.BeginTextureMode(target); Scene(); Rl.EndTextureMode(); }
        var src = new Rectangle(0, 0, w, -h); // render textures are upside down
        double direct = Time(() => { Rl.BeginDrawing(); Scene(); Rl.EndDrawing(); });
        double copied = Time(() => { ToPicture(); Rl.BeginDrawing(); Rl.DrawTextureRec(target.Texture, src, Vector2.Zero, Color.White); Rl.EndDrawing(); });
        // Only the final copy runs under the shader; the rest matches the plain copy, so
        // subtracting that time leaves the shader's cost.
        double smoothed = Time(() =>
        {
            ToPicture();
            Rl.BeginDrawing();
            Rl.BeginShaderMode(shader);
            Rl.DrawTextureRec(target.Texture, src, Vector2.Zero, Color.White);
            Rl.EndShaderMode();
            Rl.EndDrawing();
        });
        // The first field of /proc/loadavg is Linux's one-minute load, printed to show how busy
        // the machine was during the timing.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{w}x{h} on {Wyrmshot.Engine.Raylib.GlInfo.Renderer()}, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: straight to the window {direct:0.00} ms, through a picture {copied:0.00} ms (+{copied - direct:0.00}), smoothed {smoothed:0.00} ms (+{smoothed - direct:0.00} over straight, +{smoothed - copied:0.00} for the shader alone)"));
        Rl.UnloadShader(shader);
        Rl.UnloadRenderTexture(target);
        Rl.CloseWindow();
    }
}

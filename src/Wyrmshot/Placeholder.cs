using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot;

/// <summary>
/// Stand-in content the window can show before the game's own scenes exist: a few meshes, materials and pictures made
/// in code. Each is added only when the game's content has not already given that name.
/// </summary>
public static class PlaceholderContent
{
    public static void Register(World world)
    {
        var a = world.Assets;
        AddIfMissing(a, "mesh.cube", Cube);
        AddIfMissing(a, "mesh.ground", () => Ground(64, 400f));
        AddIfMissing(a, "mesh.quad", Quad);
        var checker = Checker();
        AddIfMissing(a, "tex.checker", () => checker);
        AddIfMissing(a, "tex.puff", Puff);
        AddIfMissing(a, "mat.red", () => new Material("mat.red") { color = new Color(0.85f, 0.22f, 0.18f) });
        AddIfMissing(a, "mat.green", () => new Material("mat.green") { color = new Color(0.25f, 0.7f, 0.3f) });
        AddIfMissing(a, "mat.blue", () => new Material("mat.blue") { color = new Color(0.2f, 0.4f, 0.9f) });
        AddIfMissing(a, "mat.yellow", () => new Material("mat.yellow") { color = new Color(0.95f, 0.8f, 0.2f) });
        AddIfMissing(a, "mat.checker", () => new Material("mat.checker") { mainTexture = checker });
        AddIfMissing(a, "mat.ground", () => new Material("mat.ground") { color = Color.White });
        AddIfMissing(a, "mat.glass", () => new Material("mat.glass") { color = new Color(0.6f, 0.85f, 1f, 0.35f), blend = BlendMode.Transparent });
        AddIfMissing(a, "mat.glow", () => new Material("mat.glow") { color = new Color(1f, 0.55f, 0.15f), emission = new Color(0.9f, 0.4f, 0.1f), unlit = true });
    }

    static void AddIfMissing<T>(AssetRegistry a, string name, Func<T> make) where T : class
    {
        if (a.Get<T>(name) == null) a.Add(name, make());
    }

    /// <summary>A unit cube centred on the origin, each face with its own normal and texture coordinates.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - right * 0.5f - up * 0.5f); v.Add(c - right * 0.5f + up * 0.5f); v.Add(c + right * 0.5f + up * 0.5f); v.Add(c + right * 0.5f - up * 0.5f);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            for (int i = 0; i < 4; i++) n.Add(normal);
            // clockwise seen from outside (looking along -normal, with right and up as the screen's axes)
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // right = up × normal in the left-handed world keeps every face clockwise from outside
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        var m = new Mesh("mesh.cube") { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.Apply();
        return m;
    }

    /// <summary>A square of gently rolling ground, coloured by height, centred on the origin.</summary>
    public static Mesh Ground(int cells, float size)
    {
        int n = cells + 1;
        var v = new Vector3[n * n]; var c = new Color[n * n]; var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = (x / (float)cells - 0.5f) * size, pz = (z / (float)cells - 0.5f) * size;
                float d = MathF.Sqrt(px * px + pz * pz);
                float h = d < 30f ? 0f : (MathF.Sin(px * 0.045f) * MathF.Cos(pz * 0.05f) * 4f + MathF.Sin(px * 0.013f + pz * 0.011f) * 6f) * Mathx.Clamp01((d - 30f) / 40f);
                v[z * n + x] = new Vector3(px, h, pz);
                float k = Mathx.Clamp01(h / 8f + 0.5f);
                bool check = ((x / 4) + (z / 4)) % 2 == 0;
                var grass = Color.Lerp(new Color(0.30f, 0.52f, 0.22f), new Color(0.55f, 0.6f, 0.35f), k);
                c[z * n + x] = check ? grass : grass * 0.93f;
                uv[z * n + x] = new Vector2(x / 4f, z / 4f);
            }
        var t = new int[cells * cells * 6];
        int i = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + n, d = a + 1, e = b + 1;
                // seen from above: a (near left), b (far left), e (far right) runs clockwise
                t[i++] = a; t[i++] = b; t[i++] = e;
                t[i++] = a; t[i++] = e; t[i++] = d;
            }
        var m = new Mesh("mesh.ground") { vertices = v, colors = c, uv = uv, triangles = t };
        m.RecalculateNormals();
        m.Apply();
        return m;
    }

    /// <summary>A 1×1 upright square facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad()
    {
        var m = new Mesh("mesh.quad")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.Apply();
        return m;
    }

    static Texture2D Checker()
    {
        var t = new Texture2D("tex.checker", 64, 64) { Repeat = true };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool on = ((x / 8) + (y / 8)) % 2 == 0;
                t.SetPixel(x, y, on ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.2f, 0.22f, 0.3f));
            }
        // a red mark in the top-left corner shows which way up the picture lands
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) t.SetPixel(x, y, Color.Red);
        t.Apply();
        return t;
    }

    static Texture2D Puff()
    {
        const int n = 64;
        var t = new Texture2D("tex.puff", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        t.Apply();
        return t;
    }
}

/// <summary>The stand-in title screen and level overlay: a title, a start button, and Escape back to the title.</summary>
public sealed class PlaceholderMenu : GameBehaviour
{
    public string title = "Wyrmshot";
    public string subtitle = "";
    public string buttonText = "Start";
    public int scene = 1;
    /// <summary>false: the in-level overlay (a hint in the corner; Escape returns to scene 0).</summary>
    public bool titleScreen = true;

    protected override void Update()
    {
        if (!titleScreen && Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(0);
    }

    protected override void OnGUI()
    {
        float w = Screen.width, h = Screen.height;
        if (!titleScreen)
        {
            var hint = new GUIStyle(GUI.skin.label) { fontSize = (int)(h / 34f), alignment = TextAnchor.UpperLeft };
            hint.normal.textColor = Color.White;
            GUI.Box(new Rect(w * 0.015f, h * 0.02f, w * 0.42f, h * 0.075f), "");
            GUI.Label(new Rect(w * 0.025f, h * 0.032f, w * 0.4f, h * 0.06f), subtitle, hint);
            return;
        }
        GUI.DrawRect(new Rect(0, 0, w, h), new Color(0.07f, 0.09f, 0.12f, 1f));
        GUI.DrawRect(new Rect(0, h * 0.62f, w, h * 0.38f), new Color(0.10f, 0.14f, 0.12f, 1f));
        var big = new GUIStyle(GUI.skin.label) { fontSize = (int)(h / 7f), alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
        big.normal.textColor = new Color(0.96f, 0.78f, 0.32f);
        GUI.Label(new Rect(0, h * 0.16f, w, h * 0.2f), title, big);
        var small = new GUIStyle(GUI.skin.label) { fontSize = (int)(h / 28f), alignment = TextAnchor.UpperCenter, wordWrap = true };
        small.normal.textColor = new Color(0.85f, 0.88f, 0.9f);
        GUI.Label(new Rect(w * 0.2f, h * 0.38f, w * 0.6f, h * 0.14f), subtitle, small);
        var btn = new GUIStyle(GUI.skin.button) { fontSize = (int)(h / 22f), alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
        if (GUI.Button(new Rect(w * 0.38f, h * 0.56f, w * 0.24f, h * 0.1f), buttonText, btn)) SceneManager.LoadScene(scene);
    }
}

/// <summary>Turns its object at a steady rate (degrees per second about each axis).</summary>
public sealed class PlaceholderSpin : GameBehaviour
{
    public Vector3 degreesPerSecond = new(0, 45, 0);
    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Assets.Models;

/// <summary>
/// The model gallery: every creature stands in a row on a flat meadow, the rifles (and the hands holding the hunting rifle)
/// on stands beside them, each cycling through its clips. Scene "gallery" shows them all at once, one camera cell each;
/// "gallery.&lt;subject&gt;" ("gallery.dragon", "gallery.rifle.sniper", "gallery.hands") shows one up close.
/// </summary>
public static class Gallery
{
    sealed record Subject(string Name, string Template, bool Prop, float Lift = 0f, float Yaw = 0f);

    static readonly Subject[] s_subjects =
    {
        new("dragon", "model.dragon", false), new("chaser", "model.chaser", false), new("rhino", "model.rhino", false), new("hippo", "model.hippo", false),
        new("stag", "model.stag", false), new("boar", "model.boar", false), new("wolf", "model.wolf", false), new("fox", "model.fox", false),
        new("rifle.hunting", "model.rifle.hunting", true, 1.2f), new("rifle.semi", "model.rifle.semi", true, 1.2f),
        new("rifle.sniper", "model.rifle.sniper", true, 1.2f), new("hands", "model.hands", true, 1.2f),
    };

    /// <summary>The subject names of the single-subject scenes.</summary>
    public static IEnumerable<string> SubjectNames => s_subjects.Select(s => s.Name);

    static readonly string[] s_creatureClips = { "idle", "walk", "run", "attack", "death" };
    static readonly string[] s_dragonClips = { "idle", "walk", "run", "fly", "attack", "fire", "takeoff", "land", "death" };
    static readonly string[] s_propClips = { "Idle", "Shoot", "Reload", "Bolt" };

    /// <summary>The clips a subject's pose scenes show ("gallery.dragon.fire").</summary>
    public static IReadOnlyList<string> ClipsOf(string subject) =>
        subject == "dragon" ? s_dragonClips : s_subjects.FirstOrDefault(s => s.Name == subject)?.Prop == true ? s_propClips : s_creatureClips;

    /// <summary>Every scene name the gallery registers, in a sensible build order.</summary>
    public static IEnumerable<string> SceneNames()
    {
        yield return "gallery";
        foreach (var s in s_subjects) yield return "gallery." + s.Name;
        foreach (var s in s_subjects)
            foreach (var c in ClipsOf(s.Name)) yield return "gallery." + s.Name + "." + c;
    }

    public static void Register(World world)
    {
        world.Scenes.Library.RegisterScene("gallery", w => Build(w, null, null));
        foreach (var s in s_subjects)
        {
            var only = s;
            world.Scenes.Library.RegisterScene("gallery." + s.Name, w => Build(w, only, null));
            // one clip only, from its start: reproducible pictures of a pose ("gallery.dragon.fire")
            foreach (var c in ClipsOf(s.Name))
            {
                var clip = c;
                world.Scenes.Library.RegisterScene("gallery." + s.Name + "." + clip, w => Build(w, only, clip));
            }
        }
    }

    static void Build(World w, Subject? only, string? clip)
    {
        var lib = w.Scenes.Library;
        w.Render.sunDirection = new Vector3(-0.45f, -0.75f, 0.5f);
        w.Render.fogStart = 200f; w.Render.fogEnd = 1400f;

        // the tiles' labels fill the top-left corner: the game's settings button goes to the other one (named as a
        // scene file names it, since the content made here knows nothing of the game's classes)
        if (ComponentTypes.Find("SettingsButtonPlace") is { } place) new GameObject("Settings Button Place").AddComponent(place);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rot.LookRotation(w.Render.sunDirection);
        sun.AddComponent<Light>().intensity = 1.1f;
        Ground(w);

        var subjects = only == null ? s_subjects : new[] { only };
        int cols = subjects.Length >= 9 ? 4 : subjects.Length >= 4 ? 3 : subjects.Length, rows = (subjects.Length + cols - 1) / cols;
        float x = 0f;
        for (int i = 0; i < subjects.Length; i++)
        {
            var s = subjects[i];
            var template = lib.GetTemplate(s.Template, w);
            if (template == null) continue;
            // the dragon's airborne clips are shown in the air
            float air = s.Name == "dragon" && clip is "fly" or "attack" or "fire" ? 4f : 0f;
            var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var anim = go.GetComponent<Wyrmshot.Engine.Animation>();
            string[] clips = anim == null ? Array.Empty<string>() : clip != null ? new[] { clip } : DistinctClips(anim);
            float freeze = clip != null ? FreezeAt(clip) : -1f;
            if (anim != null && clips.Length > 0)
            {
                // pose it as it will first be seen, to frame it
                anim.Play(clips[0], PlayMode.StopAll);
                if (freeze >= 0f && anim[clips[0]] is { } st0) st0.normalizedTime = freeze;
                anim.Sample();
            }
            var (min, max) = Bounds(go);
            float width = max.X - min.X;
            x += -min.X + (s.Prop ? 4f : 20f);
            var pos = new Vector3(x, s.Lift + air, 0);
            go.transform.position = pos;
            x += max.X + (s.Prop ? 0f : 10f);

            var extras = new List<Wyrmshot.Engine.Animation>();
            if (s.Name == "hands")
            {
                // the hands hold the hunting rifle; the case and bullet float beside them
                var rifle = lib.GetTemplate("model.rifle.hunting", w);
                if (rifle != null)
                {
                    var r = EngineObject.Instantiate(rifle, pos, Quaternion.Identity);
                    if (r.GetComponent<Wyrmshot.Engine.Animation>() is { } ra) extras.Add(ra);
                }
                if (lib.GetTemplate("model.shell", w) is { } shell) EngineObject.Instantiate(shell, pos + new Vector3(0.12f, 0.04f, 0.08f), Rot.Euler(0, 90, 0));
                if (lib.GetTemplate("model.bullet", w) is { } bullet) EngineObject.Instantiate(bullet, pos + new Vector3(0.12f, 0.04f, 0.16f), Rot.Euler(0, 90, 0));
            }

            // a camera framing the subject from its front right, in its own cell of the screen
            var size = max - min;
            var centre = pos + (min + max) * 0.5f;
            float radius = MathF.Max(size.Length() * 0.5f, 0.05f);
            float dist = radius / MathF.Tan(25f * Mathx.Deg2Rad) * (s.Prop || only == null ? 1f : 0.85f);
            var dir = Vector3.Normalize(new Vector3(0.78f, s.Prop ? 0.25f : 0.22f, 0.62f));
            var camGo = new GameObject("GalleryCamera " + s.Name) { tag = i == 0 ? "MainCamera" : "Untagged" };
            if (s.Name == "hands")
            {
                // over the shooter's shoulder, as the player sees the rifle in hand
                camGo.transform.position = pos + new Vector3(-0.1f, 0.11f, -0.5f);
                camGo.transform.LookAt(pos + new Vector3(-0.06f, 0.02f, 1.0f));
            }
            else
            {
                camGo.transform.position = centre + dir * dist;
                camGo.transform.LookAt(centre);
            }
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.nearClipPlane = s.Prop ? 0.02f : 0.2f;
            cam.farClipPlane = 2000f;
            cam.depth = i;
            int col = i % cols, row = i / cols;
            cam.rect = new Rect(col / (float)cols, 1f - (row + 1) / (float)rows, 1f / cols, 1f / rows);

            var cycler = go.AddComponent<ClipCycler>();
            cycler.label = s.Name;
            cycler.labelCamera = cam;
            cycler.followers = extras.ToArray();
            cycler.clipNames = clips;
            if (clip != null) { cycler.fadeLength = 0f; cycler.freezeAt = freeze; }
        }
    }

    /// <summary>Where a pose scene holds its clip (normalised time): the moment that shows the clip best.</summary>
    static float FreezeAt(string clip) => clip switch
    {
        "idle" or "Idle" => 0f,
        "death" => 1f,
        "fly" => 0.9f,
        "fire" => 0.3f,
        "attack" => 0.45f,
        "takeoff" or "land" => 0.45f,
        "Shoot" => 0.1f,
        "Reload" or "Bolt" => 0.4f,
        _ => 0.3f,
    };

    /// <summary>The clips of an animation without its aliases ("Run" beside "run", the chaser's named attack).</summary>
    static string[] DistinctClips(Wyrmshot.Engine.Animation anim)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var list = new List<string>();
        foreach (var st in anim.states)
            if (st.name != "Allosaurus_Attack01" && seen.Add(st.name)) list.Add(st.name);
        return list.ToArray();
    }

    /// <summary>Bounds of a hierarchy's meshes in its root's axes (rest pose).</summary>
    static (Vector3 Min, Vector3 Max) Bounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null) continue;
            var m = r.transform.localToWorldMatrix * toRoot;
            foreach (var v in r.mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, Vector3.One);
        return (min, max);
    }

    static void Ground(World w)
    {
        var mesh = w.Assets.Get<Mesh>("gallery.ground");
        if (mesh == null)
        {
            const int n = 40; const float size = 600f;
            var v = new Vector3[(n + 1) * (n + 1)];
            var c = new Color[v.Length];
            var nr = new Vector3[v.Length];
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    var p = new Vector3(-size / 2 + size * i / n + 60f, 0, -size / 2 + size * j / n);
                    int k = j * (n + 1) + i;
                    v[k] = p; nr[k] = Vector3.UnitY;
                    float g = Noise.Fbm(p * 0.08f);
                    c[k] = Color.Lerp(new Color(0.30f, 0.42f, 0.18f), new Color(0.46f, 0.52f, 0.26f), g);
                }
            var t = new List<int>();
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = j * (n + 1) + i, b = a + 1, up = a + n + 1, ub = up + 1;
                    t.Add(a); t.Add(up); t.Add(b);
                    t.Add(b); t.Add(up); t.Add(ub);
                }
            mesh = new Mesh("gallery.ground") { vertices = v, normals = nr, colors = c, uv = new Vector2[v.Length], triangles = t.ToArray() };
            mesh.Apply();
            w.Assets.Add("gallery.ground", mesh);
        }
        var go = new GameObject("Ground");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = w.Assets.Get<Material>("gallery.ground") ?? new Material("gallery.ground") { color = Color.White };
    }
}

/// <summary>Cross-fades an animation to the next of its clips every few seconds (the gallery's turntable), labelling its camera cell.</summary>
public sealed class ClipCycler : GameBehaviour
{
    public Wyrmshot.Engine.Animation? target;
    /// <summary>Clips to cycle through; empty: every state of the animation.</summary>
    public string[] clipNames = Array.Empty<string>();
    /// <summary>Other animations cross-faded to the same clip names (the hands with their rifle).</summary>
    public Wyrmshot.Engine.Animation[] followers = Array.Empty<Wyrmshot.Engine.Animation>();
    public float interval = 3f;
    public float fadeLength = 0.3f;
    /// <summary>0..1: hold each clip still at this normalised time (pose pictures); below 0: play them.</summary>
    public float freezeAt = -1f;
    public string label = "";
    public Camera? labelCamera;
    int _index;
    float _next;
    string _current = "";

    public string currentClip => _current;

    protected override void Start()
    {
        if (!target.Exists()) target = GetComponent<Wyrmshot.Engine.Animation>();
        NextClip();
    }

    protected override void Update()
    {
        if (Time.time >= _next) NextClip();
    }

    void NextClip()
    {
        if (!target.Exists()) return;
        var names = clipNames.Length > 0 ? clipNames : target.states.Select(s => s.name).ToArray();
        if (names.Length == 0) return;
        _current = names[_index % names.Length];
        _index++;
        target.CrossFade(_current, fadeLength, PlayMode.StopAll);
        Freeze(target);
        foreach (var f in followers) if (f.Exists()) { f.CrossFade(_current, fadeLength, PlayMode.StopAll); Freeze(f); }
        var st = target[_current];
        float len = st?.length ?? interval;
        _next = Time.time + Mathx.Clamp(len + 0.6f, interval, 6.5f);
    }

    void Freeze(Wyrmshot.Engine.Animation a)
    {
        if (freezeAt < 0f || a[_current] is not { } st) return;
        st.speed = 0f;
        st.normalizedTime = freezeAt;
    }

    protected override void OnGUI()
    {
        if (!labelCamera.Exists() || label.Length == 0) return;
        var r = labelCamera.pixelRect;
        float top = Screen.height - (r.y + r.height);
        GUI.Label(new Rect(r.x + 10, top + 6, r.width - 20, 28), label + " — " + _current);
    }
}

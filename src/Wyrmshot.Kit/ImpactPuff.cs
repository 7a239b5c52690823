using System.Numerics;
using Wyrmshot.Engine;

namespace Wyrmshot.Kit;

/// <summary>
/// A small burst of soft puffs where a bullet struck: a spray of blood, a splash of water, a cloud of dust. The puffs
/// fly out along the object's forward direction (the surface normal), spread, grow, fall and fade; then the object is gone.
/// It runs on game time, so it hangs in the air under slow motion.
/// </summary>
public class ImpactPuff : GameBehaviour
{
    public Texture2D? texture;
    public Color color = new(0.6f, 0.55f, 0.45f, 0.9f);
    public BlendMode blend = BlendMode.Transparent;
    public int count = 7;
    /// <summary>Seconds each puff lives.</summary>
    public float life = 0.7f;
    /// <summary>Speed out of the surface, metres per second, and the share of it spent sideways.</summary>
    public float speed = 2f, spread = 0.6f;
    /// <summary>Starting size (metres) and how many times bigger a puff ends.</summary>
    public float size = 0.18f, grow = 2.5f;
    /// <summary>Downward pull, metres per second per second (negative rises).</summary>
    public float gravity = 3f;
    /// <summary>Loss of speed per second.</summary>
    public float drag = 2.5f;

    readonly List<(BillboardRenderer R, Vector3 V, float S)> _puffs = new();
    float _age;

    protected override void Start()
    {
        var t = transform;
        var fwd = t.forward;
        for (int i = 0; i < count; i++)
        {
            var g = Instantiate(PuffTemplate(), t);
            g.transform.position = t.position + fwd * 0.03f;
            var r = g.GetComponent<BillboardRenderer>()!;
            r.texture = texture;
            r.color = color;
            r.blend = blend;
            float s = size * Rng.Range(0.7f, 1.3f);
            r.size = new Vector2(s, s);
            var dir = (fwd + Rng.InsideUnitSphere * spread).Normalized();
            _puffs.Add((r, dir * speed * Rng.Range(0.5f, 1.2f), s));
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        _age += dt;
        float k = Mathx.Clamp01(_age / MathF.Max(0.05f, life));
        for (int i = 0; i < _puffs.Count; i++)
        {
            var (r, v, s) = _puffs[i];
            if (!r.Exists()) continue;
            v *= MathF.Max(0f, 1f - drag * dt);
            v.Y -= gravity * dt;
            r.transform.position += v * dt;
            float sz = s * (1f + (grow - 1f) * MathF.Sqrt(k));
            r.size = new Vector2(sz, sz);
            r.color = color.WithAlpha(color.a * (1f - k) * (1f - k));
            _puffs[i] = (r, v, s);
        }
        if (k >= 1f) Destroy(gameObject);
    }

    /// <summary>
    /// The template of one puff: an object "puff" with a plain picture, set up by the burst. Puffs are copies of it, so
    /// the world keeps them for the next burst instead of making new ones.
    /// </summary>
    static GameObject PuffTemplate()
    {
        var w = World.Current;
        var kept = w.Services.Get<PuffTemplateHolder>();
        if (kept == null)
        {
            var root = w.CreateTemplateRoot("puff");
            root.AddComponent<BillboardRenderer>();
            w.Services.Set(kept = new PuffTemplateHolder(root));
        }
        return kept.Template;
    }

    sealed record PuffTemplateHolder(GameObject Template);

    /// <summary>A soft round spot, white, fading to clear at its rim.</summary>
    public static Texture2D SoftSpot(string name, int n = 32)
    {
        var tex = new Texture2D(name, n, n);
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Mathx.Clamp01(1f - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        return tex;
    }
}

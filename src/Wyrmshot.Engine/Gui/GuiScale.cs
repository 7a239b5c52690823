using System.Numerics;

namespace Wyrmshot.Engine.Gui;

/// <summary>
/// The player's interface scale over the immediate-mode GUI. The layout pass of a frame notes where every control
/// would go at 100 %; controls that lie close together (a menu's column on its panel, a corner of the HUD, across
/// components drawn at about the same depth) are grouped, and each group grows or shrinks as one about its anchor:
/// the point that splits it as it splits the room beside it, so a group against the left edge grows rightwards, a
/// centred one both ways and one in the bottom-right corner up and left. A group keeps its inner layout and never
/// grows past the window; where two grown groups would meet, they become one. The event and repaint passes then place
/// each control where its group puts it, so what is clicked is what is drawn. At 100 % nothing is noted or moved.
/// </summary>
internal sealed class GuiScale
{
    /// <summary>
    /// A picture or fill wider and taller than this share of the window covers it (a backdrop, a dimming): it stays as
    /// it is and holds nothing back. A box or button that size is a panel: what is drawn on it groups with it.
    /// </summary>
    const float Backdrop = 0.9f;
    /// <summary>Controls this share of their own size apart (or closer) are one group.</summary>
    const float Reach = 0.25f;

    struct Noted
    {
        public Rect Raw, Placed;
        /// <summary>What of the rectangle shows (a plain text's ink), which is what groups and is kept in the window.</summary>
        public Rect Shown;
        public bool Picture;
        public int Depth;
        public float K;
    }

    readonly List<Noted> _noted = new(256);
    readonly Dictionary<(long Owner, Rect Raw), int> _byKey = new(256);
    int[] _parent = new int[256];
    Rect[] _box = new Rect[256];
    int[] _depthMin = new int[256], _depthMax = new int[256];
    float[] _k = new float[256];
    Vector2[] _anchor = new Vector2[256];

    /// <summary>The scale of this frame (1: the GUI is drawn as laid out).</summary>
    public float Factor { get; private set; } = 1f;
    public bool Active => Factor != 1f;

    public void BeginFrame(float factor)
    {
        Factor = float.IsFinite(factor) && factor > 0f ? factor : 1f;
        _noted.Clear();
        _byKey.Clear();
    }

    /// <summary>The layout pass notes a control's rectangle at 100 % (a component's controls are told apart by their rectangles).</summary>
    public void Note(long owner, Rect raw, Rect shown, int depth, bool picture)
    {
        if (!_byKey.TryAdd((owner, raw), _noted.Count)) return;
        _noted.Add(new Noted { Raw = raw, Shown = shown, Placed = raw, Depth = depth, K = 1f, Picture = picture });
    }

    /// <summary>Where a control goes at this frame's scale, and the factor its text and padding take.</summary>
    public Rect Place(long owner, Rect raw, out float k)
    {
        if (_byKey.TryGetValue((owner, raw), out int i)) { k = _noted[i].K; return _noted[i].Placed; }
        // not seen by the layout pass (drawn only on repaint, or a screen that changed in this frame's events): as it is
        k = 1f;
        return raw;
    }

    /// <summary>Groups the noted controls and works out where each goes, once the layout pass is over.</summary>
    public void Solve(float W, float H)
    {
        int n = _noted.Count;
        if (!Active || n == 0 || W <= 0f || H <= 0f) return;
        Grow(n);
        for (int i = 0; i < n; i++) _parent[i] = _noted[i].Picture && IsBackdrop(_noted[i].Shown, W, H) ? -1 : i;
        // controls near each other, at about one depth, are one group
        for (int i = 0; i < n; i++)
        {
            if (_parent[i] < 0) continue;
            var a = Widen(_noted[i].Shown);
            for (int j = i + 1; j < n; j++)
                if (_parent[j] >= 0 && Near(_noted[i].Depth, _noted[j].Depth) && Overlap(a, Widen(_noted[j].Shown))) Union(i, j);
        }
        // groups whose boxes cross at 100 % are one; grown groups that would meet grow less, until none do
        for (int round = 0; round < n; round++)
        {
            Measure(n, W, H);
            if (!MergeCrossing(n)) break;
        }
        for (int round = 0; round < n && Yield(n); round++) { }
        for (int i = 0; i < n; i++)
        {
            var c = _noted[i];
            if (_parent[i] < 0) continue;
            int g = Find(i);
            c.K = _k[g];
            var p = _anchor[g];
            c.Placed = new Rect(p.X + (c.Raw.x - p.X) * c.K, p.Y + (c.Raw.y - p.Y) * c.K, c.Raw.width * c.K, c.Raw.height * c.K);
            _noted[i] = c;
        }
    }

    static bool IsBackdrop(Rect r, float W, float H) => r.width >= Backdrop * W && r.height >= Backdrop * H;

    static bool Near(int a, int b) => Math.Abs(a - b) <= FocusRing.LayerBand;

    static Rect Widen(Rect r) => new(r.x - Reach * r.width, r.y - Reach * r.height, r.width * (1f + 2f * Reach), r.height * (1f + 2f * Reach));

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Each group's box at 100 %, its factor (no more than fits the window) and its anchor.</summary>
    void Measure(int n, float W, float H)
    {
        for (int i = 0; i < n; i++) { _box[i] = default; _depthMin[i] = int.MaxValue; _depthMax[i] = int.MinValue; }
        for (int i = 0; i < n; i++)
        {
            if (_parent[i] < 0) continue;
            int g = Find(i);
            var r = _noted[i].Shown;
            _box[g] = _depthMin[g] == int.MaxValue ? r : Union(_box[g], r);
            _depthMin[g] = Math.Min(_depthMin[g], _noted[i].Depth);
            _depthMax[g] = Math.Max(_depthMax[g], _noted[i].Depth);
        }
        for (int g = 0; g < n; g++)
        {
            if (_parent[g] != g) continue;
            var b = _box[g];
            float k = Factor;
            if (k > 1f) k = MathF.Max(1f, MathF.Min(k, MathF.Min(b.width > 0f ? W / b.width : k, b.height > 0f ? H / b.height : k)));
            _k[g] = k;
            _anchor[g] = new Vector2(b.x + Share(b.x, b.width, W) * b.width, b.y + Share(b.y, b.height, H) * b.height);
        }
    }

    /// <summary>How far along a box its anchor lies: its room on the near side over all the room beside it.</summary>
    static float Share(float at, float size, float window)
    {
        float room = window - size;
        return room > 0f ? Math.Clamp(at / room, 0f, 1f) : 0.5f;
    }

    Rect Grown(int g)
    {
        var b = _box[g]; var p = _anchor[g]; float k = _k[g];
        return new Rect(p.X + (b.x - p.X) * k, p.Y + (b.y - p.Y) * k, b.width * k, b.height * k);
    }

    bool DepthsNear(int a, int b) => _depthMin[a] <= _depthMax[b] + FocusRing.LayerBand && _depthMin[b] <= _depthMax[a] + FocusRing.LayerBand;

    bool MergeCrossing(int n)
    {
        bool merged = false;
        for (int a = 0; a < n; a++)
        {
            if (_parent[a] != a) continue;
            for (int b = a + 1; b < n; b++)
                if (_parent[b] == b && _parent[a] == a && DepthsNear(a, b) && Overlap(_box[a], _box[b])) { Union(a, b); merged = true; }
        }
        return merged;
    }

    /// <summary>Two grown groups that meet both grow less, as much less as keeps them apart; false when none met.</summary>
    bool Yield(int n)
    {
        bool met = false;
        for (int a = 0; a < n; a++)
        {
            if (_parent[a] != a) continue;
            for (int b = a + 1; b < n; b++)
            {
                if (_parent[b] != b || !DepthsNear(a, b) || !Overlap(Grown(a), Grown(b))) continue;
                met = true;
                float ka = _k[a], kb = _k[b], lo = 0f, hi = 1f;
                for (int step = 0; step < 12; step++)
                {
                    float t = (lo + hi) / 2f;
                    _k[a] = 1f + t * (ka - 1f); _k[b] = 1f + t * (kb - 1f);
                    if (Overlap(Grown(a), Grown(b))) hi = t; else lo = t;
                }
                _k[a] = 1f + lo * (ka - 1f); _k[b] = 1f + lo * (kb - 1f);
            }
        }
        return met;
    }

    static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.x, b.x), y = MathF.Min(a.y, b.y);
        return new Rect(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }

    int Find(int i)
    {
        while (_parent[i] != i) { _parent[i] = _parent[_parent[i]]; i = _parent[i]; }
        return i;
    }

    void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        if (a < b) _parent[b] = a; else _parent[a] = b;
    }

    void Grow(int n)
    {
        if (_parent.Length >= n) return;
        int m = Math.Max(n, _parent.Length * 2);
        Array.Resize(ref _parent, m); Array.Resize(ref _box, m); Array.Resize(ref _depthMin, m);
        Array.Resize(ref _depthMax, m); Array.Resize(ref _k, m); Array.Resize(ref _anchor, m);
    }
}

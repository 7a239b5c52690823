using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

/// <summary>
/// Draws the advertisement the service shows, over everything, and ticks the service's loads in real time.
/// Lives on its own object kept across scene loads; while an advertisement shows it is the only GUI that gets input.
/// </summary>
public sealed class AdOverlay : GameBehaviour
{
    /// <summary>Drawn above every menu and HUD (only the engine's notices go higher).</summary>
    public const int Depth = -1000;

    [RuntimeOnly] public AdService? service;

    Texture2D? _emblem, _glow;
    readonly GUIStyle _small = new() { name = "ad.small", alignment = TextAnchor.UpperLeft };
    readonly GUIStyle _headline = new() { name = "ad.headline", alignment = TextAnchor.UpperLeft, wordWrap = true, fontStyle = FontStyle.Bold };
    readonly GUIStyle _line = new() { name = "ad.line", alignment = TextAnchor.UpperLeft, wordWrap = true };
    readonly GUIStyle _pill = new() { name = "ad.pill", alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
    GUIStyle? _close;

    /// <summary>Where the close button is (pixels from the top-left) on a screen of the given size.</summary>
    public static Rect CloseRect(float W, float H) => new(0.92f * W - 0.175f * W, 0.09f * H + 0.035f * H, 0.15f * W, 0.08f * H);

    protected override void Update()
    {
        service?.Tick(Time.unscaledDeltaTime);
    }

    protected override void OnGUI()
    {
        var s = service;
        var unit = s?.Shown;
        if (s == null || unit == null) return;
        GUI.depth = Depth;
        GUI.scaled = false;     // the advertiser's layout, not the game's: the player's interface scale leaves it alone
        float W = Screen.width, H = Screen.height;
        var ad = unit.Creative ?? HouseAd.All[0];
        var accent = ad.Accent;

        GUI.DrawRect(new Rect(0, 0, W, H), new Color(0.02f, 0.025f, 0.035f, 0.97f));

        // the card: dark, lit from the top in the advertisement's colour
        var card = new Rect(0.08f * W, 0.09f * H, 0.84f * W, 0.82f * H);
        GUI.DrawRect(card, new Color(0.06f, 0.065f, 0.08f, 1f));
        _glow ??= MakeGlow();
        var before = GUI.color;
        GUI.color = new Color(accent.r, accent.g, accent.b, 0.5f);
        GUI.DrawTexture(card, _glow);
        GUI.color = before;
        GUI.DrawRect(new Rect(card.x, card.y, card.width, MathF.Max(3f, 0.006f * H)), accent);

        _small.fontSize = Math.Max(11, (int)(H / 46));
        _small.normal.textColor = new Color(0.72f, 0.74f, 0.78f);
        GUI.Label(new Rect(card.x + 0.03f * W, card.y + 0.035f * H, 0.4f * W, 0.05f * H), "ADVERTISEMENT  ·  WYRMSHOT", _small);

        // the picture: the game's own art for this advertisement, or a scope emblem in its colour
        var pic = new Rect(card.x + 0.035f * W, card.y + 0.13f * H, 0.34f * W, 0.6f * H);
        var art = World.Current.Assets.Get<Texture2D>(ad.Picture);
        GUI.DrawRect(pic, new Color(0f, 0f, 0f, 0.35f));
        if (art != null) GUI.DrawTexture(pic, art, ScaleMode.ScaleAndCrop);
        else
        {
            _emblem ??= MakeEmblem();
            var prev = GUI.color;
            GUI.color = new Color(Mathx.Lerp(accent.r, 1f, 0.35f), Mathx.Lerp(accent.g, 1f, 0.35f), Mathx.Lerp(accent.b, 1f, 0.35f), 1f);
            GUI.DrawTexture(pic, _emblem, ScaleMode.ScaleToFit);
            GUI.color = prev;
        }

        // the words, as one block beside the picture: the headline may take two lines, the line too
        float tx = card.x + 0.41f * W, tw = 0.39f * W;
        _headline.fontSize = Math.Max(18, (int)(H / 12.5f));
        _headline.normal.textColor = Color.White;
        _line.fontSize = Math.Max(13, (int)(H / 28));
        _line.normal.textColor = new Color(0.84f, 0.86f, 0.9f);
        float headH = Lines(ad.Headline, _headline.fontSize, tw, 0.52f) * _headline.fontSize * 1.25f;
        float lineH = Lines(ad.Line, _line.fontSize, tw, 0.5f) * _line.fontSize * 1.35f;
        float ctaH = 0.075f * H, gap1 = 0.03f * H, gap2 = 0.055f * H;
        float y = pic.y + (pic.height - (headH + gap1 + lineH + gap2 + ctaH)) / 2f;
        GUI.Label(new Rect(tx, y, tw, headH + 0.02f * H), ad.Headline, _headline);
        y += headH + gap1;
        GUI.Label(new Rect(tx, y, tw, lineH + 0.02f * H), ad.Line, _line);
        y += lineH + gap2;
        var cta = new Rect(tx, y, 0.2f * W, ctaH);
        GUI.DrawRect(cta, accent);
        _pill.fontSize = Math.Max(12, (int)(H / 34));
        _pill.normal.textColor = new Color(0.07f, 0.07f, 0.09f);
        GUI.Label(cta, "In the game now", _pill);

        // countdown, then the close button
        var closeRect = CloseRect(W, H);
        bool rewarded = unit is RewardedVideoAd;
        if (!s.CanClose)
        {
            float limit = rewarded ? s.Settings.RewardSeconds : s.Settings.CloseAfterSeconds;
            int left = Math.Max(1, (int)MathF.Ceiling(limit - s.ShownSeconds));
            GUI.DrawRect(closeRect, new Color(0f, 0f, 0f, 0.45f));
            _pill.normal.textColor = new Color(0.8f, 0.82f, 0.86f);
            GUI.Label(closeRect, (rewarded ? "Reward in " : "Close in ") + left, _pill);
        }
        else
        {
            _close ??= MakeCloseStyle();
            _close.fontSize = Math.Max(12, (int)(H / 32));
            if (GUI.Button(closeRect, rewarded ? "Reward earned  ·  Close" : "Close  X", _close)) s.Close();
        }
    }

    /// <summary>About how many lines a text takes at a width (a character is about <paramref name="em"/> of the font size wide).</summary>
    static int Lines(string text, int fontSize, float width, float em) =>
        Math.Clamp((int)MathF.Ceiling(text.Length * em * fontSize / MathF.Max(1f, width)), 1, 3);

    GUIStyle MakeCloseStyle()
    {
        var b = World.Current.Gui.DefaultSkin.button;
        return new GUIStyle(b) { name = "ad.close", alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };
    }

    /// <summary>A scope reticle: a ring, a crosshair with a gap and range dots, white on clear (tinted when drawn).</summary>
    static Texture2D MakeEmblem()
    {
        const int n = 256;
        var t = new Texture2D("ad.emblem", n, n);
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float px = 1f / c; // one pixel in these units
                float a = 0f;
                a = MathF.Max(a, Band(MathF.Abs(d - 0.9f), 0.035f, px));                 // outer ring
                a = MathF.Max(a, Band(MathF.Abs(d - 0.82f), 0.008f, px) * 0.6f);         // inner ring
                if (d < 0.82f) a = MathF.Max(a, 0.10f * (1f - d));                       // glass
                bool arm = d > 0.09f && d < 0.82f;
                if (arm) a = MathF.Max(a, MathF.Max(Band(MathF.Abs(dx), 0.008f, px), Band(MathF.Abs(dy), 0.008f, px)));
                foreach (float r in new[] { 0.25f, 0.42f, 0.59f })
                {
                    a = MathF.Max(a, Band(MathF.Sqrt((MathF.Abs(dx) - r) * (MathF.Abs(dx) - r) + dy * dy), 0.022f, px));
                    a = MathF.Max(a, Band(MathF.Sqrt(dx * dx + (MathF.Abs(dy) - r) * (MathF.Abs(dy) - r)), 0.022f, px));
                }
                a = MathF.Max(a, Band(d, 0.02f, px));                                     // centre dot
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft light from the top: white, fading out downwards (tinted when drawn).</summary>
    static Texture2D MakeGlow()
    {
        const int n = 128;
        var t = new Texture2D("ad.glow", 2, n);
        for (int y = 0; y < n; y++)
        {
            float k = 1f - y / (float)(n - 1);
            var c = new Color(1f, 1f, 1f, k * k * 0.9f);
            t.SetPixel(0, y, c);
            t.SetPixel(1, y, c);
        }
        t.Apply();
        return t;
    }

    static float Band(float dist, float halfWidth, float px) => Mathx.Clamp01((halfWidth - dist) / px + 0.5f);
}

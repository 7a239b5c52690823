using Wyrmshot.Engine;
using static Wyrmshot.Game.Frontend.MenuCalls;

namespace Wyrmshot.Game.Frontend;

/// <summary>
/// The hunt choice menu, one scene per animal (scene indexes 1 to 6): arrows walk to the neighbouring animal, choose
/// opens the animal's panel of four hunts, a hunt button loads the hunt's scene (7 to 30). Hunt 1 is always open;
/// hunts 2 to 4 open when the animal's record for them holds 1 (<see cref="HuntRecords"/> writes them as hunts are won).
/// </summary>
public class hunt_choice : GameBehaviour
{
    public GUISkin? guiSkin;
    /// <summary>Full-screen background of every hunt panel.</summary>
    public Texture2D? selection_screen;

    // ---- animal panels ----
    public bool fox, stag, wolf, boar, rhino, hippo;

    // ---- hunt records, read once when the menu starts (1: open) ----
    public int Fox2, fox3, fox4;
    public int stag2, stag3, stag4;
    public int wolf2, wolf3, wolf4;
    public int boar2, boar3, boar4;
    public int rhino2, rhino3, rhino4;
    public int hipo2, hipo3, hipo4;

    protected override void Start()
    {
        Fox2 = Read(0, 2); fox3 = Read(0, 3); fox4 = Read(0, 4);
        stag2 = Read(1, 2); stag3 = Read(1, 3); stag4 = Read(1, 4);
        wolf2 = Read(2, 2); wolf3 = Read(2, 3); wolf4 = Read(2, 4);
        boar2 = Read(3, 2); boar3 = Read(3, 3); boar4 = Read(3, 4);
        rhino2 = Read(4, 2); rhino3 = Read(4, 3); rhino4 = Read(4, 4);
        hipo2 = Read(5, 2); hipo3 = Read(5, 3); hipo4 = Read(5, 4);
    }

    static int Read(int animal, int hunt) => Prefs.GetInt(HuntRecords.Key(animal, hunt));

    static readonly string[] s_banners = HuntRecords.Animals.Select(a => a.ToUpperInvariant() + " HUNTS").ToArray();
    GUIStyle? _banner;

    protected override void OnGUI()
    {
        GUI.skin = guiSkin!;
        int S = SceneManager.CurrentIndex;
        // the banner names the animal of this screen (the style's own picture is the bar behind it)
        string banner = S >= 1 && S <= 6 ? s_banners[S - 1] : "";
        var bannerStyle = Style(guiSkin, 0);
        if (banner.Length > 0)
        {
            // the name sits on the bar's stretching middle, clear of the arrow at its end (the picture's fixed rims)
            _banner ??= new GUIStyle(bannerStyle)
            {
                fontStyle = FontStyle.Bold,
                padding = new RectOffset(bannerStyle.border.left, bannerStyle.border.right / 2, 0, 0),
            };
            _banner.fontSize = (int)(Screen.height / 13f);
            bannerStyle = _banner;
        }
        GUI.Label(Rel(0f, 0.175f, 0.5f, 0.2f), banner, bannerStyle);
        if (Button(Rel(0f, 0.4f, 0.15f, 0.15f), guiSkin, 0)) SceneManager.LoadScene(S - 1);
        if (S != 6 && Button(Rel(0.825f, 0.4f, 0.15f, 0.15f), guiSkin, 1)) SceneManager.LoadScene(S + 1);
        if (Button(Rel(0.6f, 0.75f, 0.2f, 0.15f), guiSkin, 6))
        {
            switch (S)
            {
                case 1: fox = true; break;
                case 2: stag = true; break;
                case 3: wolf = true; break;
                case 4: boar = true; break;
                case 5: rhino = true; break;
                case 6: hippo = true; break;
            }
        }
        if (fox) HuntPanel(ref fox, 0, Fox2, fox3, fox4);
        if (stag) HuntPanel(ref stag, 1, stag2, stag3, stag4);
        if (wolf) HuntPanel(ref wolf, 2, wolf2, wolf3, wolf4);
        if (boar) HuntPanel(ref boar, 3, boar2, boar3, boar4);
        if (rhino) HuntPanel(ref rhino, 4, rhino2, rhino3, rhino4);
        if (hippo) HuntPanel(ref hippo, 5, hipo2, hipo3, hipo4);
    }

    void HuntPanel(ref bool flag, int animal, int rec2, int rec3, int rec4)
    {
        DrawTexture(new Rect(0, 0, Screen.width, Screen.height), selection_screen);
        GUI.Label(Rel(0.6f, 0.8f, 0.4f, 0.175f), "", Style(guiSkin, 9));
        if (Button(Rel(0f, 0.8f, 0.15f, 0.15f), guiSkin, 0)) flag = false;
        if (Button(Rel(0.175f, 0.25f, 0.1f, 0.15f), guiSkin, 2)) SceneManager.LoadScene(HuntRecords.HuntScene(animal, 1));
        if (rec2 == 1) { if (Button(Rel(0.275f, 0.64f, 0.1f, 0.15f), guiSkin, 3)) SceneManager.LoadScene(HuntRecords.HuntScene(animal, 2)); }
        else Button(Rel(0.285f, 0.64f, 0.065f, 0.135f), guiSkin, 7);
        if (rec3 == 1) { if (Button(Rel(0.5f, 0.515f, 0.1f, 0.15f), guiSkin, 4)) SceneManager.LoadScene(HuntRecords.HuntScene(animal, 3)); }
        else Button(Rel(0.5f, 0.515f, 0.065f, 0.135f), guiSkin, 7);
        if (rec4 == 1) { if (Button(Rel(0.675f, 0.275f, 0.1f, 0.15f), guiSkin, 5)) SceneManager.LoadScene(HuntRecords.HuntScene(animal, 4)); }
        else Button(Rel(0.675f, 0.275f, 0.065f, 0.135f), guiSkin, 7);
    }
}

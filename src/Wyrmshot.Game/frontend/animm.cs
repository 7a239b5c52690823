using Wyrmshot.Engine;
using static Wyrmshot.Game.Frontend.MenuCalls;

namespace Wyrmshot.Game.Frontend;

/// <summary>A timed intro screen: after 15 seconds it loads scene 2; its skip button loads scene 3 at once.</summary>
public class animm : GameBehaviour
{
    public GUISkin? guiSkin;

    protected override void Start()
    {
        Invoke("badl", 15f);
    }

    public void badl() => SceneManager.LoadScene(2);

    protected override void OnGUI()
    {
        if (Button(Rel(0.7f, 0.7f, 0.2f, 0.1f), guiSkin, 45)) SceneManager.LoadScene(3);
    }
}

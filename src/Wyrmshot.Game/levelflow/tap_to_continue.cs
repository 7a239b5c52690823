using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>A full-screen picture with optional music; any key, click or touch goes on to scene 1.</summary>
public class tap_to_continue : GameBehaviour
{
    public Texture2D? tap_to_cont;

    protected override void Start()
    {
        var music = GetComponent<AudioSource>();
        if (music != null) music.enabled = Prefs.GetString("MusicOn") == "True";
    }

    protected override void OnGUI()
    {
        GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), tap_to_cont);
        // a press on the journal's button (or while the journal is open) stays with the journal
        if (Frontend.Journal.JournalButton.Holds) return;
        if (Input.anyKey || Input.touchCount > 0) SceneManager.LoadScene(1);
    }
}

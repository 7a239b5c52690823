using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>
/// A simple scope of its own: the scope key (Z) or a scene button narrows a camera to 15°, hides the rifle and hand
/// models and covers the screen with the scope picture. Which way a press goes follows the parity of <see cref="count"/>:
/// from 0, the first press goes out (no visible change) and the second goes in.
/// </summary>
public class snipergun : GameBehaviour
{
    public const float ScopeFieldOfView = 15f;

    public GameObject? gun;
    public GameObject? hand;
    /// <summary>Scope presses so far.</summary>
    public int count;
    public Camera? cam;
    /// <summary>The camera's field of view when the component started.</summary>
    public float cam2;
    public Texture2D? scope;
    public bool scopebool;

    protected override void Start()
    {
        if (cam.Exists()) cam2 = cam.fieldOfView;
        Show(true);
    }

    protected override void Update()
    {
        if (Controls.Down(GameAction.Scope)) click();
    }

    public void click()
    {
        if (count % 2 != 0) In();
        else Out();
        count++;
    }

    public void zoomIN()
    {
        In();
        count++;
    }

    public void zoomOUT()
    {
        Out();
        count++;
    }

    void In()
    {
        if (cam.Exists()) cam.fieldOfView = ScopeFieldOfView;
        Show(false);
        scopebool = true;
    }

    void Out()
    {
        if (cam.Exists()) cam.fieldOfView = cam2;
        Show(true);
        scopebool = false;
    }

    void Show(bool visible)
    {
        if (gun.Exists()) gun.SetActive(visible);
        if (hand.Exists()) hand.SetActive(visible);
    }

    protected override void OnGUI()
    {
        if (scopebool) GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), scope);
    }
}

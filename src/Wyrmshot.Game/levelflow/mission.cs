using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// Watches a scene for targets left (active objects tagged "Enemy" or "aunti") and shows the mission-complete panel
/// with three buttons once none is left. In a hunt scene, the last target falling opens the animal's next hunt
/// (<see cref="HuntRecords"/>); a scene that never had a target writes nothing.
/// </summary>
public class mission : GameBehaviour
{
    public Texture2D? missioncomplete;
    /// <summary>The player's rig; deactivated while the panel shows.</summary>
    public GameObject? player;
    public GUISkin? guiSkin;

    public GameObject[] enimies = Array.Empty<GameObject>();
    public GameObject[] aunti = Array.Empty<GameObject>();
    /// <summary>Targets left at the last count.</summary>
    public int enimiesleft;

    bool _hunting, _recorded;
    int _countedAt = -1; // the world's object version at the last count

    protected override void Start() => Count();
    protected override void Update() => Count();

    // The count only changes when objects come, go, switch on or off or change tag, so it is taken again only then.
    void Count()
    {
        int version = World.Current.ObjectsVersion;
        if (version == _countedAt) return;
        _countedAt = version;
        enimies = GameObject.FindGameObjectsWithTag("Enemy");
        aunti = GameObject.FindGameObjectsWithTag("aunti");
        enimiesleft = enimies.Length + aunti.Length;
        if (enimiesleft > 0) _hunting = true;
        else if (_hunting && !_recorded)
        {
            _recorded = true;
            HuntRecords.Completed(SceneManager.CurrentIndex);
        }
    }

    protected override void OnGUI()
    {
        if (enimiesleft != 0) return;
        FlowCalls.OutcomeScreenShows();
        float W = Screen.width, H = Screen.height;
        GUI.DrawTexture(new Rect(0.15f * W, 0.15f * H, 0.7f * W, 0.7f * H), missioncomplete);
        FlowCalls.SetActive(player, false);
        if (GUI.Button(new Rect(0.22f * W, 0.63f * H, 0.17f * W, 0.13f * H), "", FlowCalls.Style(guiSkin, 14))) SceneManager.LoadScene(2);
        if (GUI.Button(new Rect(0.42f * W, 0.63f * H, 0.17f * W, 0.13f * H), "", FlowCalls.Style(guiSkin, 10))) SceneManager.LoadScene(0);
        if (GUI.Button(new Rect(0.62f * W, 0.63f * H, 0.17f * W, 0.13f * H), "", FlowCalls.Style(guiSkin, 11)))
        {
            FlowCalls.SetActive(player, true);
            FlowCalls.ReloadLevel();
        }
    }
}

using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The clock of level 6, the river delta; its completion screen carries a promotion button and its
/// next-level step offers the second rifle (its next-level key in the levels table).
/// </summary>
public class TimerClass8 : HuntTimer<TimerClass8>
{
    protected override void DrawObjectiveTextures()
    {
        Debug.Log("aye hioooo");
        GUI.DrawTexture(Rel(0.31f, 0.05f, 0.42f, 0.9f), objective_level2);
        GUI.DrawTexture(Rel(0.34f, 0.36f, 0.3f, 0.11f), objective2);
    }
}

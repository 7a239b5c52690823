namespace Wyrmshot.Game.LevelFlow;

/// <summary>The clock of level 2, the forest: the hunt machine with its row of the levels table.</summary>
public class TimerClass4 : HuntTimer<TimerClass4>;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>The clock of level 4, the boar ridge: the hunt machine with its row of the levels table.</summary>
public class TimerClass6 : HuntTimer<TimerClass6>;

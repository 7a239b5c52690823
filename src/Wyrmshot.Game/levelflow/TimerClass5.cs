namespace Wyrmshot.Game.LevelFlow;

/// <summary>The clock of level 3, the wolf hills; its completion screen carries a promotion button.</summary>
public class TimerClass5 : HuntTimer<TimerClass5>;

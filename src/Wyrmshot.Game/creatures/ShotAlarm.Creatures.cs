using Wyrmshot.Game.Creatures;

namespace Wyrmshot.Game.Combat;

// The creatures' half of the shot alarm: every bullet the rifle fires wakes the dragons that wait on the ground.
public static partial class ShotAlarm
{
    static partial void OnShot()
    {
        dragonground1.onground = true;
        dragonground1.firee = true;
        dragonground1.count++;
        patrol22.onground = true;
        patrol22.firee = true;
        patrol22.count++;
        // The walking take-off dragons listen to the same shot, or they would idle for the whole level.
        dragonground.onground = true;
        dragonground.firee = true;
        dragonground.count++;
    }
}

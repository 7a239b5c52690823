using Wyrmshot.Game.Combat;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// The quick hunts played headless through the real input path: a bot that aims and fires wins within the level's
/// clock; an idle player reaches the failure screen when the clock runs out.
/// </summary>
public class Level8To10Tests
{
    /// <summary>scene, clock of the level (s), kills it asks for, idle run, rifle ("GunSelect"), zoom with the scope</summary>
    public static TheoryData<int, float, int, bool, int, bool> Runs => new()
    {
        { 8, 30f, 2, false, 0, false },
        { 8, 30f, 2, true, 0, false },
        { 9, 65f, 4, false, 0, false },
        { 9, 65f, 4, true, 0, false },
        { 10, 50f, 3, false, 0, false },
        { 10, 50f, 3, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_hunter_wins_within_the_clock_and_an_idle_player_runs_out_of_time(int scene, float clock, int kills, bool idle, int rifle, bool zoom)
    {
        var r = PlaythroughBot.Play("campaign", scene, new PlaythroughOptions
        {
            Idle = idle, Rifle = rifle, Zoom = zoom, TargetType = typeof(Status5), MaxGameSeconds = clock + 10f,
        });
        if (idle)
        {
            Assert.True(r.Failed && !r.Completed, r.ToString());
            Assert.InRange(r.GameSeconds, clock - 0.5f, clock + 1f);
            Assert.Equal(0, r.Kills);
        }
        else
        {
            Assert.True(r.Completed && !r.Failed, r.ToString());
            Assert.True(r.GameSeconds < clock, r.ToString());
            Assert.True(r.Kills >= kills, r.ToString());
        }
    }
}

/*
 * Checks how resting dragons take off at the first shot, how an idle dragon and a corpse hold
 * their clips, and how scripted flight runs and gives way to the patrol. Meadow places three
 * dragons with different start components and a rifle whose Shoot raises static bullet counts; on
 * the next frame the start components react by enabling attack or patrol behaviours. The flight
 * tests drive animationScript alone, then beside FlyFire, which swaps it for the patrol. Alarm and
 * pause are static flags that the tests set between steps.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Xunit;
using static Wyrmshot.Tests.Creatures.CreatureRig;

namespace Wyrmshot.Tests.Creatures;

public class GroundDragonTests
{
    sealed class Rig
    {
        public GameObject Rester = null!, Patroller = null!, Walker = null!;
        public dragonsattackmore RestersAttack = null!;
        public PatrolBehavior PatrollersPatrol = null!, WalkersPatrol = null!;
        public dragonattack WalkersAttack = null!;
        public Gun Rifle = null!;
    }

    // One dragon of each ground-start kind, resting far from the player with its movement switched off.
    static (GameHost, Rig) Meadow()
    {
        var r = new Rig();
        var host = TestHost.Scenes(w =>
        {
            var player = Player(new Vector3(0, 0, -500));
            // the player's rifle, aimed away from the meadow: its shots raise the alarm, its bullets hit nothing
            var rig = Wyrmshot.Tests.Combat.CombatRig.Player(w, new Vector3(0, 0, -450));
            rig.transform.rotation = Rot.Euler(0, 180, 0);
            r.Rifle = Wyrmshot.Tests.Combat.CombatRig.Rifle(rig, "Rifle", RifleProfiles.SemiAuto, Wyrmshot.Tests.Combat.CombatRig.BulletTemplate(w));
            r.Rester = Creature("Rester", new Vector3(-10, 0, 0), "idle", "fly", "walk");
            r.RestersAttack = r.Rester.AddComponent<dragonsattackmore>();
            r.RestersAttack.target = player;
            // Off from the start, like the patroller's patrol below, so that finding it enabled
            // later shows the take-off at work.
            r.RestersAttack.enabled = false;
            var g1 = r.Rester.AddComponent<dragonground1>();
            g1.dragonground11 = r.Rester;
            (g1.idle1, g1.fly, g1.walk) = (ClipOf(r.Rester, "idle"), ClipOf(r.Rester, "fly"), ClipOf(r.Rester, "walk"));

            r.Patroller = Creature("Patroller", new Vector3(0, 0, 0), "idle", "fly", "walk");
            r.PatrollersPatrol = r.Patroller.AddComponent<PatrolBehavior>();
            r.PatrollersPatrol.enabled = false;
            var p22 = r.Patroller.AddComponent<patrol22>();
            p22.dragonground11 = r.Patroller;
            (p22.idle1, p22.fly, p22.walk) = (ClipOf(r.Patroller, "idle"), ClipOf(r.Patroller, "fly"), ClipOf(r.Patroller, "walk"));

            r.Walker = Creature("Walker", new Vector3(10, 0, 0), "idle", "fly", "walk");
            // The walker's patrol and attacker are left enabled here, unlike the others'
            // behaviours, so finding both off at rest shows that they were switched off at run
            // time.
            r.WalkersPatrol = r.Walker.AddComponent<PatrolBehavior>();
            r.WalkersAttack = r.Walker.AddComponent<dragonattack>();
            r.WalkersAttack.target = player;
            var g = r.Walker.AddComponent<dragonground>();
            g.dragonground1 = r.Walker;
            (g.idle1, g.fly, g.walk) = (ClipOf(r.Walker, "idle"), ClipOf(r.Walker, "fly"), ClipOf(r.Walker, "walk"));
        });
        return (host, r);
    }

    [Fact]
    public void Ground_dragons_rest_in_their_idle_clip_until_the_first_shot()
    {
        var (host, r) = Meadow();
        using var _ = host;
        // The flag is static and outlives a scene, so the quiet case sets it itself.
        FPSInputController.attack = false;
        host.RunSeconds(3f);
        foreach (var d in new[] { r.Rester, r.Patroller, r.Walker }) Assert.Equal("idle", Heading(d));
        Assert.False(r.RestersAttack.enabled);
        Assert.False(r.PatrollersPatrol.enabled);
        Assert.False(r.WalkersPatrol.enabled);
        Assert.False(r.WalkersAttack.enabled);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)] // a shot of two bullets: the count jumps past the take-off
    public void First_bullet_makes_the_ground_dragons_take_off(int bulletsInShot, bool takesOff)
    {
        var (host, r) = Meadow();
        using var _ = host;
        host.RunSeconds(0.5f);
        r.Rifle.BulletNum = bulletsInShot;
        r.Rifle.Shoot();
        // The count has already risen here, before any step. The dragons see it only in the step
        // that follows, so after a two-bullet shot they find 2 and never 1.
        Assert.Equal(bulletsInShot, dragonground1.count);
        host.Step();
        Assert.Equal(takesOff, r.RestersAttack.enabled);
        Assert.Equal(takesOff, r.PatrollersPatrol.enabled);
        Assert.Equal(takesOff, r.WalkersPatrol.enabled); // walks off first
        Assert.False(r.WalkersAttack.enabled);
        if (takesOff)
        {
            Assert.Equal("fly", Heading(r.Rester));
            Assert.Equal("fly", Heading(r.Patroller));
            Assert.Equal("walk", Heading(r.Walker));
            Assert.False(dragonground1.idle);
        }

        // Within this time the walker goes from patrol and walk clip to attacker and fly clip. The
        // patrol check below holds in both cases: after a take-off the patrol has been switched
        // off again, on the ground it never came on.
        host.RunSeconds(1.6f);
        Assert.Equal(takesOff, r.WalkersAttack.enabled);
        Assert.False(r.WalkersPatrol.enabled);
        if (takesOff) Assert.Equal("fly", Heading(r.Walker));

        // Later bullets end the take-off but not the flight.
        r.Rifle.Shoot();
        // Two single-bullet shots make 2, two double ones make 4. Neither is the first bullet, so
        // grounded dragons stay grounded.
        Assert.Equal(2 * bulletsInShot, patrol22.count);
        host.RunSeconds(2f);
        Assert.Equal(takesOff, r.RestersAttack.enabled);
        Assert.Equal(takesOff, r.PatrollersPatrol.enabled);
        Assert.Equal(takesOff, r.WalkersAttack.enabled);
    }

    [Fact]
    public void Idle_dragon_and_corpse_hold_their_clips()
    {
        GameObject idler = null!, corpse = null!;
        using var host = TestHost.Scenes(w =>
        {
            idler = Creature("Idler", Vector3.Zero, "idle", "fly");
            // Starts in the wrong clip, so that the idle clip found later is the work of
            // dragonidle; the corpse is set up the same way.
            idler.GetComponent<Wyrmshot.Engine.Animation>()!.Play("fly");
            idler.AddComponent<dragonidle>().patrolIdleAnimationList = new AnimationClip?[] { ClipOf(idler, "idle") };
            corpse = Creature("Corpse", new Vector3(5, 0, 0), "death", "fly");
            corpse.GetComponent<Wyrmshot.Engine.Animation>()!.Play("fly");
            corpse.AddComponent<dragonDeath>().deathanim = ClipOf(corpse, "death");
        });
        host.RunSeconds(1f);
        Assert.Equal("idle", Heading(idler));
        Assert.Equal("death", Heading(corpse));
        Assert.Same(corpse.GetComponent<Wyrmshot.Engine.Animation>(), corpse.GetComponent<dragonDeath>()!.Anim);
    }
}

public class DragonFlightTests
{
    /// <summary>
    /// Stage tells the leg: 1 glides to A, 2 flies to B, 3 hovers there, 4 plays the glide clip
    /// again. At speed 10, A is sqrt(125) = 11.2 units or about 68 frames away and B about 60 more,
    /// both within the cap of 200.
    /// </summary>
    [Fact]
    public void Scripted_flight_goes_to_both_points_and_hovers_at_the_second()
    {
        animationScript s = null!;
        GameObject d = null!;
        Transform a = null!, b = null!;
        using var host = TestHost.Scenes(w =>
        {
            d = Creature("Dragon", Vector3.Zero, "glide", "fly", "hover");
            s = d.AddComponent<animationScript>();
            s.target = a = Point("A", new Vector3(0, 5, 10));
            s.target2 = b = Point("B", new Vector3(10, 5, 10));
            s.speed = 10f;
            (s.deathAnim, s.fly, s.idle) = (ClipOf(d, "glide"), ClipOf(d, "fly"), ClipOf(d, "hover"));
        });
        host.Step();
        Assert.Equal(1, s.Stage);
        Assert.Equal("glide", Heading(d));
        Assert.True(host.RunUntil(() => s.Stage == 2, 200));
        // Reached the first point and went straight on toward the second in the same frame.
        Assert.Equal(10f / 60f, Vector3.Distance(a.position, d.transform.position), 4);
        Assert.Equal("fly", Heading(d));
        Assert.True(host.RunUntil(() => s.Stage == 3, 200));
        // An exact match, since the last step ends on the point instead of overshooting it.
        Assert.Equal(b.position, d.transform.position);
        Assert.Equal("hover", Heading(d));
        Assert.True(host.RunUntil(() => s.Stage == 4, 100));
        Assert.Equal("glide", Heading(d));
    }

    /// <summary>
    /// The cases are no alarm, an alarm during a pause and an alarm in play; only the last may
    /// release the patrol.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void Fly_and_FlyFire_hold_the_patrol_until_the_alarm_outside_a_pause(bool alarm, bool paused, bool released)
    {
        PatrolBehavior p1 = null!, p2 = null!;
        animationScript script = null!;
        using var host = TestHost.Scenes(w =>
        {
            var d1 = Creature("D1", Vector3.Zero);
            p1 = d1.AddComponent<PatrolBehavior>();
            d1.AddComponent<Fly>().pbehavior = p1;
            var d2 = Creature("D2", new Vector3(5, 0, 0));
            p2 = d2.AddComponent<PatrolBehavior>();
            script = d2.AddComponent<animationScript>();
            // Off at the start, so that finding it on after the first step shows that FlyFire
            // enabled it.
            script.enabled = false;
            var ff = d2.AddComponent<FlyFire>();
            ff.pbehavior = p2;
            ff.anim = script;
        });
        host.Step();
        Assert.False(p1.enabled);
        Assert.False(p2.enabled);
        Assert.True(script.enabled);
        // Set after the first step, so that the hold is seen before a release is possible.
        FPSInputController.attack = alarm;
        Score.isPausee = paused;
        host.RunFrames(3);
        Assert.Equal(released, p1.enabled);
        Assert.Equal(released, p2.enabled);
        // On the second dragon the script and the patrol trade places, so the two do not drive it
        // at once.
        Assert.Equal(!released, script.enabled);
    }
}

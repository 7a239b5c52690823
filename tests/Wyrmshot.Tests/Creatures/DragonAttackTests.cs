/*
 * Pins down the timing and locking of the dragons' fire attacks: an attacker that hands back to
 * its patrol, one that repeats, and two controllers that switch dragons between PatrolBehavior and
 * dragonattack. dragonattack.count, dragonattack.attackk, switchdragon.switch1 and health.hp are
 * static, so the dragons of a scene share them and one dragon's attack affects what another may
 * do. AttackDragon builds the dragons that carry dragonattack; the repeating attacker gets its own
 * scene. Deadlines are tested by stopping just before and just after them.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.Creatures;
using Xunit;
using static Wyrmshot.Tests.Creatures.CreatureRig;

namespace Wyrmshot.Tests.Creatures;

public class DragonAttackTests
{
    /// <summary>
    /// A wound takes 0.7 of this, 0.35, so health that starts at 1 reads 0.65 after one wound and
    /// 0.3 after two.
    /// </summary>
    const float Damage = 0.5f;

    /// <summary>A dragon on the +z axis at <paramref name="distance"/> from the player, with patrol, attacker and a fire child.</summary>
    static dragonattack AttackDragon(string name, float distance, float speed, GameObject player, GameObject? fireTemplate = null)
    {
        var d = Creature(name, new Vector3(0f, 0f, distance), "attack", "fire", "fly");
        d.AddComponent<PatrolBehavior>();
        var a = d.AddComponent<dragonattack>();
        a.target = player;
        a.speed = speed;
        a.playerdemage = Damage;
        a.patrolAttackAnimationList = new AnimationClip?[] { ClipOf(d, "attack"), ClipOf(d, "fire") };
        if (fireTemplate != null) a.fire = fireTemplate;
        else
        {
            var fire = new GameObject("Fire");
            fire.transform.SetParent(d.transform.Find("Body/Head"), false);
            a.fire = fire;
        }
        return a;
    }

    /// <summary>
    /// With a template the flame is a copy hung under the head, which has no other child in that
    /// case, so the child count tells. A flame that is part of the scene is judged by its own
    /// active flag.
    /// </summary>
    static bool Burning(dragonattack a) =>
        a.fire!.IsTemplate ? a.transform.Find("Body/Head")!.childCount > 0 : a.fire.activeSelf;

    /// <summary>
    /// One step decides: at exactly 30 the dragon turns and flies 6/60 = 0.1 units closer without
    /// attacking, at 29.99 it attacks and stands still. A second step would find the first dragon
    /// at 29.9, already in range.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(29.99f, true)]
    public void Attack_starts_only_closer_than_thirty(float distance, bool attacks)
    {
        dragonattack a = null!;
        using var host = TestHost.Scenes(w => a = AttackDragon("Dragon", distance, 6f, Player(Vector3.Zero)));
        health.hp = 1f;
        host.Step();
        Assert.Equal(attacks ? 1 : 0, dragonattack.count);
        // attackk is true while an attack is still to be had and is cleared by the dragon that
        // takes it; count stands at 1 from then until the unlock.
        Assert.Equal(!attacks, dragonattack.attackk);
        Assert.Equal(attacks, Burning(a));
        float moved = distance - a.transform.position.Z;
        Assert.Equal(attacks ? 0f : 6f / 60f, moved, 4);
        if (!attacks) Assert.Equal(180f, MathF.Abs(Yaw(a.transform)), 2); // turned to face the player
        else Assert.Equal("fire", Heading(a.gameObject));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_attack_wounds_after_1_5_s_hands_back_at_5_s_and_unlocks_at_7_s(bool fireFromTemplate)
    {
        dragonattack a = null!;
        PatrolBehavior patrol = null!;
        using var host = TestHost.Scenes(w =>
        {
            GameObject? tpl = null;
            if (fireFromTemplate)
            {
                w.Scenes.Library.RegisterTemplate("fx.fire", _ => new GameObject("FireBreath"));
                tpl = w.Scenes.Library.GetTemplate("fx.fire", w);
            }
            a = AttackDragon("Dragon", 60f, 20f, Player(Vector3.Zero), tpl);
            patrol = a.GetComponent<PatrolBehavior>()!;
            new GameObject("Switch").AddComponent<switchdragon>().dragon1 = a.gameObject;
        });
        health.hp = 1f;
        host.RunSeconds(1f);
        Assert.True(patrol.enabled);
        Assert.False(a.enabled);
        Assert.True(a.transform.position.Z > 59f, "at most the first frame's approach before the switch takes over");
        Assert.Equal("fly", Heading(a.gameObject));

        switchdragon.switch1 = false; // sent to attack
        // From about 60 the dragon has 30 units to cover at 20 a second, some 1.5 s once it is
        // attacking, well inside the cap of 600 frames or 10 s.
        Assert.True(host.RunUntil(() => dragonattack.count == 1, 600));
        float t0 = Time.time;
        // A frame's flight is 20/60 = 0.33 units, so the dragon stops less than that inside 30,
        // and 29 is a sure lower bound.
        Assert.True(a.Distance < 30f && a.Distance >= 29f);
        Assert.False(patrol.enabled);
        Assert.True(Burning(a));

        host.RunSeconds(1.45f);
        Assert.Equal(1f, health.hp);
        host.RunSeconds(0.1f);
        Assert.Equal(1f - 0.7f * Damage, health.hp, 5);

        // The wait is computed from t0 and the clock, so the frame rounding of the earlier waits
        // does not shift the check at 4.95 s.
        host.RunSeconds(t0 + 4.95f - Time.time);
        Assert.True(a.enabled);
        Assert.True(Burning(a));
        host.RunSeconds(0.1f);
        Assert.True(switchdragon.switch1);
        Assert.True(patrol.enabled);
        Assert.False(a.enabled);
        Assert.False(Burning(a));
        // The dragon is on patrol again, yet count keeps the attack locked for two more seconds.
        Assert.Equal(1, dragonattack.count);

        host.RunSeconds(t0 + 7.05f - Time.time);
        Assert.Equal(0, dragonattack.count);
        Assert.Equal(1f - 0.7f * Damage, health.hp, 5);
    }

    /// <summary>
    /// First is in range from the start and takes the attack; Second comes into range after about
    /// 1.5 s, while that attack still runs. Late is disabled so that its start is held back until
    /// the test enables it.
    /// </summary>
    [Fact]
    public void Spent_attack_keeps_other_dragons_from_attacking_until_a_new_attacker_starts()
    {
        dragonattack first = null!, second = null!, late = null!;
        using var host = TestHost.Scenes(w =>
        {
            var player = Player(Vector3.Zero);
            first = AttackDragon("First", 20f, 0f, player);
            second = AttackDragon("Second", 60f, 20f, player);
            late = AttackDragon("Late", 80f, 20f, player);
            late.enabled = false;
        });
        health.hp = 1f;
        host.Step();
        Assert.True(Burning(first));
        host.RunSeconds(10f);
        Assert.True(second.Distance < 30f && second.Distance >= 29f, "flies into range and stays there");
        Assert.False(Burning(second));
        // Ten seconds are past the unlock at 7 s, so count is 0 and cannot be what holds Second
        // back; the spent attackk does.
        Assert.Equal(0, dragonattack.count);
        Assert.Equal(1f - 0.7f * Damage, health.hp, 5);

        // A dragon whose attacker starts now re-arms the attack for all: one of those waiting in range strikes at once.
        late.enabled = true;
        host.Step();
        // Both wait in range and either may win, but exactly one may burn, hence the exclusive or.
        Assert.True(Burning(first) ^ Burning(second));
        Assert.False(dragonattack.attackk);
        // Late needs (80 - 30) / 20 = 2.5 s to come into range and the new wound falls due at 1.5
        // s, so 3 s covers both.
        host.RunSeconds(3f);
        Assert.True(late.Distance < 30f && late.Distance >= 29f);
        Assert.False(Burning(late));
        Assert.Equal(1f - 2f * 0.7f * Damage, health.hp, 5);
    }

    [Fact]
    public void Switcher_sends_the_dragon_to_attack_countvar3_seconds_after_the_order_and_brings_it_back_at_once()
    {
        dragonattack a = null!;
        PatrolBehavior patrol = null!;
        using var host = TestHost.Scenes(w =>
        {
            // Speed 0 at 200 units keeps the dragon out of range, so no attack can start and end
            // the order early.
            a = AttackDragon("Dragon", 200f, 0f, Player(Vector3.Zero));
            patrol = a.GetComponent<PatrolBehavior>()!;
            var sw = new GameObject("Switch").AddComponent<switchdragon>();
            sw.dragon1 = a.gameObject;
            sw.countvar3 = 2;
        });
        host.RunSeconds(0.5f);
        Assert.True(patrol.enabled);
        Assert.False(a.enabled);

        switchdragon.switch1 = false;
        host.RunSeconds(1.9f);
        Assert.True(patrol.enabled, "the order is carried out only countvar3 seconds later");
        Assert.False(a.enabled);
        host.RunSeconds(0.2f);
        Assert.False(patrol.enabled);
        Assert.True(a.enabled);

        // back: every frame puts the patrol on in the flight clip, while the calls scheduled during the order keep
        // falling due for countvar3 seconds more; after them the dragon stays on patrol
        switchdragon.switch1 = true;
        host.Step();
        Assert.Equal("fly", Heading(a.gameObject));
        host.RunSeconds(2.1f);
        Assert.True(patrol.enabled);
        Assert.False(a.enabled);
        host.RunSeconds(1f);
        Assert.True(patrol.enabled);
        Assert.False(a.enabled);
    }

    [Fact]
    public void Enemydragon_moves_the_attack_to_the_next_dragon_after_a_kill()
    {
        GameObject[] dragons = null!;
        enemydragon keeper = null!;
        using var host = TestHost.Scenes(w =>
        {
            var player = Player(Vector3.Zero);
            dragons = Enumerable.Range(0, 3).Select(i => AttackDragon("D" + i, 100f + 10f * i, 0f, player).gameObject).ToArray();
            keeper = new GameObject("Keeper").AddComponent<enemydragon>();
            keeper.dragons = dragons;
        });
        host.Step();
        Assert.False(switchdragon.switch1);
        foreach (var d in dragons.Skip(1))
        {
            Assert.True(d.GetComponent<PatrolBehavior>()!.enabled);
            Assert.False(d.GetComponent<dragonattack>()!.enabled);
        }

        // Set to true by hand so that the next two steps show which frame writes it: the one that
        // notices the kill leaves it alone, the following one clears it.
        switchdragon.switch1 = true;
        EngineObject.Destroy(dragons[0]);
        host.Step();
        Assert.Equal(1, keeper.Current);
        Assert.False(dragons[1].GetComponent<PatrolBehavior>()!.enabled);
        Assert.True(dragons[1].GetComponent<dragonattack>()!.enabled);
        Assert.True(switchdragon.switch1, "the frame of the change does nothing else");

        host.Step();
        Assert.False(switchdragon.switch1);
        Assert.True(dragons[1].GetComponent<dragonattack>()!.enabled);
        Assert.True(dragons[2].GetComponent<PatrolBehavior>()!.enabled);
        Assert.False(dragons[2].GetComponent<dragonattack>()!.enabled);
    }

    [Fact]
    public void Repeating_attacker_wounds_at_once_and_every_five_seconds_while_in_range()
    {
        dragonsattackmore a = null!;
        GameObject fire = null!, player = null!;
        using var host = TestHost.Scenes(w =>
        {
            player = Player(Vector3.Zero);
            var d = Creature("Dragon", new Vector3(0, 0, 10), "attack");
            a = d.AddComponent<dragonsattackmore>();
            a.target = player;
            a.demage = Damage;
            a.speed = 5;
            a.patrolAttackAnimationList = new AnimationClip?[] { ClipOf(d, "attack") };
            fire = new GameObject("Fire");
            fire.transform.SetParent(d.transform, false);
            fire.SetActive(false);
            a.fire = fire;
        });
        health.hp = 1f;
        host.Step();
        Assert.Equal(1f - 0.35f, health.hp, 5);
        Assert.True(fire.activeSelf);
        Assert.Equal("attack", Heading(a.gameObject));
        host.RunSeconds(4.9f);
        Assert.Equal(1f - 0.35f, health.hp, 5);
        host.RunSeconds(0.2f);
        Assert.Equal(1f - 0.7f, health.hp, 5);
        Assert.Equal(10f, a.transform.position.Z);

        host.RunSeconds(1f);
        player.transform.position = new Vector3(0, 0, 200);
        host.Step();
        Assert.False(fire.activeSelf);
        Assert.False(a.attack);
        // The last attack came at about 5 s and this wait ends near 10.1 s, just past its re-arm.
        // The player is 190 units off and the dragon, at 5 units a second, can gain only about 20
        // of them, so being armed again brings no wound.
        host.RunSeconds(4f); // the scheduled re-arm comes 5 s after the last attack
        Assert.True(a.attack);
        Assert.Equal(1f - 0.7f, health.hp, 5);
    }
}

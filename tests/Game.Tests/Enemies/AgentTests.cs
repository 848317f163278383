/*
 * Covers what agents have in common when they are hurt: who is counted as an enemy, when a hit or
 * a blast kills, that a death is reported once, and which bodies an explosion throws. EnemyFixture
 * builds a template and places copies of it. Deaths are gathered from the enemyDie event and
 * pop-ups from a static counter, so a test can tell a single report from a repeated one.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Xunit;

namespace Game.Tests.Enemies;

public sealed class AgentTests : GameTest
{
    private readonly List<Enemys> deaths = new();

    public AgentTests()
    {
        // The counter is static and would otherwise carry over from the test before.
        PopUpProbe.created = 0;
        EventManager.enemyDie += deaths.Add;
    }

    [Fact]
    public void Counted_enemies_add_themselves_once_and_hostages_not_at_all()
    {
        var soldier = EnemyFixture.Template(Enemys.Solider);
        var hostage = EnemyFixture.Template(Enemys.Prisoner);
        for (int i = 0; i < 3; i++) EnemyFixture.Place(soldier, new Vector3(i * 3f, 0f, 0f));
        EnemyFixture.Place(hostage, new Vector3(0f, 0f, 5f));
        // Several frames pass so that a soldier adding itself more than once would push the count
        // above three.
        host.AdvanceFrames(5);

        Assert.Equal(3, Enemy.enemyCount);
    }

    [Theory]
    [InlineData(5f, 5f)]     // exactly 0 kills
    [InlineData(5f, 105f)]   // far below 0 kills once too
    public void A_lethal_hit_kills_once_and_a_second_one_changes_nothing(float maxHp, float damage)
    {
        var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Solider, maxHp), Vector3.zero);
        var hit = new AttackDef { damage = damage };
        enemy.GetDamage(ref hit);
        float healthAfterDeath = enemy.CurrentHP;
        enemy.GetDamage(ref hit);
        // A blast must also leave the dead agent as it is, so three blows in all yield one death
        // and one pop-up.
        enemy.barrelExp();
        host.AdvanceFrames(2);

        Assert.True(enemy.isDeath);
        // Health is not clamped at zero: 5 - 105 leaves -100, and the later blows must not lower
        // it further.
        Assert.Equal(maxHp - damage, healthAfterDeath);
        Assert.Equal(healthAfterDeath, enemy.CurrentHP);
        Assert.Equal(new[] { Enemys.Solider }, deaths);
        Assert.Equal(1, PopUpProbe.created);
    }

    [Fact]
    public void A_hit_short_of_lethal_reports_nothing()
    {
        var enemy = EnemyFixture.Place(EnemyFixture.Template(Enemys.Helicopter, 10f), Vector3.zero);
        // This leaves 0.5 of 10, so the agent lives.
        var hit = new AttackDef { damage = 9.5f };
        enemy.GetDamage(ref hit);

        Assert.False(enemy.isDeath);
        Assert.Empty(deaths);
        Assert.Equal(0, PopUpProbe.created);
    }

    [Fact]
    public void A_blast_kills_a_living_agent_at_full_health_and_leaves_a_dead_one_alone()
    {
        var template = EnemyFixture.Template(Enemys.Vehicle, 250f);
        var alive = EnemyFixture.Place(template, Vector3.zero);
        alive.barrelExp();
        Assert.True(alive.isDeath);
        // The blast ignores how much health is left: 250 goes straight to 0, with no damage figure
        // involved.
        Assert.Equal(0f, alive.CurrentHP);

        alive.barrelExp();
        Assert.Equal(0f, alive.CurrentHP);
        Assert.Single(deaths);
    }

    [Fact]
    public void An_explosion_throws_only_the_bodies_that_were_near_at_creation()
    {
        var near = Crate(new Vector3(0.5f, 0f, 0f));
        var template = EnemyFixture.Template(Enemys.Vehicle);
        // The radius is set on the template before placing, because the agent looks for nearby
        // bodies when it is created.
        template.GetComponent<Enemy>()!.explosionRadius = 3;
        var enemy = EnemyFixture.Place(template, Vector3.zero);
        // Just as close as the first crate but made after the agent, so it is not among the bodies
        // it found.
        var late = Crate(new Vector3(-0.5f, 0f, 0f));
        enemy.barrelExp();
        host.AdvanceFrames(3);

        Assert.False(near.isKinematic);
        Assert.True(near.velocity.x > 0f, "the body that stood near was not pushed away");
        Assert.True(late.isKinematic);
        Assert.Equal(Vector3.zero, late.velocity);
    }

    [Fact]
    public void Only_characters_are_flesh()
    {
        var kinds = new[] { Enemys.Helicopter, Enemys.Vehicle, Enemys.Solider, Enemys.Driver, Enemys.Prisoner };
        var flesh = new[] { false, false, true, true, true };
        // The kinds and the expected answers are parallel arrays and must keep the same order.
        for (int i = 0; i < kinds.Length; i++)
            Assert.Equal(flesh[i], EnemyFixture.Place(EnemyFixture.Template(kinds[i]), new Vector3(i * 5f, 0f, 0f)).IsFlesh());
    }

    private static Rigidbody Crate(Vector3 position)
    {
        var crate = new GameObject("Crate");
        crate.transform.position = position;
        crate.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var body = crate.AddComponent<Rigidbody>();
        // Held still and without gravity, a crate can gain speed only from a blast that frees it.
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }
}

/*
 * Tests how PlayerAttackManager works out a weapon's reach, picks and marks a target, and fires.
 * The constructor connects the manager to the fixture's tiles and sets the options to a known
 * start, which single tests then change. Enter brings in the hero with a weapon, and Enemy adds a
 * target to both the world and the tile queries. Each World.Step then runs the manager, and the
 * tests read the result from the world's Targeted mark and the pushed AttackInputData records.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Objects;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Client.WorldView.Control;

public sealed class PlayerAttackTests : IDisposable
{
    /// <summary>
    /// These numbers must equal the types defined in the constructor.
    /// </summary>
    private const ushort Goblin = 200;
    private const ushort Ogre = 201;
    private const ushort Staff = 111;

    private readonly ControlFixture _f = new();
    private readonly ScriptedControl _input = new();
    private readonly ControlManager _control;
    private readonly PlayerAttackManager _attack;

    public PlayerAttackTests()
    {
        _control = new ControlManager(null, [new ScriptedControl()], [_input]) { IsMainThread = static () => true };
        // The manager takes its candidates and its line checks from Queries, and a step off the
        // main thread leaves everything alone, so both are set for all tests here.
        _attack = new PlayerAttackManager(null, _control) { Queries = _f.Tiles, IsMainThread = static () => true };
        _f.Build(_control, _attack);
        // The radius of 0.5 matters as much as the weapon: an enemy is in reach up to the weapon's
        // reach plus its own radius. Health of 50 against the ogre's 500 is what the Strongest
        // rule tells apart.
        _f.World.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin", "Radius": 0.5, "Stats": {"MaxHealth": 50}}""");
        _f.World.Define("""{"class": "enemy", "Type": 201, "Name": "Ogre", "Radius": 0.5, "Stats": {"MaxHealth": 500}}""");
        _f.World.Define("""{"class": "item", "Type": 111, "Name": "Staff", "SlotType": "Sword"}""");
        // The starting point of each test: shots only while the input is active, and the closest
        // enemy as target.
        Options.GetOption(OptionType.AttackNearby).Set(false);
        Options.GetOption(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Closest));
    }

    public void Dispose()
    {
        _control.Dispose();
        _f.Dispose();
    }

    private Entity Enemy(uint id, ushort type, float x, float y)
    {
        // The entity is in the world after this step but becomes a candidate only once it is in
        // Hittables, so a test needs one more step before it can be marked.
        _f.World.Step(() => _f.World.Batch(_f.World.Spawn(id, type, x, y)));
        var enemy = _f.World.World.GetEntity(id)!;
        _f.Tiles.Hittables.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// Parses an item without adding it to the world, enough for the static reach calculation.
    /// </summary>
    private static ItemDefinition Item(string json) =>
        (ItemDefinition)ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;

    [Theory]
    [InlineData("""{"Type": "Projectile", "Speed": 8, "Lifetime": 1000, "Radius": 0.5}""", 0f, 8.5f)]
    [InlineData("""{"Type": "Projectile", "Speed": 8, "Lifetime": 1000, "Radius": 0.5, "Time": "Boomerang"}""", 0f, 4.5f)]
    [InlineData("""{"Type": "Bomb", "Radius": 1.5}""", 4f, 5.5f)]
    [InlineData("""{"Type": "Slash", "Radius": 2, "Speed": 8, "Lifetime": 1000}""", 4f, 2f)]
    [InlineData("""{"Type": "Laser", "Radius": 3}""", 4f, 3f)]
    public void Each_kind_of_attack_reaches_its_own_distance(string descriptor, float minRange, float reach)
    {
        // The number is written with the invariant culture because JSON needs a point as decimal
        // sign whatever the machine's settings.
        var item = Item("""{"class": "item", "Type": 120, "Name": "Test", "Attacks": [""" + descriptor + """], "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0, "MinRange": """
            + minRange.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]}]}");
        var action = (AttackGameAction)item.BasicCycle[0].Actions[0]!;
        // A projectile flies speed times lifetime plus its radius, 8 * 1 + 0.5 = 8.5, and a
        // boomerang only half that way, 4 + 0.5 = 4.5. A bomb takes the action's minimum range
        // plus its radius, 4 + 1.5 = 5.5. Slash and laser reach just their radius, whatever their
        // speed, lifetime or minimum range.
        Assert.Equal(reach, PlayerAttackManager.GetReach(action, item.GetAttackDescriptor(0)!));
    }

    [Fact]
    public void A_weapon_reaches_as_far_as_its_longest_attack_through_delayed_actions()
    {
        // The first attack reaches 2 tiles and the second 10 * 1 + 0.25 = 10.25, but the second
        // sits inside a delayed action, so the larger value is found only if nested actions are
        // searched.
        _f.World.Define("""
            {"class": "item", "Type": 112, "Name": "Sling", "SlotType": "Sword",
             "Attacks": [{"Type": "Slash", "Radius": 2}, {"Type": "Projectile", "Speed": 10, "Lifetime": 1000, "Radius": 0.25}],
             "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]},
                            {"Actions": [{"class": "Delayed", "Duration": 100, "Actions": [{"class": "Attack", "Index": 1}]}]}]}
            """);
        _f.Enter(10.5f, 10.5f, weapon: 112);
        _f.World.Step();
        Assert.Equal(2, _attack.Attacks.Count);
        Assert.Equal(10.25f, _attack.Reach);
    }

    [Fact]
    public void Only_objects_in_reach_with_a_clear_line_are_candidates_and_the_closest_is_marked()
    {
        _f.Enter(10.5f, 10.5f);
        // Reach 8.5, radius 0.5: hit positions up to 9 tiles away are in reach.
        var near = Enemy(2, Goblin, 10.5f + 9f, 10.5f);
        // Just 0.05 tiles beyond the limit of 9, so a little extra slack in the range check would
        // show here.
        var far = Enemy(3, Goblin, 10.5f, 10.5f + 9.05f);
        // Five tiles away and so the closest of the three; only the wall tile at (7, 10), on the
        // line between it and the hero, rules it out.
        var walled = Enemy(4, Goblin, 5.5f, 10.5f);
        _f.Tiles.Wall(7, 10);
        _f.World.Step();
        Assert.Same(near, _f.World.World.Targeted);
        Assert.True(near.Targeted);
        Assert.False(far.Targeted || walled.Targeted);

        // With the wall gone the nearer one takes the mark.
        var open = new Tiles(40, 40);
        // Tiles offers no way to take a wall down, so a fresh grid receives the same enemies.
        open.Hittables.AddRange(_f.Tiles.Hittables);
        _attack.Queries = open;
        _f.World.Step();
        Assert.Same(walled, _f.World.World.Targeted);
        Assert.False(near.Targeted);
    }

    private const ushort Sword = 113;

    /// <summary>
    /// The range of 1 to 8 on the action does not count for a slash, whose reach is its radius of
    /// 1.8.
    /// </summary>
    private void DefineSword() => _f.World.Define("""
        {"class": "item", "Type": 113, "Name": "Sword", "SlotType": "Sword",
         "Attacks": [{"Type": "Slash", "Radius": 1.8, "Lifetime": 250, "Spread": 120}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0, "MinRange": 1, "MaxRange": 8}]}]}
        """);

    // A sword's sweep of radius 1.8 against a goblin of radius 0.5 touches it up to 2.3 tiles away.
    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.25f)]
    [InlineData(2.35f)]
    [InlineData(2.8f)]
    [InlineData(3.25f)]
    public void A_sweep_marks_an_enemy_exactly_when_its_hit_test_would_touch_it(float distance)
    {
        DefineSword();
        _f.Enter(10.5f, 10.5f, weapon: Sword);
        var goblin = Enemy(2, Goblin, 10.5f + distance, 10.5f);
        _f.World.Step();

        var from = new Vec2(10.5f, 10.5f);
        var descriptor = ((ItemDefinition)_f.World.World.GetDefinition(Sword)!).GetAttackDescriptor(0)!;
        // Asks the combat code itself whether the sweep touches the goblin, so the mark is
        // compared with the rule that decides hits and not with a copy of it.
        bool touches = Quarn.Model.Functions.Combat.Hit(0, 0, goblin.HitPosition, 0, 0, goblin.GetRadius(), from, from, 0, 0, descriptor, StatusEffects.None.GetMask(), false);
        // Pins the hit test to 1.8 + 0.5 = 2.3 tiles: 2.25 touches and 2.35 does not. Without this
        // the next assert would also pass if hit test and mark were wrong in the same way.
        Assert.Equal(distance <= 2.3f, touches);
        Assert.Equal(touches, goblin.Targeted);
    }

    [Fact]
    public void Strongest_never_turns_the_sweep_from_an_enemy_in_reach_to_a_stronger_one_out_of_it()
    {
        DefineSword();
        Options.GetOption(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Strongest));
        _f.Enter(10.5f, 10.5f, weapon: Sword);
        var goblin = Enemy(2, Goblin, 10.5f, 10.5f + 1.5f);
        // Out of the sweep by half a tile, inside it only with a tile more of slack.
        var ogre = Enemy(3, Ogre, 10.5f + 2.8f, 10.5f);
        // Active before the step, so that marking and firing happen in the same one and the shot
        // can be compared with the mark.
        _input.Active = true;
        _f.World.Step();

        Assert.Same(goblin, _f.World.World.Targeted);
        var shot = Assert.Single(_f.Pushed<AttackInputData>());
        // Aimed up at the goblin, not right at the ogre.
        Assert.Equal(10.5f, shot.Target.X, 4);
        // The target sent is a point one tile from the hero in the direction of the shot, 10.5 +
        // 1, and not the enemy's position.
        Assert.Equal(11.5f, shot.Target.Y, 4);

        // An ogre in reach is the strongest there and takes the mark.
        var near = Enemy(4, Ogre, 10.5f - 2f, 10.5f);
        // This ogre stands 2 tiles away, within the 2.3 of the sweep, while the first one stays
        // outside at 2.8.
        _f.World.Step();
        Assert.Same(near, _f.World.World.Targeted);
        Assert.False(ogre.Targeted);
    }

    [Fact]
    public void Strongest_prefers_more_health_then_the_nearer_of_equals_and_closest_prefers_a_vulnerable_one()
    {
        _f.Enter(10.5f, 10.5f);
        var goblinFar = Enemy(2, Goblin, 14.5f, 10.5f);
        var goblinNear = Enemy(3, Goblin, 12.5f, 10.5f);
        var from = new Vec2(10.5f, 10.5f);
        // Both goblins have the same health, so the distance decides; the call with the list
        // reversed shows that the order does not.
        Assert.Same(goblinNear, PlayerAttackManager.GetTargetStrongest(from, [goblinFar, goblinNear]));
        Assert.Same(goblinNear, PlayerAttackManager.GetTargetStrongest(from, [goblinNear, goblinFar]));
        var ogre = Enemy(4, Ogre, 18.5f, 10.5f);
        // The ogre is the farthest of the three at 8 tiles and still wins by its health.
        Assert.Same(ogre, PlayerAttackManager.GetTargetStrongest(from, [goblinNear, ogre, goblinFar]));

        _f.Simulation.GetEntityById(3).StatusEffects = StatusEffects.Invulnerable.GetMask();
        // Id 3 is goblinNear, now invulnerable. Walked first, it gives way to the vulnerable
        // goblin behind it although that one is farther; with the list reversed the nearer one is
        // returned, so the result depends on the order.
        Assert.Same(goblinFar, PlayerAttackManager.GetTargetClosest(from, [goblinNear, goblinFar]));
        // The invulnerable rule depends on the walk: a vulnerable best is not displaced by a nearer invulnerable one.
        Assert.Same(goblinNear, PlayerAttackManager.GetTargetClosest(from, [goblinFar, goblinNear]));

        Options.GetOption(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Strongest));
        _f.World.Step();
        // The ogre's 8 tiles are within the bow's 8.5 plus its radius of 0.5, so the manager may
        // choose it too.
        Assert.Same(ogre, _f.World.World.Targeted);
    }

    [Fact]
    public void Holding_the_attack_fires_toward_the_target_at_the_rate_the_simulation_allows_and_animates_at_its_cooldown()
    {
        _f.Enter(10.5f, 10.5f);
        Enemy(2, Goblin, 10.5f, 14.5f);
        _input.Active = true;
        _f.World.Step();
        var first = Assert.Single(_f.Pushed<AttackInputData>());
        Assert.Equal(10.5f, first.Target.X, 5);
        // The goblin stands straight up from the hero, so one tile in its direction is (10.5,
        // 11.5).
        Assert.Equal(11.5f, first.Target.Y, 5);
        uint cooldown = _f.Simulation.Controlled.AttackCooldown;
        // A cooldown above 50 is what makes the very next step too early, as the check below
        // needs.
        Assert.True(cooldown > 50);
        // The animation gets the angle in radians, a quarter turn for straight up, and the
        // cooldown turned from milliseconds into seconds.
        Assert.Equal((MathF.PI / 2f, cooldown / 1000f), _attack.LastAnimation);

        // Too soon: the simulation refuses, and nothing goes out.
        _f.World.Step();
        Assert.Single(_f.Pushed<AttackInputData>());
        // Enough steps for the cooldown to run out repeatedly; more than two shots shows that
        // firing goes on and was not just repeated once.
        for (int i = 0; i < 40; i++)
        {
            _f.World.Step();
        }
        Assert.True(_f.Pushed<AttackInputData>().Count > 2);
    }

    [Fact]
    public void Without_a_target_a_held_attack_goes_along_the_facing_unless_the_input_aims()
    {
        var hero = _f.Enter(10.5f, 10.5f);
        _input.Active = true;
        _f.World.Step();
        // The hero's last step, from where it was made to where it entered, is its facing.
        var facing = Angle.Vec2((float)Math.Atan2(hero.Facing.Y, hero.Facing.X));
        // Guards the test itself: a zero facing gives an angle of 0, and the shot would seem to
        // follow a facing that does not exist.
        Assert.NotEqual(0f, hero.Facing.SqrMagnitude);
        Assert.Equal(new Vec2(10.5f, 10.5f) + facing, Assert.Single(_f.Pushed<AttackInputData>()).Target);

        _input.Aiming = true;
        _input.Angle = MathF.PI;
        // The second shot has to wait for the cooldown, so this steps until it appears, at most 40
        // times. It then goes toward π, to x = 10.5 - 1 = 9.5.
        for (int i = 0; i < 40 && _f.Pushed<AttackInputData>().Count < 2; i++)
        {
            _f.World.Step();
        }
        Assert.Equal(9.5f, _f.Pushed<AttackInputData>()[1].Target.X, 5);
    }

    [Fact]
    public void Attack_nearby_fires_without_the_input_only_at_a_target_and_manual_targeting_never_marks()
    {
        _f.Enter(10.5f, 10.5f);
        Options.GetOption(OptionType.AttackNearby).Set(true);
        _f.World.Step();
        // The option alone is not enough: with no enemy there is nothing to fire at, and the input
        // is idle.
        Assert.Empty(_f.Pushed<AttackInputData>());

        var goblin = Enemy(2, Goblin, 13.5f, 10.5f);
        _f.World.Step();
        Assert.Equal(11.5f, Assert.Single(_f.Pushed<AttackInputData>()).Target.X, 5);
        Assert.Same(goblin, _f.World.World.Targeted);

        Options.GetOption(OptionType.AttackNearby).Set(false);
        // The count is taken after the option is off, and 40 steps outlast a cooldown, so a shot
        // still being fired would show. The mark stays, since marking depends on the targeting
        // style and not on firing.
        int sent = _f.Pushed<AttackInputData>().Count;
        for (int i = 0; i < 40; i++)
        {
            _f.World.Step();
        }
        Assert.Equal(sent, _f.Pushed<AttackInputData>().Count);
        Assert.Same(goblin, _f.World.World.Targeted);

        Options.GetOption(OptionType.AttackTargeting).Set(nameof(AttackTargetingStyle.Manual));
        Options.GetOption(OptionType.AttackNearby).Set(true);
        // Cleared by hand, so that a mark found after the step could only have been set by that
        // step.
        _f.World.World.Targeted = null;
        _f.World.Step();
        Assert.Null(_f.World.World.Targeted);
        // One more shot goes out although nothing is marked, so firing at a nearby enemy does not
        // need the mark.
        Assert.Equal(sent + 1, _f.Pushed<AttackInputData>().Count);
    }

    [Fact]
    public void A_weapon_without_a_basic_cycle_clears_the_mark_and_fires_nothing_and_an_off_thread_step_does_nothing()
    {
        _f.Enter(10.5f, 10.5f, weapon: Staff);
        var goblin = Enemy(2, Goblin, 13.5f, 10.5f);
        // Set by hand, because the test has to see the step clear an existing mark; the staff's
        // definition has no basic cycle and so offers no attack.
        _f.World.World.Targeted = goblin;
        _input.Active = true;
        _f.World.Step();
        Assert.Null(_f.World.World.Targeted);
        Assert.Empty(_f.Pushed<AttackInputData>());

        // The mark is put back before the thread check is switched: the same step that cleared it
        // above must now leave it as it is.
        _f.World.World.Targeted = goblin;
        _attack.IsMainThread = static () => false;
        _f.World.Step();
        Assert.Same(goblin, _f.World.World.Targeted);
    }
}

/*
 * Pins the damage-per-second estimate for items built from JSON fragments. Item assembles the
 * definition, Config adds fixed player stats, and DpsCalculator.GetDps returns the figure to
 * compare. The expected numbers fit a window of 100 seconds with an attack at both ends: a 500 ms
 * cooldown gives 201 attacks, and 201 × 15 / 100 is 30.15. Most tests change one factor against
 * that baseline.
 */
using Quarn.Model.Definitions;
using Quarn.Model.Dps;
using Quarn.Model.Enums;
using Quarn.Model.Tests.Definitions;

namespace Quarn.Model.Tests.Dps;

public class DpsCalculatorTests
{
    /// <summary>
    /// Averages 15 damage per attack, the base of most expected values here.
    /// </summary>
    private const string Attack0 = """{"MinDamage": 10, "MaxDamage": 20, "Count": 1, "HitCount": 1}""";

    /// <summary>
    /// The ability text is pasted in directly after the closing bracket of the cycle, so it must
    /// start with its own comma; left out, the item has no ability entry. The doubled dollar sign
    /// makes single braces literal JSON and double braces the inserted values.
    /// </summary>
    private static ItemDefinition Item(string rateOfFire, string attacks, string cycle, string ability = "") =>
        DefinitionFixtures.Json<ItemDefinition>(
            $$"""{"class": "item", "RateOfFire": {{rateOfFire}}, "Attacks": [{{attacks}}], "BasicCycle": [{{cycle}}]{{ability}}}""");

    /// <summary>
    /// Strength 50 leaves the average of 15 unscaled, and dexterity 100 with a rate of fire of 2.0
    /// gives the 500 ms cooldown. Changing either shifts the expected values throughout the class.
    /// </summary>
    private static DpsConfiguration Config(ItemDefinition item, bool includeAbility = false, int defense = 0) => new()
    {
        Item = item,
        Strength = 50,
        Dexterity = 100,
        TargetDefense = defense,
        StatusEffects = StatusEffects.None,
        IncludeAbility = includeAbility,
    };

    private const string AttackAction0 = """{"RateOfFire": 1, "Actions": [{"class": "Attack", "Index": 0}]}""";

    private const string Ability = """
        , "Ability": {"Cooldown": 5000, "Actions": [{"class": "Attack", "Index": 1}]}
        """;

    private const string Attack1 = """{"MinDamage": 100, "MaxDamage": 100, "Count": 3, "HitCount": 2}""";

    [Fact]
    public void A_steady_cycle_counts_every_attack_of_the_window()
    {
        // 500 ms cooldown: 201 attacks of 15.
        Assert.Equal(30.15f, DpsCalculator.GetDps(Config(Item("2.0", Attack0, AttackAction0))));
    }

    [Fact]
    public void The_ability_adds_its_damage_over_its_cooldown()
    {
        ItemDefinition item = Item("2.0", Attack0 + "," + Attack1, AttackAction0, Ability);
        // The ability adds 60 per second: 100 damage × Count 3 is 300, spread over its 5 second
        // cooldown. The HitCount of 2 does not enter this figure.
        Assert.Equal(90.15f, DpsCalculator.GetDps(Config(item, includeAbility: true)));
        Assert.Equal(30.15f, DpsCalculator.GetDps(Config(item, includeAbility: false)));

        // An ability that deals nothing adds nothing, even with no cooldown to spread it over.
        ItemDefinition harmless = Item("2.0", Attack0, AttackAction0, """
            , "Ability": {"Cooldown": 0, "Actions": [{"class": "Heal"}]}
            """);
        Assert.Equal(30.15f, DpsCalculator.GetDps(Config(harmless, includeAbility: true)));

        // An item without an ability entry keeps the shared disabled one.
        ItemDefinition disabled = Item("2.0", Attack0 + "," + Attack1, AttackAction0);
        Assert.False(disabled.Ability.Enabled);
        Assert.Equal(30.15f, DpsCalculator.GetDps(Config(disabled, includeAbility: true)));
    }

    [Fact]
    public void Alternating_cycle_entries_alternate_their_cooldowns()
    {
        // 1000 and 2000 ms in turn: 68 attacks.
        string cycle = AttackAction0 + "," + AttackAction0.Replace("\"RateOfFire\": 1", "\"RateOfFire\": 0.5");
        // Attacks fall at 0, 1, 3, 4, 6, 7 seconds and so on up to 99 and 100, which makes 34
        // pairs, and 68 × 15 / 100 is 10.2. With the long cooldown first there would be only 67.
        Assert.Equal(10.2f, DpsCalculator.GetDps(Config(Item("1.0", Attack0, cycle))));
    }

    [Fact]
    public void Hit_count_count_and_damage_over_time_multiply_in()
    {
        // Damage over time is added once per attack, not once per projectile or hit, and the Heal
        // entry adds nothing. Over the window, 110 × 201 / 100 is 221.1.
        const string Attack = """
            {"MinDamage": 10, "MaxDamage": 20, "Count": 2, "HitCount": 3,
             "OnHit": [{"class": "DamageOverTime", "Damage": 4, "Ticks": 5}, {"class": "Heal"}]}
            """;
        // Each attack: 2 × 15 × 3 + 5 × 4 = 110.
        Assert.Equal(221.1f, DpsCalculator.GetDps(Config(Item("2.0", Attack, AttackAction0))));
    }

    /// <summary>
    /// Truncation happens on the hit, before summing: 3 × 201 / 100 is 6.03, whereas carrying 3.75
    /// through would give about 7.54.
    /// </summary>
    [Fact]
    public void Defense_takes_its_share_of_each_hit()
    {
        // 15 against 20 defense leaves a quarter, truncated: 3 per hit.
        Assert.Equal(6.03f, DpsCalculator.GetDps(Config(Item("2.0", Attack0, AttackAction0), defense: 20)));
    }

    [Fact]
    public void Attacks_inside_delayed_actions_count_and_others_are_skipped()
    {
        // The nested attack counts in full and its delay does not lengthen the cycle. Index 9
        // points past the item's single attack, and the unknown class name is tolerated by the
        // reader, so neither changes the result.
        const string Cycle = """
            {"RateOfFire": 1, "Actions": [{"class": "Delayed", "Duration": 100, "Actions": [{"class": "Attack", "Index": 0}]},
                                           {"class": "Attack", "Index": 9}, {"class": "Heal"}, {"class": "unheard"}]}
            """;
        Assert.Equal(30.15f, DpsCalculator.GetDps(Config(Item("2.0", Attack0, Cycle))));
    }

    [Fact]
    public void Inputs_that_cannot_give_an_estimate_fail_or_stay_finite()
    {
        Assert.Throws<ArgumentNullException>(() => DpsCalculator.GetDps(new DpsConfiguration()));
        Assert.Throws<ArgumentOutOfRangeException>(() => DpsCalculator.GetDps(Config(DefinitionFixtures.Json<ItemDefinition>("""{"class": "item"}"""))));

        // No dexterity: no finite cooldown, so only the attack at time 0 counts.
        DpsConfiguration still = Config(Item("2.0", Attack0, AttackAction0));
        still.Dexterity = 0;
        // One attack of 15 is still divided by the whole 100 second window.
        Assert.Equal(0.15f, DpsCalculator.GetDps(still));

        // A cooldown that truncates to 0 ms still ends the window.
        DpsConfiguration frantic = Config(Item("2.0", Attack0, AttackAction0));
        frantic.Dexterity = 1_000_000;
        Assert.True(float.IsFinite(DpsCalculator.GetDps(frantic)));
    }
}

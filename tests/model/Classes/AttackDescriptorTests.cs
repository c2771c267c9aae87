/*
 * Checks how attack, ability, consumable and basic cycle definitions are read from content, and
 * which defaults and derived values result. Many tests run once per form: they hand Forms.Parse
 * the same content as JSON and as XML, the form name selects the text to read, and one set of
 * assertions serves both. The two texts in such a test must therefore be changed together. Tests
 * tied to one form pass an empty string for the other.
 */
using System.Globalization;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;
using Quarn.Model.Tests.GameActions;
using Quarn.Model.Tests.Serialization;
using Quarn.Testing;

namespace Quarn.Model.Tests.Classes;

/// <summary>
/// Covers the attack fields in three groups: defaults that depend on the attack type, values
/// computed from other keys such as radians, vectors and masks, and repairs made to damage ranges.
/// </summary>
public class AttackDescriptorTests
{
    /// <summary>
    /// Supplies the form names, so that a theory using it runs once for each.
    /// </summary>
    public static TheoryData<string> Both => Forms.Both;

    private static AttackDescriptor Json(string text) => Forms.Parse<AttackDescriptor>("json", text, "");

    private static AttackDescriptor Xml(string text) => Forms.Parse<AttackDescriptor>("xml", "", text);

    [Theory]
    [MemberData(nameof(Both))]
    public void Bomb_defaults(string form)
    {
        // Only the type is given, so each value below is a default that applies to a bomb.
        var bomb = Forms.Parse<AttackDescriptor>(form, """{"Type": "Bomb"}""", "<Attack><Type>Bomb</Type></Attack>");
        Assert.Equal(HeightType.Floor, bomb.Height);
        Assert.Equal(OriginType.Target, bomb.Origin);
        Assert.Equal(1f, bomb.Size);
        Assert.Equal(0f, bomb.HeightOffset);
        Assert.True(bomb.Cancellable);
        Assert.True(bomb.Indicator);
        Assert.False(bomb.LineCheck);

        // Giving textures turns the default for Cancellable from true to false. The third case
        // shows that an explicit key wins over that rule.
        var drawn = Forms.Parse<AttackDescriptor>(form, """{"Type": "Bomb", "Textures": ["boom"]}""", "<Attack><Type>Bomb</Type><Textures>boom</Textures></Attack>");
        Assert.False(drawn.Cancellable);
        Assert.Equal(["boom"], drawn.Textures);
        var kept = Forms.Parse<AttackDescriptor>(form, """{"Type": "Bomb", "Textures": ["boom"], "Cancellable": true}""", "<Attack><Type>Bomb</Type><Textures>boom</Textures><Cancellable>true</Cancellable></Attack>");
        Assert.True(kept.Cancellable);
    }

    [Theory]
    [InlineData("Projectile")]
    [InlineData("Laser")]
    public void Projectile_defaults(string type)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        var d = Json($$"""{"Type": "{{type}}", "Position": "Sin"}""");
        Assert.True(d.LineCheck);
        Assert.False(d.Indicator);
        Assert.Equal(PositionType.Sin, d.Position);
        // Setting Indicator overrides its default alone: LineCheck still follows from the type,
        // and Position falls back to Linear when it is not given.
        var shown = Xml($"<Attack><Type>{type}</Type><Indicator>true</Indicator></Attack>");
        Assert.True(shown.Indicator);
        Assert.True(shown.LineCheck);
        Assert.Equal(PositionType.Linear, shown.Position);
    }

    [Fact]
    public void Aoe_defaults_and_overrides()
    {
        // An Aoe attack starts with size 5 and no height offset; an explicit size of 2 replaces
        // the 5.
        var aoe = Json("""{"Type": "Aoe"}""");
        Assert.Equal(5f, aoe.Size);
        Assert.Equal(0f, aoe.HeightOffset);
        Assert.True(aoe.TargetPlayers);
        Assert.Equal(2f, Json("""{"Type": "Aoe", "Size": 2}""").Size);
        Assert.Equal(0.5f, Json("""{"Type": "Slash"}""").HeightOffset);
        // A type number that is not a known kind is accepted and gets the same height offset as
        // Slash.
        Assert.Equal(0.5f, Json("""{"Type": 99}""").HeightOffset);
    }

    /// <summary>
    /// The minimum is MinDamage, or Damage when that is absent; the maximum is MaxDamage, or Damage
    /// likewise. With 4, 9 and a Damage of 20 the range is 4 to 9, so Damage is ignored once both
    /// ends are given. A maximum below the minimum is then raised to it, which turns 8 and 3 into 8
    /// and 8.
    /// </summary>
    [Theory]
    [InlineData("""{"Damage": 10}""", 10, 10)]
    [InlineData("""{"Damage": 10, "MaxDamage": 15}""", 10, 15)]
    [InlineData("""{"MinDamage": 4, "MaxDamage": 9, "Damage": 20}""", 4, 9)]
    [InlineData("""{}""", 0, 0)]
    // Content that gives only a minimum is repaired so that the damage roll has a valid range.
    [InlineData("""{"MinDamage": 5}""", 5, 5)]
    [InlineData("""{"MinDamage": 8, "MaxDamage": 3}""", 8, 8)]
    public void Damage_range(string json, int min, int max)
    {
        var d = Json(json);
        Assert.Equal((ushort)min, d.MinDamage);
        Assert.Equal((ushort)max, d.MaxDamage);
    }

    [Fact]
    public void Damage_repair_is_logged()
    {
        var log = new RecordingLog();
        // The log receives messages only while this block is open. Of the three reads, the second
        // has a valid range and the third is repaired after the block has ended, so a single entry
        // is expected.
        using (ContentLog.Use(log))
        {
            Json("""{"MinDamage": 5}""");
            Json("""{"MinDamage": 5, "MaxDamage": 6}""");
        }
        Json("""{"MinDamage": 7}""");
        RecordingLog.Entry entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // The message gives the range before and after the repair; the missing maximum appears as
        // 0.
        Assert.Equal("Attack damage range 5 to 0 raised to 5 to 5", entry.Message);
    }

    [Fact]
    public void Boomerang_hit_count()
    {
        // Boomerang raises the default hit count from 1 to 2, an explicit count replaces it, and
        // Inverse keeps 1.
        Assert.Equal(2u, Json("""{"Time": "Boomerang"}""").HitCount);
        Assert.Equal(3u, Json("""{"Time": "Boomerang", "HitCount": 3}""").HitCount);
        Assert.Equal(1u, Json("""{"Time": "Inverse"}""").HitCount);
    }

    /// <summary>
    /// The spread is reduced to its remainder by 360 with the sign of the input, as the C#
    /// remainder operator does: 400 leaves 40, -400 leaves -40 and not 320, and a full turn of 360
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(360, 0)]
    [InlineData(400, 40)]
    [InlineData(-400, -40)]
    [InlineData(90, 90)]
    public void Spread_wraps_with_the_sign_kept(int spread, int expected)
    {
        var d = Json($$"""{"Spread": {{spread.ToString(CultureInfo.InvariantCulture)}}}""");
        Assert.Equal(expected, d.Spread);
        // The radians come from the wrapped value, not from the one written: 400 degrees gives the
        // radians of 40.
        Assert.Equal(expected * 0.017453292f, d.SpreadRadians);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Without_on_hit_actions(string form)
    {
        var d = Forms.Parse<AttackDescriptor>(form, "{}", "<Attack/>");
        // After a read without the key the list is empty, not null, so code that loops over it
        // needs no null check.
        Assert.NotNull(d.OnHit);
        Assert.Empty(d.OnHit);
        Assert.Empty(d.OnHitStatusEffects);
        Assert.Equal(StatusEffects.None, d.OnHitStatusEffectsMask);
        Assert.False(d.HasHealing);
        Assert.False(d.IsBeneficial);
        Assert.Null(d.TooltipCount);
        Assert.Equal(1, d.Count);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void On_hit_status_effects_are_collected_once_through_delays(string form)
    {
        // The content repeats one effect with different durations, hides another inside a delayed
        // action and ends with an unknown class, so that one read covers duplicates, nesting and
        // unrecognised entries.
        var d = Forms.Parse<AttackDescriptor>(form,
            """
            {"OnHit": [
              {"class": "statuseffect", "Type": "Slowed", "Duration": 100},
              {"class": "statuseffect", "Type": "Slowed", "Duration": 300},
              {"class": "delayed", "Duration": 10, "Actions": [
                {"class": "heal", "Amount": 5},
                {"class": "damageovertime", "StatusEffect": "Poisoned"}
              ]},
              {"class": "unknownkind"}
            ]}
            """,
            """
            <Attack>
              <OnHit class="statuseffect"><Type>Slowed</Type><Duration>100</Duration></OnHit>
              <OnHit class="statuseffect"><Type>Slowed</Type><Duration>300</Duration></OnHit>
              <OnHit class="delayed"><Duration>10</Duration>
                <Actions class="heal"><Amount>5</Amount></Actions>
                <Actions class="damageovertime"><StatusEffect>Poisoned</StatusEffect></Actions>
              </OnHit>
              <OnHit class="unknownkind"/>
            </Attack>
            """);
        // Only top-level entries count: two status effects, the delayed action as one, and the
        // unknown class, which keeps its place in the array.
        Assert.Equal(4, d.OnHit!.Length);
        // Slowed appears once although two actions apply it, and Poisoned is found inside the
        // delayed action. The order is that of first appearance.
        Assert.Equal([StatusEffects.Slowed, StatusEffects.Poisoned], d.OnHitStatusEffects);
        Assert.Equal(StatusEffect.CreateMask(StatusEffects.Slowed, StatusEffects.Poisoned), d.OnHitStatusEffectsMask);
        // A heal nested in a delayed action does not count.
        Assert.False(d.HasHealing);
        Assert.False(d.IsBeneficial);
    }

    [Fact]
    public void Healing_and_beneficial_effects_make_an_attack_beneficial()
    {
        var heal = Json("""{"OnHit": [{"class": "heal", "Amount": 5}]}""");
        Assert.True(heal.HasHealing);
        Assert.True(heal.IsBeneficial);
        // A single object in place of an array is read as a list of one. Speedy makes the attack
        // beneficial although nothing heals.
        var speedy = Json("""{"OnHit": {"class": "statuseffect", "Type": "Speedy"}}""");
        Assert.False(speedy.HasHealing);
        Assert.True(speedy.IsBeneficial);
        Assert.Equal([StatusEffects.Speedy], speedy.OnHitStatusEffects);
    }

    /// <summary>
    /// GapVec is the cosine and sine of the gap in degrees, GapVecN the same for the negated gap,
    /// and GapVecNHalf for half the negated gap. A gap of 90 gives (0, 1), then (0, -1), then
    /// (0.7071, -0.7071) at -45 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f, 0f, -1f, 0.70710677f, -0.70710677f)]
    public void Gap_vectors(float gap, float x, float y, float nx, float ny, float hx, float hy)
    {
        var d = Json($$"""{"Gap": {{gap.ToString(CultureInfo.InvariantCulture)}}}""");
        // Compared to six decimals because the cosine of 90 degrees in floating point is close to
        // zero but not exactly zero.
        Assert.Equal(x, d.GapVec.X, 6);
        Assert.Equal(y, d.GapVec.Y, 6);
        Assert.Equal(nx, d.GapVecN.X, 6);
        Assert.Equal(ny, d.GapVecN.Y, 6);
        Assert.Equal(hx, d.GapVecNHalf.X, 6);
        Assert.Equal(hy, d.GapVecNHalf.Y, 6);
        // Without a RotationOffset the angle is 0, whose direction is (1, 0).
        Assert.Equal(new Vec2(1, 0), d.RotationOffsetVec);
    }

    [Fact]
    public void A_bare_value_keeps_construction_defaults_with_an_empty_on_hit_list()
    {
        var d = new AttackDescriptor();
        // The list is null until a read has taken place; both kinds of read, from an object and
        // from a bare value, replace it with an array.
        Assert.Null(d.OnHit);
        // The text is not taken as the attack type, so Type stays at Slash.
        d.FromValue(NodeFixtures.Json("\"Bomb\""));
        Assert.NotNull(d.OnHit);
        Assert.Empty(d.OnHit);
        Assert.Equal(AttackType.Slash, d.Type);
        Assert.Equal(0.5f, d.HeightOffset);
        // The gap vectors are not computed for a bare value. Reading an object with a gap of 0
        // gives (1, 0), whereas here the vector stays at zero.
        Assert.Equal(Vec2.Zero, d.GapVec);

        // The same bare form reached through a parent key also gives an object with its list set,
        // not null.
        AttackDescriptor? compact = NodeFixtures.Json("""{"Attack": 5}""").Value<AttackDescriptor>("Attack");
        Assert.NotNull(compact);
        Assert.NotNull(compact.OnHit);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Every_key_is_read(string form)
    {
        const string Json = """
            {"Type": "Projectile", "Delay": 100, "Lifetime": 900, "Position": "Radial", "Angle": "Clockwise",
             "Height": "Floor", "Origin": "Start", "AnimationIndex": 2, "ArmorDamage": 3, "HitCount": 4,
             "Radius": 0.75, "Speed": 11.5, "SlashDirection": "Down", "Size": 1.5, "HeightOffset": 0.25,
             "Effect": "burst", "Trail": "none", "Count": 3, "TooltipCount": 1, "Gap": 15, "TargetPlayers": true,
             "Rotation": 2, "RotationOffset": 45, "Shadow": false, "Pierces": false, "Collides": false,
             "Sprite": false, "Flat": false, "Sfx": "zap", "SfxStart": "whoosh", "SfxPeriod": 250,
             "AutoRotation": false, "Anchored": true, "TrueDamage": true, "Indicator": true, "IndicatorCount": 6,
             "Cancellable": false, "GapDelay": 40, "GapDirection": "CounterClockwise", "Frequency": 2.5,
             "Amplitude": 0.5}
            """;
        // The values are attributes here, while other tests use child elements, so both ways of
        // writing XML are covered.
        const string Xml = """
            <Attack Type="Projectile" Delay="100" Lifetime="900" Position="Radial" Angle="Clockwise"
             Height="Floor" Origin="Start" AnimationIndex="2" ArmorDamage="3" HitCount="4"
             Radius="0.75" Speed="11.5" SlashDirection="Down" Size="1.5" HeightOffset="0.25"
             Effect="burst" Trail="none" Count="3" TooltipCount="1" Gap="15" TargetPlayers="true"
             Rotation="2" RotationOffset="45" Shadow="false" Pierces="false" Collides="false"
             Sprite="false" Flat="false" Sfx="zap" SfxStart="whoosh" SfxPeriod="250"
             AutoRotation="false" Anchored="true" TrueDamage="true" Indicator="true" IndicatorCount="6"
             Cancellable="false" GapDelay="40" GapDirection="CounterClockwise" Frequency="2.5"
             Amplitude="0.5"/>
            """;
        // Assigned inside the lambda below, which the compiler cannot follow, hence the initial
        // value. The lambda must have run by the time WithCulture returns.
        AttackDescriptor d = null!;
        NodeFixtures.WithCulture("en-US", () => d = Forms.Parse<AttackDescriptor>(form, Json, Xml));
        // Grouping fields in tuples compares several at once, and each expected value must have
        // the same position as its field on the right.
        Assert.Equal((AttackType.Projectile, 100u, 900u, PositionType.Radial, AngleType.Clockwise), (d.Type, d.Delay, d.Lifetime, d.Position, d.Angle));
        Assert.Equal((HeightType.Floor, OriginType.Start, 2, (ushort)3, 4u), (d.Height, d.Origin, d.AnimationIndex, d.ArmorDamage, d.HitCount));
        Assert.Equal((0.75f, 11.5f, SlashDirection.Down, 1.5f, 0.25f), (d.Radius, d.Speed, d.SlashDirection, d.Size, d.HeightOffset));
        // The cast matches TooltipCount, which is nullable and stays null when the key is missing.
        Assert.Equal(("burst", "none", 3, (int?)1, 15f, true), (d.Effect, d.Trail, d.Count, d.TooltipCount, d.Gap, d.TargetPlayers));
        Assert.Equal((2f, 45f, false, false, false, false, false), (d.Rotation, d.RotationOffset, d.Shadow, d.Pierces, d.Collides, d.Sprite, d.Flat));
        Assert.Equal(("zap", "whoosh", 250, false, true, true, true, 6), (d.Sfx, d.SfxStart, d.SfxPeriod, d.AutoRotation, d.Anchored, d.TrueDamage, d.Indicator, d.IndicatorCount));
        Assert.Equal((false, 40u, GapDirection.CounterClockwise, 2.5f, 0.5f), (d.Cancellable, d.GapDelay, d.GapDirection, d.Frequency, d.Amplitude));
        // No LineCheck key is in the text; the value follows from the Projectile type.
        Assert.True(d.LineCheck);
        // Derived from Radius while reading: 0.75 squared is 0.5625.
        Assert.Equal(0.75f * 0.75f, d.SqrRadius);
        // The 45 degrees are converted to radians first and then turned into a direction.
        Assert.Equal(Angle.Vec2(45f * 0.017453292f), d.RotationOffsetVec);
    }
}

/// <summary>
/// Covers abilities, consumables and basic cycles, whose enabled state depends on the kind of value
/// read and whose movement data comes from their list of actions.
/// </summary>
public class AbilityTests
{
    public static TheoryData<string> Both => Forms.Both;

    // A JSON object without keys reaches the compact form of the compound read; it must still give an ability.
    [Theory]
    [MemberData(nameof(Both))]
    public void An_empty_ability_is_enabled_with_defaults(string form)
    {
        Ability? ability = Forms.Node(form, """{"Ability": {}}""", "<Item><Ability/></Item>").Value<Ability>("Ability");
        Assert.NotNull(ability);
        Assert.True(ability.Enabled);
        Assert.Equal("(unset)", ability.Name);
        Assert.Equal(100, ability.Cooldown);
        Assert.Equal(1, ability.Charges);
        Assert.Empty(ability.Actions);
        Assert.False(ability.HasMovement);
        // The value -1 means that no move action was found.
        Assert.Equal(-1, ability.MaxMovePriority);
        // Text in place of an object still gives an ability, but one that is not enabled.
        Assert.False(NodeFixtures.Json("""{"Ability": "x"}""").Value<Ability>("Ability")!.Enabled);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Move_actions_give_movement_and_priority(string form)
    {
        // The two move actions have priorities 2 and 5 with a heal between them; the highest of
        // the move priorities, 5, is kept.
        var ability = Forms.Parse<Ability>(form,
            """{"Name": "Dash", "Cooldown": 250, "Style": "1", "Charges": 2, "Rig": "dash", "Sfx": "swoosh", "Actions": [{"class": "move", "Priority": 2}, {"class": "heal"}, {"class": "move", "Priority": 5}]}""",
            "<Ability><Name>Dash</Name><Cooldown>250</Cooldown><Style>1</Style><Charges>2</Charges><Rig>dash</Rig><Sfx>swoosh</Sfx><Actions class=\"move\"><Priority>2</Priority></Actions><Actions class=\"heal\"/><Actions class=\"move\"><Priority>5</Priority></Actions></Ability>");
        Assert.True(ability.HasMovement);
        Assert.Equal(5, ability.MaxMovePriority);
        Assert.Equal(("Dash", 250, 2, "dash", "swoosh"), (ability.Name, ability.Cooldown, ability.Charges, ability.Rig, ability.Sfx));
        // The style is written as the text 1 and is read as the enum member with that number.
        Assert.Equal((Quarn.Model.Enums.AbilityStyle)1, ability.Style);
        Assert.Equal(3, ability.Actions.Length);

        // Only top-level actions are searched for movement, so a move inside a delayed action
        // leaves the ability without any. The status effects of an attack, in contrast, are
        // collected through delays.
        var nested = Forms.Parse<Ability>(form,
            """{"Actions": [{"class": "delayed", "Actions": [{"class": "move", "Priority": 9}]}]}""",
            "<Ability><Actions class=\"delayed\"><Actions class=\"move\"><Priority>9</Priority></Actions></Actions></Ability>");
        Assert.False(nested.HasMovement);
        Assert.Equal(-1, nested.MaxMovePriority);
    }

    [Fact]
    public void Equal_names_have_equal_hashes()
    {
        var a = Forms.Parse<Ability>("json", """{"Name": "Blink"}""", "");
        var b = Forms.Parse<Ability>("xml", "", "<Ability><Name>Blink</Name></Ability>");
        // The hash depends on the name and not on the form it was read from.
        Assert.Equal(a.NameHashCode, b.NameHashCode);
        // An ability without a name still has a hash other than zero.
        Assert.NotEqual(0, Forms.Parse<Ability>("json", "{}", "").NameHashCode);
    }

    [Fact]
    public void A_consumable_written_as_text_stays_disabled()
    {
        Consumable? consumable = NodeFixtures.Json("""{"Consumable": "x"}""").Value<Consumable>("Consumable");
        Assert.NotNull(consumable);
        Assert.False(consumable.Enabled);
        // New instances start disabled; reading an object, even an empty one, is what enables an
        // ability.
        Assert.False(Ability.New.Enabled);
        Assert.False(Consumable.New.Enabled);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Basic_cycle(string form)
    {
        var empty = Forms.Parse<BasicCycle>(form, "{}", "<Cycle/>");
        Assert.Equal(1f, empty.RateOfFire);
        Assert.Empty(empty.Actions);
        // Here too a single object stands for a list of one action, and its class key decides the
        // type that is created.
        var step = Forms.Parse<BasicCycle>(form, """{"RateOfFire": 2, "Actions": {"class": "attack", "Index": 1}}""", "<Cycle><RateOfFire>2</RateOfFire><Actions class=\"attack\"><Index>1</Index></Actions></Cycle>");
        Assert.Equal(2f, step.RateOfFire);
        Assert.IsType<AttackGameAction>(Assert.Single(step.Actions));
    }
}

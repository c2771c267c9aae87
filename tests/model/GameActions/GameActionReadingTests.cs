/*
 * Pins down which keys each game action reads, what it holds when a key is absent, and which
 * values are derived from others. Nearly every test parses the same content as JSON and as XML
 * through Forms.Parse, which creates the action, hands it the chosen node and returns it for
 * checking. An empty document is used to read the defaults, so these tests fail when a default
 * changes, even if parsing still works. The last two tests cover the culture used for XML floats
 * and the FromValue path.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;

namespace Quarn.Model.Tests.GameActions;

public class GameActionReadingTests
{
    public static TheoryData<string> Both => Forms.Both;

    /// <summary>
    /// Each flag defaults to true, so the second document sets them all to false; a key that was
    /// ignored would otherwise go unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Base_keys_default_true_and_read(string form)
    {
        var fresh = Forms.Parse<HealGameAction>(form, "{}", "<Heal/>");
        Assert.True(fresh.Tooltip && fresh.Gizmo && fresh.Execute);
        var read = Forms.Parse<HealGameAction>(form,
            """{"Tooltip": false, "Gizmo": false, "Execute": false, "Amount": 7, "Percent": 10}""",
            "<Heal><Tooltip>false</Tooltip><Gizmo>false</Gizmo><Execute>false</Execute><Amount>7</Amount><Percent>10</Percent></Heal>");
        Assert.False(read.Tooltip || read.Gizmo || read.Execute);
        Assert.Equal((ushort)7, read.Amount);
        Assert.Equal((ushort)10, read.Percent);
    }

    /// <summary>
    /// Range fills both ends of the band, and MinRange or MaxRange then replaces its own end. Range
    /// 3 with MinRange 1 gives 1 to 3, and Range 3 with MaxRange 4.5 gives 3 to 4.5. Without Range
    /// the missing end stays 0. The last XML row uses attributes, which must read like child
    /// elements.
    /// </summary>
    [Theory]
    [InlineData("json", """{}""", 0f, 0f)]
    [InlineData("json", """{"MaxRange": 5}""", 0f, 5f)]
    [InlineData("json", """{"Range": 3, "MinRange": 1}""", 1f, 3f)]
    [InlineData("json", """{"Range": 3, "MaxRange": 4.5}""", 3f, 4.5f)]
    [InlineData("xml", "<Move/>", 0f, 0f)]
    [InlineData("xml", "<Move><MaxRange>5</MaxRange></Move>", 0f, 5f)]
    [InlineData("xml", "<Move Range=\"3\" MinRange=\"1\"/>", 1f, 3f)]
    public void Range_band(string form, string text, float min, float max)
    {
        var action = new MoveGameAction();
        action.Parse(form == "json" ? Serialization.NodeFixtures.Json(text) : Serialization.NodeFixtures.Xml(text));
        Assert.Equal(min, action.MinRange);
        Assert.Equal(max, action.MaxRange);
    }

    /// <summary>
    /// The document holds degrees and the property radians. AngleOffsetVec is the matching unit
    /// vector: 0 degrees gives (1, 0) and 90 degrees gives (0, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Angle_offset_is_read_in_degrees(string form)
    {
        var none = Forms.Parse<AttackGameAction>(form, "{}", "<Attack/>");
        Assert.Equal(0f, none.AngleOffset);
        Assert.Equal(new Vec2(1, 0), none.AngleOffsetVec);

        var turned = Forms.Parse<AttackGameAction>(form, """{"AngleOffset": 90}""", "<Attack><AngleOffset>90</AngleOffset></Attack>");
        // Exact equality works because the expected value uses the same single-precision factor.
        // The checks that follow round to 6 decimals, since the cosine of a float near a right
        // angle isn't exactly 0.
        Assert.Equal(90f * 0.017453292f, turned.AngleOffset);
        Assert.Equal(1.5707964f, turned.AngleOffset, 6);
        Assert.Equal(0f, turned.AngleOffsetVec.X, 6);
        Assert.Equal(1f, turned.AngleOffsetVec.Y, 6);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Attack_reference_type_is_optional(string form)
    {
        var plain = Forms.Parse<AttackGameAction>(form, "{}", "<Attack/>");
        // Null means that no type was given, which stays distinct from a type of 0. Index has no
        // such state and falls back to 0.
        Assert.Null(plain.ReferenceType);
        Assert.Equal((byte)0, plain.Index);
        var referred = Forms.Parse<AttackGameAction>(form, """{"ReferenceType": "0x1234", "Index": 2}""", "<Attack><ReferenceType>0x1234</ReferenceType><Index>2</Index></Attack>");
        Assert.Equal((ushort)0x1234, referred.ReferenceType);
        Assert.Equal((byte)2, referred.Index);
    }

    /// <summary>
    /// Speed has three sources: the default of 60, the value computed from Magnitude and Duration,
    /// and an explicit key that overrides the computed one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Force_speed_from_duration_unless_given(string form)
    {
        var fresh = Forms.Parse<ForceGameAction>(form, "{}", "<Force/>");
        Assert.Equal((byte)20, fresh.Magnitude);
        Assert.Equal((byte)60, fresh.Speed);

        var timed = Forms.Parse<ForceGameAction>(form, """{"Magnitude": 10, "Duration": 500}""", "<Force><Magnitude>10</Magnitude><Duration>500</Duration></Force>");
        Assert.Equal(Force.DurationToSpeed(10, 500), timed.Speed);
        // The literal guards the formula itself; the line above would still pass if
        // DurationToSpeed changed.
        Assert.Equal((byte)40, timed.Speed);

        // Speed follows Duration in the JSON but precedes it in the XML, so the explicit value
        // must win whatever the key order.
        var explicitSpeed = Forms.Parse<ForceGameAction>(form, """{"Magnitude": 10, "Duration": 500, "Speed": 7}""", "<Force><Magnitude>10</Magnitude><Speed>7</Speed><Duration>500</Duration></Force>");
        Assert.Equal((byte)7, explicitSpeed.Speed);
    }

    /// <summary>
    /// Duration is Ticks times TickRate, 4 × 250 = 1000, and the 9999 in the document is ignored.
    /// With neither key present the product is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Damage_over_time_duration_is_derived(string form)
    {
        var dot = Forms.Parse<DamageOverTimeGameAction>(form,
            """{"Damage": 12, "Ticks": 4, "TickRate": 250, "Duration": 9999, "TrueDamage": true, "StatusEffect": "Poisoned", "Apply": "Refresh"}""",
            "<DamageOverTime><Damage>12</Damage><Ticks>4</Ticks><TickRate>250</TickRate><Duration>9999</Duration><TrueDamage>true</TrueDamage><StatusEffect>Poisoned</StatusEffect><Apply>Refresh</Apply></DamageOverTime>");
        Assert.Equal(1000u, dot.Duration);
        Assert.Equal((ushort)12, dot.Damage);
        Assert.True(dot.TrueDamage);
        Assert.Equal(StatusEffects.Poisoned, dot.StatusEffect);
        // Code that only knows the interface must see the same effect as the typed property.
        Assert.Equal(StatusEffects.Poisoned, ((IStatusEffectApplier)dot).AppliedStatusEffect);
        Assert.Equal(ApplyType.Refresh, dot.Apply);
        var fresh = Forms.Parse<DamageOverTimeGameAction>(form, "{}", "<DamageOverTime/>");
        Assert.Equal(ApplyType.Stack, fresh.Apply);
        Assert.Equal(0u, fresh.Duration);
    }

    /// <summary>
    /// An action without keys must still be usable: Hurt deals 1 point of true damage, and lists
    /// are empty instead of null, so callers can loop over them directly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Defaults_of_keyless_actions(string form)
    {
        var hurt = Forms.Parse<HurtGameAction>(form, "{}", "<Hurt/>");
        Assert.Equal((ushort)1, hurt.Damage);
        Assert.True(hurt.TrueDamage);
        Assert.Equal(StatusEffects.None, hurt.StatusEffect);

        var knockback = Forms.Parse<KnockbackGameAction>(form, "{}", "<Knockback/>");
        Assert.Equal(1.0f, knockback.Magnitude);
        Assert.True(knockback.Normalized);

        Assert.Equal(50, Forms.Parse<ReduceCooldownsGameAction>(form, "{}", "<ReduceCooldowns/>").Duration);
        var move = Forms.Parse<MoveGameAction>(form, "{}", "<Move/>");
        Assert.True(move.Collides);
        Assert.Equal(0, move.Priority);
        var delayed = Forms.Parse<DelayedGameAction>(form, "{}", "<Delayed/>");
        Assert.Empty(delayed.Actions);
        Assert.False(delayed.Relative || delayed.Ranged);
        var spawn = Forms.Parse<SpawnGameAction>(form, "{}", "<Spawn/>");
        Assert.Empty(spawn.Drops);
        Assert.Equal(new Vec2(0, 0), spawn.Offset);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Every_remaining_key_is_read(string form)
    {
        Assert.Equal(300u, Forms.Parse<BlockAttackGameAction>(form, """{"Duration": 300}""", "<BlockAttack><Duration>300</Duration></BlockAttack>").Duration);
        Assert.Equal(AbilityStyle.None, Forms.Parse<ChargeBlessingGameAction>(form, "{}", "<ChargeBlessing/>").Style);
        // Five billion is above uint.MaxValue (4,294,967,295), so a 32-bit read would fail here.
        Assert.Equal(5_000_000_000UL, Forms.Parse<ExperienceGameAction>(form, """{"Amount": 5000000000}""", "<Experience><Amount>5000000000</Amount></Experience>").Amount);
        // 0x9001 is above short.MaxValue, so the type must be read as unsigned.
        Assert.Equal((ushort)0x9001, Forms.Parse<QuestGameAction>(form, """{"Type": "0x9001"}""", "<Quest><Type>0x9001</Type></Quest>").Type);
        // Duration is signed here, unlike in BlockAttack, and a negative value is kept as it is.
        Assert.Equal(-250, Forms.Parse<ReduceCooldownsGameAction>(form, """{"Duration": -250}""", "<ReduceCooldowns><Duration>-250</Duration></ReduceCooldowns>").Duration);

        var status = Forms.Parse<StatusEffectGameAction>(form, """{"Type": "Speedy2", "Duration": 1500}""", "<StatusEffect><Type>Speedy2</Type><Duration>1500</Duration></StatusEffect>");
        Assert.Equal(StatusEffects.Speedy2, status.Type);
        Assert.Equal(StatusEffects.Speedy2, ((IStatusEffectApplier)status).AppliedStatusEffect);
        Assert.Equal(1500u, status.Duration);

        // Collides is set to false because true is its default.
        var move = Forms.Parse<MoveGameAction>(form,
            """{"Duration": 200, "Priority": 3, "Collides": false, "StatusEffect": "Invulnerable"}""",
            "<Move><Duration>200</Duration><Priority>3</Priority><Collides>false</Collides><StatusEffect>Invulnerable</StatusEffect></Move>");
        Assert.Equal(200u, move.Duration);
        Assert.Equal(3, move.Priority);
        Assert.False(move.Collides);
        Assert.Equal(StatusEffects.Invulnerable, ((IStatusEffectApplier)move).AppliedStatusEffect);

        // The suffix p scales a coordinate by one eighth: "8p" becomes 1, while the plain 2 stays
        // 2. Both notations can be mixed in one vector.
        var spawn = Forms.Parse<SpawnGameAction>(form,
            """{"Type": 77, "Private": true, "Offset": {"X": "8p", "Y": 2}}""",
            "<Spawn><Type>77</Type><Private>true</Private><Offset><X>8p</X><Y>2</Y></Offset></Spawn>");
        Assert.Equal((ushort)77, spawn.Type);
        Assert.True(spawn.Private);
        Assert.Equal(new Vec2(1, 2), spawn.Offset);

        var delayed = Forms.Parse<DelayedGameAction>(form, """{"Duration": 400, "Relative": true, "Ranged": true}""", "<Delayed><Duration>400</Duration><Relative>true</Relative><Ranged>true</Ranged></Delayed>");
        Assert.Equal(400u, delayed.Duration);
        Assert.True(delayed.Relative && delayed.Ranged);
    }

    /// <summary>
    /// German culture writes the decimal comma, so "2,5" must read as 2.5. Switching the XML reader
    /// to the invariant culture would break this, and it also means that the same XML text can read
    /// differently on threads with different cultures.
    /// </summary>
    [Fact]
    public void Xml_floats_follow_the_thread_culture()
    {
        Serialization.NodeFixtures.WithCulture("de-DE", () =>
        {
            var action = new KnockbackGameAction();
            action.Parse(Serialization.NodeFixtures.Xml("<Knockback><Magnitude>2,5</Magnitude></Knockback>"));
            Assert.Equal(2.5f, action.Magnitude);
        });
    }

    /// <summary>
    /// FromValue gets a bare value instead of an object with keys. The 5 must not end up in Damage,
    /// which keeps its default of 1.
    /// </summary>
    [Fact]
    public void From_value_keeps_every_default()
    {
        var hurt = new HurtGameAction();
        hurt.FromValue(Serialization.NodeFixtures.Json("\"5\""));
        Assert.Equal((ushort)1, hurt.Damage);
        Assert.True(hurt.Tooltip);
    }
}

/*
 * Guards the numeric side of the enumerations: underlying widths, selected values, and the numbers
 * that two enumerations must have in common. The checks work by reflection or by casting to the
 * underlying number, so renumbering or resizing a checked member fails here even though code using
 * its name would still compile.
 */
using Quarn.Model.Enums;
using Quarn.Model.Types;

namespace Quarn.Model.Tests.Enums;

public class EnumerationTests
{
    // The widths travel in records and files; a changed underlying type silently shifts every field after it.
    public static TheoryData<Type, Type> Widths => new()
    {
        { typeof(AbilityStyle), typeof(int) },
        { typeof(AttackFlags), typeof(byte) },
        { typeof(BlessingAction), typeof(byte) },
        { typeof(ChatType), typeof(byte) },
        { typeof(ColorType), typeof(byte) },
        { typeof(CurrencyType), typeof(byte) },
        { typeof(DeathType), typeof(byte) },
        { typeof(DisconnectReason), typeof(byte) },
        { typeof(EffectType), typeof(byte) },
        { typeof(MapFlags), typeof(uint) },
        { typeof(ObjectFlags), typeof(uint) },
        { typeof(QuestAction), typeof(byte) },
        { typeof(RankType), typeof(int) },
        { typeof(SpawnZoneFlags), typeof(uint) },
        { typeof(StatusEffects), typeof(ulong) },
        { typeof(TradeAction), typeof(byte) },
        { typeof(TriggerEvent), typeof(int) },
        { typeof(WardrobeAction), typeof(byte) },
        { typeof(WeatherType), typeof(byte) },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Enumeration_has_its_wire_width(Type enumType, Type underlying)
    {
        Assert.Equal(underlying, Enum.GetUnderlyingType(enumType));
    }

    [Fact]
    public void All_49_enumerations_exist_in_the_namespace()
    {
        // GetTypes also returns internal and nested types, so a helper enumeration in this
        // namespace counts too. Adding or removing one means changing the 49.
        var enums = typeof(StatusEffects).Assembly.GetTypes()
            .Where(t => t.IsEnum && t.Namespace == "Quarn.Model.Enums")
            .ToList();
        Assert.Equal(49, enums.Count);
    }

    [Fact]
    public void Status_effect_count_is_33_and_shares_its_value_with_stealth()
    {
        // Count equals the highest effect number, not one past it, so a loop over the effects has
        // to include 33.
        Assert.Equal(33UL, (ulong)StatusEffects.Count);
        Assert.Equal(StatusEffects.Stealth, StatusEffects.Count);
    }

    [Fact]
    public void Trigger_events_repeat_the_status_effect_numbers()
    {
        foreach (StatusEffects effect in Enum.GetValues<StatusEffects>())
        {
            // The pattern compares values, so Stealth is skipped along with Count. The number 33
            // has two names, and ToString does not promise which of them it returns, which would
            // make the lookup by name below unreliable.
            if (effect is StatusEffects.None or StatusEffects.Count)
            {
                continue;
            }

            string name = effect.ToString();
            Assert.True(Enum.TryParse(name, out TriggerEvent trigger), name);
            Assert.Equal((int)effect, (int)trigger);
        }

        // The events that are not status effects begin at 34, directly after the last effect
        // number.
        Assert.Equal(34, (int)TriggerEvent.AbilityWeapon);
        Assert.Equal(47, (int)TriggerEvent.TrueDamage);
    }

    /// <summary>
    /// Walkable and Hide each cover two bits, so a test for them must decide between all bits and
    /// any bit.
    /// </summary>
    [Theory]
    [InlineData(ObjectFlags.Walkable, 0x3u)]
    [InlineData(ObjectFlags.Hide, 0x30u)]
    [InlineData(ObjectFlags.Boss, 0x40u)]
    [InlineData(ObjectFlags.Clone, 0x40000u)]
    public void Object_flag_values(ObjectFlags flag, uint value)
    {
        Assert.Equal(value, (uint)flag);
    }

    [Fact]
    public void Values_with_gaps_and_odd_orders_are_kept()
    {
        Assert.Equal(9, (int)RankType.PlayerModerator);
        Assert.Equal(101, (int)RankType.HiddenAdmin);
        Assert.Equal(100, (int)Rarity.Unreleased);
        // None is 2 here, so a default-initialised RevealType, which is 0, is not None.
        Assert.Equal(2, (int)RevealType.None);
        // An unlisted number still round-trips as a value of the type.
        Assert.Equal(5, (int)(RankType)5);
        // 50 lies in the gap below Unreleased, and the cast accepts it all the same; only
        // IsDefined tells it apart.
        Assert.False(Enum.IsDefined((Rarity)50));
    }

    [Fact]
    public void Object_type_constants()
    {
        Assert.Equal(8521, ObjectTypes.MapLargeLabel);
        Assert.Equal(0xC020, ObjectTypes.PriceClass);
        Assert.Equal(45056, ObjectTypes.Hat);
    }
}

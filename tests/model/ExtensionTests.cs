/*
 * Covers the extension methods for ids, hex text, flags, slots, text, status effects and vectors,
 * with one test class per group. Most tests are tables of input and expected output aimed at the
 * edges: wraparound, sign extension, empty masks, culture and numbers an int cannot hold. The
 * tests are independent of each other; the one that switches the thread's culture restores it
 * before it ends.
 */
using System.Globalization;
using System.Text;
using Ixen.Game.Shared;
using Quarn.Model.Enums;

namespace Quarn.Model.Tests;

public class IdAndHexTests
{
    /// <summary>
    /// Adding one to 0xFFFFFFFF wraps to 0 in 32 bits, and the result is moved on to 1. The row for
    /// 0xFFFFFFFE shows that the largest value itself is still handed out.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFFFu, 1u)]
    [InlineData(0u, 1u)]
    [InlineData(5u, 6u)]
    [InlineData(0xFFFFFFFEu, 0xFFFFFFFFu)]
    public void Next_id_skips_zero(uint id, uint expected) => Assert.Equal(expected, id.NextId());

    /// <summary>
    /// Values are widened to 64 bits before formatting, so negative numbers of any signed type
    /// carry their sign up: int.MinValue gets eight leading f digits. Unsigned and positive values
    /// stay short, with lower-case digits and no padding. The first column is only the label for a
    /// failure message.
    /// </summary>
    public static TheoryData<string, string, string> HexCases() => new()
    {
        { "((short)-2)", ((short)-2).ToHexString(), "0xfffffffffffffffe" },
        { "4096u", 4096u.ToHexString(), "0x1000" },
        { "((byte)255)", ((byte)255).ToHexString(), "0xff" },
        { "((sbyte)-1)", ((sbyte)-1).ToHexString(), "0xffffffffffffffff" },
        { "(-1)", (-1).ToHexString(), "0xffffffffffffffff" },
        { "(-1L)", (-1L).ToHexString(), "0xffffffffffffffff" },
        { "0", 0.ToHexString(), "0x0" },
        { "((ushort)0xBEEF)", ((ushort)0xBEEF).ToHexString(), "0xbeef" },
        { "ulong.MaxValue", ulong.MaxValue.ToHexString(), "0xffffffffffffffff" },
        { "int.MinValue", int.MinValue.ToHexString(), "0xffffffff80000000" },
        { "127", 127.ToHexString(), "0x7f" },
    };

    [Theory]
    [MemberData(nameof(HexCases))]
    public void Hex_strings(string value, string actual, string expected) => Assert.True(expected == actual, value + " gave " + actual);
}

public class FlagAndSlotTests
{
    /// <summary>
    /// An empty comprand satisfies all three tests, so HasAny and HasNone are opposites only when
    /// the comprand has bits. In the last row WalkablePlayer holds one of the two Walkable bits,
    /// which is enough for any but not for all.
    /// </summary>
    [Theory]
    [InlineData(ObjectFlags.Boss | ObjectFlags.Sign, ObjectFlags.Boss, true, true, false)]
    [InlineData(ObjectFlags.Boss, ObjectFlags.Boss | ObjectFlags.Sign, false, true, false)]
    [InlineData(ObjectFlags.Boss, ObjectFlags.Sign, false, false, true)]
    [InlineData(ObjectFlags.Boss, ObjectFlags.None, true, true, true)]
    [InlineData(ObjectFlags.None, ObjectFlags.None, true, true, true)]
    [InlineData(ObjectFlags.WalkablePlayer, ObjectFlags.Walkable, false, true, false)]
    public void Object_flag_tests(ObjectFlags flags, ObjectFlags comprand, bool all, bool any, bool none)
    {
        Assert.Equal(all, flags.HasAll(comprand));
        Assert.Equal(any, flags.HasAny(comprand));
        Assert.Equal(none, flags.HasNone(comprand));
    }

    /// <summary>
    /// Slots outside the listed equipment kinds map to None, and so do the raw numbers 21 and -1:
    /// the lookup does not throw on them.
    /// </summary>
    [Theory]
    [InlineData(SlotType.Sword, SlotArchetype.Weapon)]
    [InlineData(SlotType.Katana, SlotArchetype.Weapon)]
    [InlineData(SlotType.Staff, SlotArchetype.Weapon)]
    [InlineData(SlotType.Dagger, SlotArchetype.Weapon)]
    [InlineData(SlotType.Tool, SlotArchetype.Weapon)]
    [InlineData(SlotType.Tekko, SlotArchetype.Weapon)]
    [InlineData(SlotType.Hammer, SlotArchetype.Weapon)]
    [InlineData(SlotType.Bow, SlotArchetype.Weapon)]
    [InlineData(SlotType.Kunai, SlotArchetype.Weapon)]
    [InlineData(SlotType.Armor, SlotArchetype.Armor)]
    [InlineData(SlotType.Robe, SlotArchetype.Armor)]
    [InlineData(SlotType.Ability, SlotArchetype.Ability)]
    [InlineData(SlotType.Boots, SlotArchetype.Boot)]
    [InlineData(SlotType.Tabi, SlotArchetype.Boot)]
    [InlineData(SlotType.Accessory, SlotArchetype.Accessory)]
    [InlineData(SlotType.Food, SlotArchetype.Food)]
    [InlineData(SlotType.General, SlotArchetype.None)]
    [InlineData(SlotType.Potion, SlotArchetype.None)]
    [InlineData(SlotType.Scroll, SlotArchetype.None)]
    [InlineData(SlotType.Bounty, SlotArchetype.None)]
    [InlineData(SlotType.Blessing, SlotArchetype.None)]
    [InlineData((SlotType)21, SlotArchetype.None)]
    [InlineData((SlotType)(-1), SlotArchetype.None)]
    public void Slot_archetypes(SlotType slot, SlotArchetype expected) => Assert.Equal(expected, slot.GetArchetype());
}

public class TextExtensionTests
{
    /// <summary>
    /// Each step shifts the hash left by 3 bits and brings in the next UTF-16 unit: for "ab", 97 ×
    /// 8 + 98 is 874.
    /// </summary>
    [Theory]
    [InlineData("ab", 874)]
    [InlineData("", 0)]
    [InlineData("a", 97)]
    public void Bad_hash(string text, int expected) => Assert.Equal(expected, text.AsSpan().GetBadHash());

    [Fact]
    public void Bad_hash_keeps_only_the_last_units()
    {
        // 11 × 3 bits fill the 32-bit hash; units before them are shifted out.
        Assert.Equal("xxabcdefghijk".AsSpan().GetBadHash(), "yyabcdefghijk".AsSpan().GetBadHash());
        // With exactly 11 units the first is shifted by 30 bits, so only its two lowest bits
        // survive. Those are 01 for 'a' and 10 for 'b', which is just enough to tell the two
        // apart.
        Assert.NotEqual("abcdefghijk".AsSpan().GetBadHash(), "bbcdefghijk".AsSpan().GetBadHash());
    }

    [Fact]
    public void Lower_hash_is_the_hash_of_the_invariant_lower_case_in_every_culture()
    {
        int expected = "title".AsSpan().GetBadHash();
        foreach (string culture in new[] { "en-US", "tr-TR", "" })
        {
            // The culture belongs to the running thread, so it is put back in the finally block
            // even when an assertion fails; otherwise later tests on the same thread would run
            // under it.
            CultureInfo previous = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                // In Turkish, "I" lowers to a dotless i under the running culture; names must not depend on that.
                Assert.Equal(expected, "TITLE".AsSpan().GetBadHashLower());
                Assert.Equal(expected, "TiTlE".AsSpan().GetBadHashLower());
            }
            finally
            {
                CultureInfo.CurrentCulture = previous;
            }
        }
    }

    [Fact]
    public void Span_case_changes_happen_in_place()
    {
        // A char array is needed because a string gives only a read-only span. The last letter
        // lies outside ASCII, which shows that the mapping is not limited to A to Z.
        char[] text = "Iron Sword 2é".ToCharArray();
        text.AsSpan().ToLower();
        Assert.Equal("iron sword 2é", new string(text));
        text.AsSpan().ToUpper();
        Assert.Equal("IRON SWORD 2É", new string(text));
    }

    [Fact]
    public void Builder_case_changes_return_the_same_builder()
    {
        var builder = new StringBuilder("Ab");
        // The long append pushes the text past the builder's first internal chunk, so the
        // conversion has to reach every chunk. The final two letters would stay unchanged if it
        // stopped early.
        builder.Append(new string('c', 10_000)).Append("IÉ");
        Assert.Same(builder, builder.ToUpper());
        Assert.Equal("AB" + new string('C', 10_000) + "IÉ", builder.ToString());
        Assert.Same(builder, builder.ToLower());
        Assert.Equal("ab" + new string('c', 10_000) + "ié", builder.ToString());
    }
}

public class StatusEffectsExtensionTests
{
    /// <summary>
    /// Effect number n becomes bit n − 1, so Stealth, 33, is bit 32. C# uses only the low six bits
    /// of the shift count for a 64-bit value: None shifts by −1 and lands on the top bit, and 65
    /// lands on bit 0 like Stunned. The mask of None is therefore not empty.
    /// </summary>
    [Theory]
    [InlineData(StatusEffects.Stunned, 0x1UL)]
    [InlineData(StatusEffects.Stealth, 0x1_0000_0000UL)]
    [InlineData(StatusEffects.Speedy, 0x4UL)]
    [InlineData(StatusEffects.None, 0x8000_0000_0000_0000UL)]
    [InlineData((StatusEffects)65, 0x1UL)]
    public void Masks(StatusEffects effect, ulong expected) => Assert.Equal(expected, (ulong)effect.GetMask());

    [Fact]
    public void Set_tests()
    {
        // The same enum type carries both effect numbers and masks, and the compiler cannot tell
        // them apart. Has takes a number, while HasMaskAny and HasMaskAll take masks that went
        // through GetMask.
        StatusEffects set = StatusEffects.Stunned.GetMask() | StatusEffects.Fury.GetMask();
        Assert.True(set.Has(StatusEffects.Fury));
        Assert.False(set.Has(StatusEffects.Slowed));
        Assert.True(set.HasMaskAny(StatusEffects.Fury.GetMask() | StatusEffects.Slowed.GetMask()));
        Assert.False(set.HasMaskAll(StatusEffects.Fury.GetMask() | StatusEffects.Slowed.GetMask()));
        Assert.True(set.HasMaskAll(StatusEffects.Fury.GetMask()));
        // The set mixes Stunned, a negative effect, with Fury, a beneficial one, so both group
        // tests hold at once.
        Assert.True(set.HasNegative());
        Assert.True(set.HasBenefitial());
    }

    [Fact]
    public void Groups_hold_exactly_their_effects()
    {
        StatusEffects[] beneficial =
        [
            StatusEffects.Armored, StatusEffects.Armored2, StatusEffects.Armored3, StatusEffects.Empowered,
            StatusEffects.Empowered2, StatusEffects.Empowered3, StatusEffects.Fury, StatusEffects.Fury2,
            StatusEffects.Fury3, StatusEffects.Healing, StatusEffects.Healing2, StatusEffects.Healing3,
            StatusEffects.Invulnerable, StatusEffects.Speedy, StatusEffects.Speedy2, StatusEffects.Speedy3,
            StatusEffects.Invisible, StatusEffects.Stealth,
        ];
        StatusEffects[] negative =
        [
            StatusEffects.Stunned, StatusEffects.Slowed, StatusEffects.Vulnerable, StatusEffects.Charmed,
            StatusEffects.Exhausted, StatusEffects.Poisoned, StatusEffects.Dazed, StatusEffects.Burning,
            StatusEffects.Bleeding, StatusEffects.Rooted, StatusEffects.Fishing,
        ];

        // Each effect is tested alone, so one bit too many or too few in a group mask fails for
        // that effect. The upper bound is inclusive because Stealth is number 33.
        for (ulong v = 1; v <= 33; v++)
        {
            var effect = (StatusEffects)v;
            StatusEffects only = effect.GetMask();
            Assert.Equal(beneficial.Contains(effect), only.HasBenefitial());
            // Invulnerable is the one effect that counts as beneficial but not as an increase.
            Assert.Equal(beneficial.Contains(effect) && effect != StatusEffects.Invulnerable, only.HasBenefitialIncrease());
            Assert.Equal(negative.Contains(effect), only.HasNegative());
        }

        // These four belong to no group; with the 18 beneficial and 11 negative effects they
        // account for all 33 numbers.
        foreach (StatusEffects none in new[] { StatusEffects.Invincible, StatusEffects.Inactive, StatusEffects.Frenzy, StatusEffects.Knockback })
        {
            StatusEffects only = none.GetMask();
            Assert.False(only.HasBenefitial() || only.HasNegative() || only.HasBenefitialIncrease());
        }
    }
}

public class Vec2ExtensionTests
{
    /// <summary>
    /// Negative fractions go down, not toward zero. NaN, infinity and values beyond the int range
    /// all give int.MinValue, even on the positive side where a saturating conversion would give
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -0.5f, 1, -1)]
    [InlineData(-2f, 3.999f, -2, 3)]
    [InlineData(float.NaN, 0f, int.MinValue, 0)]
    [InlineData(float.PositiveInfinity, 3e9f, int.MinValue, int.MinValue)]
    public void Floor_rounds_down(float x, float y, int ex, int ey) => Assert.Equal(new Int2(ex, ey), new Vec2(x, y).Floor());

    /// <summary>
    /// The vector (3, 4) is 5 long. A maximum of 2 scales it by 0.4, a minimum of 6 by 1.2, and a
    /// range that contains 5 leaves it alone. Passing the true length must give the same result as
    /// leaving it out.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1.2f, 1.6f)]
    [InlineData(6f, 10f, 3.6f, 4.8f)]
    [InlineData(1f, 10f, 3f, 4f)]
    public void Clamp_magnitude(float min, float max, float ex, float ey)
    {
        var vector = new Vec2(3, 4);
        AssertClose(new Vec2(ex, ey), vector.ClampMagnitude(min, max));
        AssertClose(new Vec2(ex, ey), vector.ClampMagnitude(min, max, 5f));
    }

    /// <summary>
    /// The given length 10 lies within 6 to 10, yet the vector is still scaled: whether to scale
    /// depends on the vector itself, and the given length only sets the factor.
    /// </summary>
    [Fact]
    public void Clamp_magnitude_with_a_given_length_uses_that_length()
    {
        // Told that (3, 4) is 10 long, stretching it to 6 scales by 0.6: the length is not computed again.
        AssertClose(new Vec2(1.8f, 2.4f), new Vec2(3, 4).ClampMagnitude(6f, 10f, 10f));
        // A zero vector has no direction to stretch, so it becomes the minimum length along
        // positive X instead of NaN from a division by zero.
        AssertClose(new Vec2(1f, 0f), Vec2.Zero.ClampMagnitude(1f, 2f));
    }

    /// <summary>
    /// A positive angle, in radians, turns positive X toward positive Y. The overload taking a
    /// vector multiplies the two like complex numbers: (1 + 2i) × 2i is −4 + 2i. Small whole
    /// numbers make that result exact, so it needs no tolerance.
    /// </summary>
    [Fact]
    public void Rotate_about_the_origin()
    {
        AssertClose(new Vec2(0, 1), new Vec2(1, 0).RotateOrigin(MathF.PI / 2));
        AssertClose(new Vec2(-1, 0), new Vec2(0, 1).RotateOrigin(MathF.PI / 2));
        // A direction of length 2 turns and doubles.
        Assert.Equal(new Vec2(-4, 2), new Vec2(1, 2).RotateOrigin(new Vec2(0, 2)));
    }

    /// <summary>
    /// 1 is stored as 0x3F800000, so its bytes in little-endian order read 0000803F. X comes first,
    /// then a dash, then Y.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "0000803F-00000000")]
    [InlineData(-2f, 0.5f, "000000C0-0000003F")]
    public void Hex_value_is_the_little_endian_bytes(float x, float y, string expected) =>
        Assert.Equal(expected, new Vec2(x, y).GetHexValue());

    /// <summary>
    /// Compares each component to five decimals, since scaling and the sine and cosine of a rounded
    /// angle leave small errors.
    /// </summary>
    private static void AssertClose(Vec2 expected, Vec2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }
}

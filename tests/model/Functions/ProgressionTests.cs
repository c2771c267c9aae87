/*
 * Collects the rules for progress and its bookkeeping: experience and levels, honor conversion,
 * blessing codes, wardrobe unlocks, leaderboard periods and ids, command detection and bounty
 * value. The functions under test are called with plain values and keep nothing between calls. The
 * exception is the wardrobe, whose Unlock changes the list it is given.
 */
using Quarn.Model.Functions;

namespace Quarn.Model.Tests.Functions;

public class ProgressionTests
{
    /// <summary>
    /// Going from level n to n + 1 costs 120 × (n + 1). From level 1, 600 pays 240 and then 360,
    /// which makes two levels with 0 left, while 239 buys none. Level 20 is the cap: experience
    /// beyond it is discarded, and a level above the cap gives a negative count, 20 - 25 = -5.
    /// </summary>
    [Theory]
    [InlineData(1, 500UL, 1, 260UL)]
    [InlineData(19, 10000UL, 1, 0UL)]
    [InlineData(20, 5000UL, 0, 0UL)]
    [InlineData(25, 5000UL, -5, 0UL)]
    [InlineData(1, 239UL, 0, 239UL)]
    [InlineData(1, 600UL, 2, 0UL)]
    public void Levels_earned_counts_levels_and_keeps_the_rest(int level, ulong experience, int levels, ulong remaining)
    {
        Assert.Equal(levels, Experience.LevelsEarned(level, experience, out ulong left));
        Assert.Equal(remaining, left);
    }

    /// <summary>
    /// A level below 0 is treated as 0, so the requirement never drops under 120.
    /// </summary>
    [Theory]
    [InlineData(0, 120UL)]
    [InlineData(-5, 120UL)]
    [InlineData(1, 240UL)]
    [InlineData(19, 2400UL)]
    public void Requirement_for_next_level(int level, ulong need) => Assert.Equal(need, Experience.RequirementForNextLevel(level));

    [Fact]
    public void Honor_conversions()
    {
        Assert.Equal(1, Honor.FromExp(1999));
        Assert.Equal(3000L, Honor.ToExp(3));
        Assert.Equal(7, Honor.GetThreadEndHonor(7999));
        Assert.Equal(4, Honor.GetLevelHonor(4));
    }

    /// <summary>
    /// The byte is type - 0xA000 + 1, which keeps 0 free for an empty slot. 0xA0FE is therefore the
    /// highest type that fits, at 255.
    /// </summary>
    [Theory]
    [InlineData((ushort)0xA000, (byte)1)]
    [InlineData((ushort)0, (byte)0)]
    [InlineData((ushort)0xA0FE, (byte)255)]
    public void Blessing_slot_coding_round_trips(ushort type, byte relative)
    {
        Assert.Equal(relative, Blessings.ToRelative(type));
        Assert.Equal(type, Blessings.FromRelative(relative));
    }

    [Fact]
    public void Wardrobe_unlock_extends_the_list_and_sets_one_bit()
    {
        var list = new List<ulong>();
        Assert.True(Wardrobe.Unlock(0xB00A, list));
        // 0xB00A is hat 10 counted from 0xB000. Each list entry carries 8 hats, although a ulong
        // has 64 bits: 10 / 8 is entry 1 and 10 % 8 is bit 2, value 4. The list grows with zeros
        // up to that entry.
        Assert.Equal(new ulong[] { 0, 4 }, list);
        Assert.True(Wardrobe.IsUnlocked(0xB00A, list));
        // Hat 16 would be in entry 2, past the end of the list, which reads as locked and does not
        // throw.
        Assert.False(Wardrobe.IsUnlocked(0xB010, list));
        Assert.False(Wardrobe.IsUnlocked(0xB009, list));
        Assert.True(Wardrobe.Unlock(0xB00A, list));
        Assert.Equal(new ulong[] { 0, 4 }, list);
    }

    /// <summary>
    /// A type below 0xB000 would give a negative index, so it is refused and the list stays as it
    /// was. A null list is refused too.
    /// </summary>
    [Fact]
    public void Wardrobe_refuses_types_below_the_first_hat_and_no_list()
    {
        var list = new List<ulong> { 0xFF };
        Assert.False(Wardrobe.Unlock(0xAFFF, list));
        Assert.False(Wardrobe.IsUnlocked(0x0001, list));
        Assert.Equal(new ulong[] { 0xFF }, list);
        Assert.False(Wardrobe.Unlock(0xB000, null));
        Assert.False(Wardrobe.IsUnlocked(0xB000, null));
    }

    /// <summary>
    /// The start is the first day of the quarter and the end is the first day of the next one, so
    /// the end itself is outside the period. The last second of March still belongs to January's
    /// quarter, and December's ends in the next year.
    /// </summary>
    [Theory]
    [InlineData(2026, 5, 15, 2026, 4, 2026, 7)]
    [InlineData(2026, 12, 3, 2026, 10, 2027, 1)]
    [InlineData(2026, 1, 1, 2026, 1, 2026, 4)]
    [InlineData(2026, 3, 31, 2026, 1, 2026, 4)]
    public void Get_period_is_the_calendar_quarter(int y, int m, int d, int sy, int sm, int ey, int em)
    {
        var (start, end) = Leaderboards.GetPeriod(new DateTime(y, m, d, 23, 59, 59, DateTimeKind.Utc));
        Assert.Equal(new DateTime(sy, sm, 1, 0, 0, 0, DateTimeKind.Utc), start);
        Assert.Equal(new DateTime(ey, em, 1, 0, 0, 0, DateTimeKind.Utc), end);
        Assert.Equal(DateTimeKind.Utc, start.Kind);
    }

    [Fact]
    public void Get_unique_id_packs_period_class_and_thread()
    {
        var start = new DateTime(2026, 4, 1, 0, 0, 0, DateTimeKind.Utc);
        // The decimal layout is year and month, then five digits for the class and five for the
        // thread. Values of 100000 or more would spill into the field before them.
        Assert.Equal(202604_00007_00003L, Leaderboards.GetUniqueId(start, 7, 3));
    }

    [Theory]
    [InlineData("/who", true)]
    [InlineData("who", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Is_command(string? text, bool expected)
    {
        Assert.Equal(expected, Communication.IsCommand(text));
        // AsSpan on a null string yields an empty span, so null and "" take the same path here.
        Assert.Equal(expected, Communication.IsCommand(text.AsSpan()));
    }

    [Fact]
    public void Bounty_tier_value() => Assert.Equal(15L, Bounty.GetTierValue(3));
}

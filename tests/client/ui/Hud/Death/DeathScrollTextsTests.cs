/*
 * Pins the text and timing rules of the death scroll and the farewell note. The scroll tests call
 * static methods and compare them with values worked out here. The note test sends through a small
 * in-file world whose death flag it switches and whose list keeps each note that passes the
 * checks.
 */
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Hud.Death;

public sealed class DeathScrollTextsTests : IDisposable
{
    /// <summary>
    /// Only the unit suffixes are supplied, so an expected text such as "1h 2m" comes from these
    /// three entries.
    /// </summary>
    private readonly HudStrings _strings = new("menu.timecode.day=d", "menu.timecode.hour=h", "menu.timecode.minute=m");

    public void Dispose() => _strings.Dispose();

    [Theory]
    [InlineData(DeathType.Continuable, 0UL)]
    [InlineData(DeathType.LoseItems, 1_000_000UL)]
    [InlineData(DeathType.ThreadEnd, 0UL)]
    [InlineData(DeathType.ThreadEnd, 1_000_000UL)]
    public void Continue_comes_after_the_scroll(DeathType type, ulong honor)
    {
        // With honor 0 the count-up lasts 0.7; with 1,000,000 it is 10^0.6 + 0.7, about 4.68. Only
        // ThreadEnd adds that to its delay, giving 8.4 and about 12.38, while the other types stay
        // at 5.2 whatever the honor.
        float d = MathF.Pow(honor, 0.1f) + 0.7f;
        float expected = type == DeathType.ThreadEnd ? 7.7f + d : 5.2f;
        Assert.Equal(expected, DeathScrollTexts.ContinueDelay(type, honor), 4);
        Assert.Equal(d, DeathScrollTexts.CountUpDuration(honor));
    }

    /// <summary>
    /// The scalar shrinks the values but not the choice of units: 90,061 seconds at 0 still lists
    /// days and hours. Leftover seconds are dropped, so half of 300 seconds, 150, reads "2m".
    /// </summary>
    [Theory]
    [InlineData(0, 1f, "0m")]
    [InlineData(3_725, 1f, "1h 2m")]
    [InlineData(90_061, 1f, "1d 1h 1m")]
    [InlineData(90_061, 0f, "0d 0h 0m")]
    [InlineData(5 * 60, 0.5f, "2m")]
    public void Time_string_counts_days_hours_and_minutes(int seconds, float scalar, string text) =>
        Assert.Equal(text, DeathScrollTexts.GetTimeString(TimeSpan.FromSeconds(seconds), scalar));

    [Fact]
    public void Note_is_refused_when_empty_cut_to_sixteen_units_and_escaped_for_display()
    {
        var world = new NoteWorld { Dead = true };
        Assert.Equal(DeathNote.SendResult.Empty, DeathNote.Send("   ", world));
        Assert.Equal(DeathNote.SendResult.Empty, DeathNote.Send("", world));
        Assert.Empty(world.Sent);

        Assert.Equal(DeathNote.SendResult.Sent, DeathNote.Send("<b>farewell</b> friends all", world));
        // The tags count towards the limit: 3 + 8 + 4 characters and the space make 16. The
        // message is stored raw, and escaping happens in Display.
        Assert.Equal("<b>farewell</b> ", world.Sent[0].Message.GetString());
        Assert.DoesNotContain("<b>", DeathNote.Display(world.Sent[0]));

        // The emoji takes two UTF-16 units, the 16th and 17th. Cutting at 16 would leave half a
        // surrogate pair, so the cut falls back to 15.
        Assert.Equal(15, DeathNote.Cut("fifteen chars..\U0001F600").Length);

        world.Dead = false;
        Assert.Equal(DeathNote.SendResult.NotDead, DeathNote.Send("bye", world));
        Assert.Single(world.Sent);
    }

    [Fact]
    public void Killer_name_is_escaped()
    {
        var death = new DeathData(1, "<color=red>x", 0, 1, DeathType.ThreadEnd, 0, 0, 0);
        Assert.DoesNotContain("<color", DeathScrollTexts.KillerName(death));
    }

    private sealed class NoteWorld : IDeathNoteWorld
    {
        public bool Dead { get; set; }

        public List<DeathNoteData> Sent { get; } = [];

        public bool ControlledIsDead => Dead;

        public void Push(in DeathNoteData note) => Sent.Add(note);
    }
}

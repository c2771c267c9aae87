using System.Numerics;
using Quarn.Engine.Text;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Text;

/// <summary>
/// What a fight shows in the world (names, hit numbers, status words) and the player text it escapes, costing no
/// allocation once warm: labels taken from a pool, laid out for the first time or with longer text than before.
/// </summary>
public sealed class TextAllocationTests
{
    private static readonly string[] s_fightTexts =
    [
        "<size=80%><color=#FCE87A>7</size></color> Blood Bat",
        "-10",
        "-3",
        "Level up!",
        "Slowed",
        "Bleeding",
        "<size=80%><color=#FCE87A>12</size></color> Green Slime <sprite name=\"gold\">",
        "+125",
        "Someone With A Long Name Here",
    ];

    private static WorldLabel NewLabel(HeadlessRuntime t, FontFamily family, float maxWidth)
    {
        var l = t.Runtime.Scene.CreateObject("label").Add<WorldLabel>();
        l.Font = family;
        l.Size = 10;
        l.PixelsPerUnit = 10;
        l.MaxWidth = maxWidth;
        return l;
    }

    /// <summary>Sets the text and asks for everything the overlays ask of a label each frame; the bytes that took.</summary>
    private static long Show(WorldLabel l, string text)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        l.Text = text;
        _ = l.ForceLayout();
        _ = l.PreferredWidth;
        _ = l.PreferredHeight;
        _ = l.TextBounds;
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    public void Labels_from_a_pool_show_their_first_and_longer_texts_without_allocating(float maxWidth)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var family = new FontFamily("fixed", Font.FixedMetric(t.Runtime.Graphics, 10));
        // The pool: labels made up front, none laid out yet.
        var pool = new WorldLabel[s_fightTexts.Length * 2];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = NewLabel(t, family, maxWidth);
        }
        // One other label warms the code paths.
        var warm = NewLabel(t, family, maxWidth);
        foreach (string text in s_fightTexts)
        {
            Show(warm, text);
        }

        var bytes = new List<(string Text, long Bytes)>();
        for (int i = 0; i < pool.Length; i++)
        {
            // Each label first shows a text, then one longer (a hit number, then a name; a status word, then the long name).
            string first = s_fightTexts[i % s_fightTexts.Length];
            string longer = s_fightTexts[(i + 1) % s_fightTexts.Length].Length > first.Length ? s_fightTexts[(i + 1) % s_fightTexts.Length] : s_fightTexts[^1];
            bytes.Add((first, Show(pool[i], first)));
            bytes.Add((longer, Show(pool[i], longer)));
        }
        Assert.All(bytes, b => Assert.True(b.Bytes == 0, $"{b.Bytes} B to show \"{b.Text}\""));

        // What was laid out is the text shown: the long name at 5 pixels a glyph, on one line or wrapped at its words.
        var last = pool[s_fightTexts.Length - 2];
        Assert.Equal(s_fightTexts[^1], last.Text);
        int glyphs = s_fightTexts[^1].Count(c => c != ' ');
        Assert.Equal(glyphs, last.ForceLayout().Quads.Count);
        Assert.Equal(s_fightTexts[^1].Length * 5 / 10f, last.PreferredWidth, 3);
        Assert.Equal(maxWidth > 0 ? 2 : 1, last.ForceLayout().Lines.Count);
    }

    [Fact]
    public void A_label_whose_text_outgrows_its_room_grows_once_and_then_stays_free()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var l = NewLabel(t, new FontFamily("fixed", Font.FixedMetric(t.Runtime.Graphics, 10)), 0);
        string bubble = new('m', WorldLabel.ReservedGlyphs * 3);
        Show(l, "short");
        Show(l, bubble);
        long again = 0;
        for (int i = 0; i < 100; i++)
        {
            again += Show(l, (i & 1) == 0 ? "short" : bubble);
        }
        Assert.Equal(0, again);
        Assert.Equal(bubble.Length, l.ForceLayout().Quads.Count);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("plain name", "plain name")]
    [InlineData("<", "&lt;")]
    [InlineData("&", "&amp;")]
    [InlineData("a<b>c", "a&lt;b>c")]
    [InlineData("<color=red>x</color>", "&lt;color=red>x&lt;/color>")]
    [InlineData("&lt; stays as typed", "&amp;lt; stays as typed")]
    [InlineData("x&&<<y", "x&amp;&amp;&lt;&lt;y")]
    [InlineData("ends with <", "ends with &lt;")]
    [InlineData("é<ü", "é&lt;ü")]
    public void Escape_writes_the_entities_in_one_string_and_returns_plain_text_as_it_is(string text, string escaped)
    {
        _ = RichText.Escape(text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        string result = RichText.Escape(text);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(escaped, result);
        if (escaped == text)
        {
            Assert.Same(text, result);
            Assert.Equal(0, bytes);
        }
        else
        {
            // Exactly the bytes of one string of the escaped length.
            long start = GC.GetAllocatedBytesForCurrentThread();
            _ = new string('x', escaped.Length);
            long oneString = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.Equal(oneString, bytes);
        }
    }

    [Fact]
    public void Escaping_a_thousand_names_with_nothing_to_escape_allocates_nothing()
    {
        string[] names = ["Tester", "Blood Bat", "Green Slime", "x", new('n', 200)];
        foreach (string n in names)
        {
            RichText.Escape(n);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int same = 0;
        for (int i = 0; i < 1000; i++)
        {
            string n = names[i % names.Length];
            same += ReferenceEquals(n, RichText.Escape(n)) ? 1 : 0;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, same);
    }
}

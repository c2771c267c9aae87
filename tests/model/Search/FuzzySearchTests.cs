/*
 * Checks the case-insensitive text matching of FuzzySearch, from its edit distance through the
 * ratio and the 0 to 100 score to the choice of the best candidate. Expected values come from
 * worked examples and from NaiveIndel, a plain full-table distance computed here. Further tests
 * hold the character comparison against the invariant case forms, and the distance computed by
 * bits against the one computed by rows. The random texts come from generators with fixed seeds,
 * so a failure repeats with the same texts.
 */
using Quarn.Model.Search;

namespace Quarn.Model.Tests.Search;

public class FuzzySearchTests
{
    /// <summary>
    /// The score is the share of the combined length left after the distance, times 100 and
    /// rounded. Attack and Attacks have 13 characters and distance 1, so 12 / 13 gives 92; Speed
    /// and Spread have 11 and distance 3, so 8 / 11 gives 73.
    /// </summary>
    [Theory]
    [InlineData("sword", "Sword", 0, 100)]
    [InlineData("Attack", "Attacks", 1, 92)]
    [InlineData("Speed", "Spread", 3, 73)]
    [InlineData("Damage", "MinDamage", 3, 80)]
    [InlineData("Rotation", "Position", 6, 62)] // 62.5 goes to the even neighbour
    [InlineData("Lifetime", "Position", 10, 38)] // 37.5 goes to the even neighbour
    [InlineData("a", "b", 2, 0)]
    [InlineData("abc", "xyz", 6, 0)]
    [InlineData("kitten", "sitting", 5, 62)]
    public void Worked_scores(string a, string b, int distance, int score)
    {
        Assert.Equal(distance, FuzzySearch.EditDistance(a, b, 1));
        Assert.Equal(distance, FuzzySearch.EditDistance(b, a, 1));
        Assert.Equal(score, FuzzySearch.Score(a, b));
        Assert.Equal(score, FuzzySearch.Score(b, a));
    }

    [Fact]
    public void Ratios_are_the_share_of_matching_characters()
    {
        Assert.Equal(12.0 / 13, FuzzySearch.GetRatio("Attack", "Attacks"));
        Assert.Equal(10.0 / 16, FuzzySearch.GetRatio("Rotation", "Position"));
        // Two empty texts have ratio 1.0, although Score gives 0 as soon as either text is empty.
        Assert.Equal(1.0, FuzzySearch.GetRatio("", ""));
        Assert.Equal(1.0, FuzzySearch.GetRatio("HEAL", "heal"));
    }

    [Theory]
    [InlineData("", "anything")]
    [InlineData("anything", "")]
    [InlineData("", "")]
    public void An_empty_text_scores_zero(string a, string b) => Assert.Equal(0, FuzzySearch.Score(a, b));

    [Theory]
    [InlineData("", "abc", 3)]
    [InlineData("abc", "", 3)]
    [InlineData("abc", "abxc", 1)] // one-character middle, answered by a scan
    [InlineData("abc", "axc", 2)]
    [InlineData("flaw", "lawn", 2)]
    [InlineData("ab", "ba", 2)]
    [InlineData("abcdef", "azcdxf", 4)]
    public void Distances_are_insertions_and_deletions(string a, string b, int expected)
    {
        Assert.Equal(expected, FuzzySearch.EditDistance(a, b, 1));
        Assert.Equal(expected, NaiveIndel(a, b));
    }

    /// <summary>
    /// The third argument is the extra cost of a replacement. With 1 it costs 2, like a deletion
    /// and an insertion; with 0 it costs 1, so abc to axc falls from 2 to 1 and kitten to sitting
    /// from 5 to 3. Saturday and sunday give 3 because their first letters match without case.
    /// </summary>
    [Theory]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("flaw", "lawn", 2)]
    [InlineData("abc", "axc", 1)]
    [InlineData("abc", "abxc", 1)]
    [InlineData("Saturday", "sunday", 3)]
    public void Zero_cross_cost_gives_the_ordinary_distance(string a, string b, int expected) =>
        Assert.Equal(expected, FuzzySearch.EditDistance(a, b, 0));

    [Fact]
    public void Distances_agree_with_a_plain_table_over_random_texts()
    {
        var random = new Random(11);
        for (int round = 0; round < 500; round++)
        {
            string a = RandomText(random, random.Next(0, 12));
            string b = RandomText(random, random.Next(0, 12));
            Assert.Equal(NaiveIndel(a, b), FuzzySearch.EditDistance(a, b, 1));
        }
    }

    [Fact]
    public void Long_texts_use_a_pooled_row_and_give_the_same_result()
    {
        // Longer than the stack row, with a differing middle so the table part runs over all of it.
        string a = "x" + new string('a', 600) + "y";
        string b = "z" + new string('a', 590) + "w";
        // None of x, y, z and w has a partner, which costs 4, and the longer run has 10 more
        // letters a: 4 + 10 = 14. The differing first and last characters keep the stripping of
        // common ends from shortening the texts.
        Assert.Equal(14, FuzzySearch.EditDistance(a, b, 1));
        Assert.Equal(NaiveIndel(a, b), FuzzySearch.EditDistance(a, b, 1));
    }

    [Theory]
    [InlineData('a', 'A', true)]
    [InlineData('A', 'a', true)]
    [InlineData('a', 'a', true)]
    [InlineData('a', 'b', false)]
    [InlineData('ß', 'ß', true)]
    [InlineData('é', 'É', true)]
    public void Characters_compare_without_case(char a, char b, bool expected) =>
        Assert.Equal(expected, FuzzySearch.CharEquals(a, b));

    [Fact]
    public void Memchr_looks_only_inside_its_window()
    {
        // The window is bcD in the first two calls and bc in the last. The result 1 means found
        // and is no position; 0 means not found, as for the a that lies just before the window.
        Assert.Equal(1, FuzzySearch.Memchr("abcD", 1, 'd', 3));
        Assert.Equal(0, FuzzySearch.Memchr("abcD", 1, 'a', 3));
        Assert.Equal(0, FuzzySearch.Memchr("abcD", 1, 'd', 2));
    }

    [Fact]
    public void Top_keeps_the_first_of_the_best()
    {
        // Scores against "Damage": 80, 95 (twice, as the second and third elements), lower.
        string[] names = ["MinDamage", "Damages!", "Damagess", "Range"];
        // MinDamage needs 3 edits on 15 characters, so 80. The next two names each need 2 edits on
        // 14, so both give 86 and tie for the best.
        Assert.Equal(80, FuzzySearch.Score("Damage", names[0]));
        Assert.Equal(FuzzySearch.Score("Damage", names[1]), FuzzySearch.Score("Damage", names[2]));

        // AsEnumerable and AsSpan pick two overloads of Top, which must agree. Assert.Same
        // compares references, so the later of the tied names would not pass.
        var (best, score) = FuzzySearch.Top<string>(names.AsEnumerable(), "Damage", static s => s);
        Assert.Same(names[1], best);
        Assert.Equal(FuzzySearch.Score("Damage", names[1]), score);

        var (spanBest, spanScore) = FuzzySearch.Top<string>(names.AsSpan(), "Damage", static s => s);
        Assert.Same(names[1], spanBest);
        Assert.Equal(score, spanScore);
    }

    [Fact]
    public void Top_of_nothing_gives_the_default_and_minus_one()
    {
        // -1 lies below the lowest score, so it tells an empty source from one whose best
        // candidate scores 0.
        var (best, score) = FuzzySearch.Top<string>(Array.Empty<string>().AsEnumerable(), "x", static s => s);
        Assert.Null(best);
        Assert.Equal(-1, score);

        // A null text counts as empty and scores 0, which still beats -1.
        var (nullBest, nullScore) = FuzzySearch.Top<int>(new[] { 7 }.AsEnumerable(), "x", static _ => null);
        Assert.Equal(7, nullBest);
        Assert.Equal(0, nullScore);
    }

    [Fact]
    public void Top_ends_the_enumeration_when_the_processor_fails()
    {
        var source = new TrackingSequence(["a", "b", "c"]);
        // The processor throws on the second item while the iterator is paused at its yield. The
        // finally block that sets Disposed then runs only if Top disposes the enumerator.
        Assert.Throws<FormatException>(() =>
            FuzzySearch.Top<string>(source, "a", static s => s == "b" ? throw new FormatException() : s));
        Assert.True(source.Disposed);
    }

    private static string RandomText(Random random, int length)
    {
        const string Alphabet = "abcAB";
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = Alphabet[random.Next(Alphabet.Length)];
        }

        return new string(chars);
    }

    // The full table of the insertion-deletion distance, without any stripping.
    private static int NaiveIndel(string a, string b)
    {
        // table[i, j] is the distance between the first i characters of a and the first j of b.
        // Against an empty text it is the length of the other, which fills the two borders.
        var table = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            table[i, 0] = i;
        }

        for (int j = 0; j <= b.Length; j++)
        {
            table[0, j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                // A step from above or from the left drops or adds one character. There is no step
                // for a replacement, which therefore costs 2.
                int best = Math.Min(table[i - 1, j], table[i, j - 1]) + 1;
                if (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]))
                {
                    best = Math.Min(best, table[i - 1, j - 1]);
                }

                table[i, j] = best;
            }
        }

        return table[a.Length, b.Length];
    }

    private sealed class TrackingSequence(string[] items) : IEnumerable<string>
    {
        public bool Disposed { get; private set; }

        public IEnumerator<string> GetEnumerator()
        {
            try
            {
                foreach (string item in items)
                {
                    yield return item;
                }
            }
            finally
            {
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

public class CharEqualsTests
{
    [Fact]
    public void Agrees_with_the_invariant_case_forms_for_every_pair_of_ascii_and_a_sample_beyond()
    {
        char[] others = ['é', 'É', 'ß', 'ǅ', 'ǆ', 'Ǆ', 'ı', 'İ', 'Σ', 'σ', 'ς', '\u00FF', '\u0178'];
        IEnumerable<char> chars = Enumerable.Range(0, 128).Select(i => (char)i).Concat(others);
        foreach (char a in chars)
        {
            foreach (char b in chars)
            {
                // The relation is one-sided, so both orders of a pair count: Σ matches the final ς
                // because it is the upper form of ς, but ς does not match Σ, whose lower form is
                // σ.
                bool expected = a == char.ToLowerInvariant(b) || a == char.ToUpperInvariant(b);
                Assert.True(expected == FuzzySearch.CharEquals(a, b), $"'{a}' against '{b}'");
            }
        }
    }
}

public class DistanceFormTests
{
    // Letters whose case forms are unusual: a title-case digraph, the Kelvin sign (lower case is ASCII k), dotless
    // and dotted i, the final sigma.
    private const string Alphabet = "abkKAB\u01C5\u01C4\u01C6\u212A\u0131\u0130\u03A3\u03C3\u03C2é";

    [Fact]
    public void The_word_form_agrees_with_the_row_form()
    {
        var random = new Random(5);
        for (int round = 0; round < 3000; round++)
        {
            // The first text is no longer than the second, and the second has at most 64
            // characters, so it fits a 64-bit word. Neither is empty.
            int m = random.Next(1, 65);
            int n = random.Next(1, m + 1);
            string s = Text(random, n);
            string t = Text(random, m);
            Assert.Equal(FuzzySearch.IndelDistanceByRow(s, t), FuzzySearch.IndelDistanceByBits(s, t));
        }
    }

    // With a case relation that is symmetric and transitive, stripping the common ends keeps the distance, so the
    // whole result can be checked against the unstripped table. (The unusual letters above make the relation
    // one-sided, where the stripping is part of the definition.)
    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(200)]
    public void Distances_around_the_word_width_agree_with_the_plain_table(int length)
    {
        var random = new Random(length);
        for (int round = 0; round < 50; round++)
        {
            // The unlike brackets stop any stripping at the ends, so the row form, which gets the
            // unstripped texts, must give the same number. They add 2 to the length: 63 makes a 65
            // characters long.
            string a = "<" + Text(random, length, "abkKABéÉ") + ">";
            string b = "[" + Text(random, random.Next(length / 2, length + 1), "abkKABéÉ") + "]";
            Assert.Equal(FuzzySearch.IndelDistanceByRow(a, b), FuzzySearch.EditDistance(a, b, 1));
            Assert.Equal(FuzzySearch.IndelDistanceByRow(b, a), FuzzySearch.EditDistance(b, a, 1));
        }
    }

    private static string Text(Random random, int length, string alphabet = Alphabet)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = alphabet[random.Next(alphabet.Length)];
        }

        return new string(chars);
    }
}

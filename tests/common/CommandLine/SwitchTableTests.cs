/*
 * Checks a command-line parser that is declared as a table of switches and folds the arguments
 * into an immutable options record. Table builds the same small table afresh for each use, and the
 * tests read argument lists through it over a default Tool. They cover accepted readings, the
 * exact refusal texts, help, the usage layout with exit codes, and faulty declarations. The last
 * test covers the value readers for web addresses, which need no table.
 */
using Brindlecraft.Common.CommandLine;

namespace Brindlecraft.Common.Tests.CommandLine;

public sealed class SwitchTableTests
{
    /// <summary>
    /// Being a record, it compares by value, so one Assert.Equal covers each property, including
    /// those that no switch touched.
    /// </summary>
    public sealed record Tool
    {
        /// <summary>
        /// The default differs from 0, so a reading that started from a blank record instead of the
        /// given one would be noticed.
        /// </summary>
        public int Count { get; init; } = 7;
        public string? Name { get; init; }
        public bool Quiet { get; init; }
        public bool Open { get; init; }
        /// <summary>
        /// Stays null when --open comes without a file, which is why Open records separately that
        /// the switch was given.
        /// </summary>
        public string? OpenFile { get; init; }
        public (int, int) Size { get; init; }
    }

    /// <summary>
    /// Each switch hands back a changed copy of the record, so later switches build on earlier
    /// ones. The rule returns null to accept the combination or the error text to refuse it. Both
    /// bounds of Whole are allowed: 1 and 10 are read, 0 and 11 refused.
    /// </summary>
    private static SwitchTable<Tool> Table() => new SwitchTable<Tool>("usage: tool [switches]")
        .Value("--count", "N", "how many", SwitchValues.Whole(1, 10), static (t, n) => t with { Count = n })
        .Value("--name", "TEXT", "what to call it", SwitchValues.Text("a name"), static (t, s) => t with { Name = s })
        .Flag("--quiet", "say nothing", static t => t with { Quiet = true })
        .OptionalValue("--open", "FILE", "open FILE", static (t, f) => t with { Open = true, OpenFile = f })
        .Value("--size", "WxH", "the size", SwitchValues.Size(100), static (t, s) => t with { Size = s })
        .Rule(static t => t.Quiet && t.Name != null ? "--quiet names nothing" : null);

    /// <summary>
    /// A repeated switch is no error and the last value wins, so 10 followed by 1 gives 1. A
    /// required value may begin with a dash, as -x does.
    /// </summary>
    public static TheoryData<string[], Tool> Readings => new()
    {
        { [], new Tool() },
        { ["--count", "3"], new Tool { Count = 3 } },
        { ["--count", "10", "--count", "1"], new Tool { Count = 1 } },
        { ["--name", "-x"], new Tool { Name = "-x" } },
        { ["--quiet", "--quiet"], new Tool { Quiet = true } },
        { ["--open"], new Tool { Open = true } },
        { ["--open", "a.map", "--quiet"], new Tool { Open = true, OpenFile = "a.map", Quiet = true } },
        // A switch after an optional value's switch is not its value, nor is an empty argument.
        { ["--open", "--quiet"], new Tool { Open = true, Quiet = true } },
        { ["--size", "100x1"], new Tool { Size = (100, 1) } },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Switches_build_the_record_over_its_defaults(string[] args, Tool expected)
    {
        SwitchReading<Tool> reading = Table().Read(args, new Tool());
        Assert.Null(reading.Error);
        Assert.False(reading.HelpAsked);
        Assert.Equal(expected, reading.Options);
    }

    /// <summary>
    /// A missing value gives the bare message, while a bad one is quoted after "not". A declared
    /// switch following --count is not swallowed as its value, so the value counts as missing.
    /// Names are case-sensitive, and numbers take neither a plus sign nor spaces. An empty argument
    /// after --open is not its file and is refused on its own.
    /// </summary>
    [Theory]
    [InlineData("unknown argument 'count'", "count")]
    [InlineData("unknown argument '--Count'", "--Count")]
    [InlineData("unknown argument 'extra'", "--quiet", "extra")]
    [InlineData("unknown argument ''", "--open", "")]
    [InlineData("--count needs a whole number from 1 to 10", "--count")]
    [InlineData("--count needs a whole number from 1 to 10", "--count", "--quiet")]
    [InlineData("--count needs a whole number from 1 to 10, not '11'", "--count", "11")]
    [InlineData("--count needs a whole number from 1 to 10, not '0'", "--count", "0")]
    [InlineData("--count needs a whole number from 1 to 10, not '+3'", "--count", "+3")]
    [InlineData("--count needs a whole number from 1 to 10, not ' 3'", "--count", " 3")]
    [InlineData("--name needs a name, not ' '", "--name", " ")]
    [InlineData("--size needs a size such as 800x600, not '101x5'", "--size", "101x5")]
    [InlineData("--size needs a size such as 800x600, not 'x5'", "--size", "x5")]
    [InlineData("--size needs a size such as 800x600, not '5x5x5'", "--size", "5x5x5")]
    [InlineData("--quiet names nothing", "--name", "a", "--quiet")]
    public void A_bad_switch_or_value_is_refused_with_one_line_that_names_it(string error, params string[] args)
    {
        SwitchReading<Tool> reading = Table().Read(args, new Tool());
        Assert.Null(reading.Options);
        Assert.Equal(error, reading.Error);
    }

    /// <summary>
    /// In the second row the bad count stands before -h, yet help wins, so reading cannot simply
    /// stop at the first error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--count", "0", "-h")]
    public void Help_anywhere_asks_for_the_usage_even_beside_a_bad_switch(params string[] args)
    {
        Assert.True(Table().Read(args, new Tool()).HelpAsked);
        var output = new StringWriter();
        var error = new StringWriter();
        // The overload with writers returns an exit code when the program should end: 0 for help,
        // with the usage on the normal output and nothing on the error output.
        Assert.Equal(0, Table().Read(args, new Tool(), output, error, out _));
        Assert.Equal(Table().Usage(), output.ToString());
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void The_usage_lists_every_switch_in_one_column_and_a_refusal_prints_it_after_the_error()
    {
        // The widest entry, --open [FILE], sets the column, with three spaces after it. The --help
        // row comes from the table itself. Carriage returns are stripped from the literal because
        // the usage has bare line feeds, whatever line endings the source is saved with.
        Assert.Equal("""
            usage: tool [switches]
              --count N       how many
              --name TEXT     what to call it
              --quiet         say nothing
              --open [FILE]   open FILE
              --size WxH      the size
              --help          print this and exit

            """.Replace("\r", "", StringComparison.Ordinal), Table().Usage());

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(SwitchTable<Tool>.BadSwitchExitCode, Table().Read(["--loud"], new Tool(), output, error, out Tool options));
        // The error line ends with the platform's line break, while the usage after it keeps its
        // line feeds.
        Assert.Equal("error: unknown argument '--loud'" + Environment.NewLine + Table().Usage(), error.ToString());
        Assert.Empty(output.ToString());
        // Even on a refusal the out parameter holds a usable record, equal to the defaults passed
        // in.
        Assert.Equal(new Tool(), options);
        // Null instead of an exit code means that the program should carry on with the options.
        Assert.Null(Table().Read(["--quiet"], new Tool(), output, error, out options));
        Assert.True(options.Quiet);
    }

    /// <summary>
    /// The names fail for different reasons: already declared, taken by the built-in help, only one
    /// dash, no dash at all.
    /// </summary>
    [Theory]
    [InlineData("--quiet")]
    [InlineData("--help")]
    [InlineData("-q")]
    [InlineData("quiet")]
    public void A_switch_declared_twice_or_misnamed_is_a_fault_of_the_table(string name) =>
        Assert.Throws<ArgumentException>(() => Table().Flag(name, "again", static t => t));

    /// <summary>
    /// Surrounding spaces are trimmed and a missing final slash is added, but an existing one is
    /// not doubled. Another scheme, no scheme or empty text gives null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData(" https://play.example.org/api ", "https://play.example.org/api/")]
    [InlineData("https://play.example.org/api/", "https://play.example.org/api/")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("127.0.0.1:5080", null)]
    [InlineData("", null)]
    public void A_base_url_is_an_absolute_http_address_ending_in_a_slash(string text, string? url)
    {
        Assert.Equal(url, SwitchValues.BaseUrl(text));
        // The switch reader must agree with BaseUrl: it succeeds exactly when there is an address
        // and hands out the same normalized text.
        Assert.Equal(url != null, SwitchValues.HttpUrl("an address").TryRead(text, out string? read));
        Assert.Equal(url, read);
    }
}

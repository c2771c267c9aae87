using System.Text;

namespace Brindlecraft.Common.CommandLine;

/// <summary>
/// A program's switches, each declared once with its help line, how its value is read and what a bad one is told;
/// reading them builds the program's options record from its defaults, and the usage is written from the same table.
/// </summary>
/// <remarks>
/// A value is the next argument; one that starts with "--" is the next switch, so the value counts as missing.
/// A switch given twice keeps its last value. <c>--help</c> or <c>-h</c> anywhere asks for the usage alone.
/// </remarks>
public sealed class SwitchTable<T>
    where T : class
{
    /// <summary>The exit code of a run refused for its switches.</summary>
    public const int BadSwitchExitCode = 2;

    private readonly string _synopsis;
    private readonly List<Entry> _entries = [];
    private readonly List<Func<T, string?>> _rules = [];

    /// <param name="synopsis">The usage's first line, such as "usage: tool [switches]".</param>
    public SwitchTable(string synopsis)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(synopsis);
        _synopsis = synopsis;
    }

    /// <summary>The switches' names, in the order they were declared.</summary>
    public IEnumerable<string> Names => _entries.Select(static e => e.Name);

    /// <summary>A switch that takes no value.</summary>
    public SwitchTable<T> Flag(string name, string help, Func<T, T> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Add(new Entry(name, null, help, null, (options, _) => (set(options), null)));
    }

    /// <summary>A switch followed by a value, read by <paramref name="value"/>; a missing or refused value is an error.</summary>
    public SwitchTable<T> Value<TValue>(string name, string valueName, string help, SwitchValue<TValue> value, Func<T, TValue, T> set)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentException.ThrowIfNullOrWhiteSpace(valueName);
        return Add(new Entry(name, valueName, help, false, (options, text) =>
        {
            if (text == null)
            {
                return (options, name + " needs " + value.Need);
            }
            return value.TryRead(text, out TValue? read) ? (set(options, read), null) : (options, name + " needs " + value.Need + ", not '" + text + "'");
        }));
    }

    /// <summary>A switch that may be followed by a value (the next argument when it is not a switch); null when none follows.</summary>
    public SwitchTable<T> OptionalValue(string name, string valueName, string help, Func<T, string?, T> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentException.ThrowIfNullOrWhiteSpace(valueName);
        return Add(new Entry(name, valueName, help, true, (options, text) => (set(options, text), null)));
    }

    /// <summary>A rule across switches, checked once all are read: the error it returns refuses them, null lets them pass.</summary>
    public SwitchTable<T> Rule(Func<T, string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _rules.Add(check);
        return this;
    }

    /// <summary>The usage: the synopsis, then one line for each switch with its help, then <c>--help</c>.</summary>
    public string Usage()
    {
        int width = _entries.Select(static e => e.Shown.Length).Append("--help".Length).Max() + 3;
        var text = new StringBuilder(_synopsis).Append('\n');
        foreach (Entry entry in _entries)
        {
            text.Append("  ").Append(entry.Shown.PadRight(width)).Append(entry.Help).Append('\n');
        }
        return text.Append("  ").Append("--help".PadRight(width)).Append("print this and exit\n").ToString();
    }

    /// <summary>Reads <paramref name="args"/> over <paramref name="defaults"/>.</summary>
    public SwitchReading<T> Read(IReadOnlyList<string> args, T defaults)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(defaults);
        if (args.Any(static a => a is "--help" or "-h"))
        {
            return new SwitchReading<T>(null, null, HelpAsked: true);
        }
        T options = defaults;
        for (int i = 0; i < args.Count; i++)
        {
            Entry? entry = _entries.Find(e => e.Name == args[i]);
            if (entry == null)
            {
                return new SwitchReading<T>(null, "unknown argument '" + args[i] + "'", false);
            }
            string? text = null;
            if (entry.ValueOptional != null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                && (entry.ValueOptional == false || args[i + 1].Length > 0))
            {
                text = args[++i];
            }
            (options, string? error) = entry.Apply(options, text);
            if (error != null)
            {
                return new SwitchReading<T>(null, error, false);
            }
        }
        foreach (Func<T, string?> rule in _rules)
        {
            if (rule(options) is { } broken)
            {
                return new SwitchReading<T>(null, broken, false);
            }
        }
        return new SwitchReading<T>(options, null, false);
    }

    /// <summary>
    /// Reads <paramref name="args"/> as a program's <c>Main</c> does: the usage on <paramref name="output"/> for
    /// <c>--help</c> (exit code 0), one error line and the usage on <paramref name="error"/> for a bad switch (exit
    /// code 2); null with the options when the run goes on.
    /// </summary>
    public int? Read(IReadOnlyList<string> args, T defaults, TextWriter output, TextWriter error, out T options)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        SwitchReading<T> reading = Read(args, defaults);
        options = reading.Options ?? defaults;
        if (reading.HelpAsked)
        {
            output.Write(Usage());
            return 0;
        }
        if (reading.Error != null)
        {
            error.WriteLine("error: " + reading.Error);
            error.Write(Usage());
            return BadSwitchExitCode;
        }
        return null;
    }

    private SwitchTable<T> Add(Entry entry)
    {
        if (!entry.Name.StartsWith("--", StringComparison.Ordinal) || entry.Name.Length < 3 || entry.Name == "--help")
        {
            throw new ArgumentException("a switch is named --word, and --help is the table's own: " + entry.Name);
        }
        if (_entries.Exists(e => e.Name == entry.Name))
        {
            throw new ArgumentException(entry.Name + " is declared twice");
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(entry.Help);
        _entries.Add(entry);
        return this;
    }

    // ValueOptional: null takes no value, false needs one to follow, true lets one follow.
    private sealed record Entry(string Name, string? ValueName, string Help, bool? ValueOptional, Func<T, string?, (T Options, string? Error)> Apply)
    {
        public string Shown => ValueName == null ? Name : ValueOptional == true ? Name + " [" + ValueName + "]" : Name + " " + ValueName;
    }
}

/// <summary>What reading a command line gave: the options, or the error line that refused them, or a request for the usage.</summary>
public sealed record SwitchReading<T>(T? Options, string? Error, bool HelpAsked)
    where T : class;

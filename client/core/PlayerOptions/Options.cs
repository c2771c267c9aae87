using Quarn.Client.Core.Settings;

namespace Quarn.Client.Core.PlayerOptions;

/// <summary>The registry of options: one <see cref="Option"/> per type, made on first request and shared for the life of the process.</summary>
public static class Options
{
    private static readonly Dictionary<OptionType, Option> _options = [];

    public static Option GetOption(OptionType optionType)
    {
        if (!_options.TryGetValue(optionType, out var option))
        {
            option = CreateOption(optionType);
            _options[optionType] = option;
        }
        return option;
    }

    /// <summary>A new option of the type, not registered.</summary>
    public static Option CreateOption(OptionType optionType) => new(optionType.ToString(), OptionDefaults.Get(optionType));

    /// <summary>Writes the preference store, options included, to disk.</summary>
    public static void Save() => Prefs.Save();

    /// <summary>Forgets every option, as a new process would; for tests that change the preference store.</summary>
    internal static void Reset() => _options.Clear();
}

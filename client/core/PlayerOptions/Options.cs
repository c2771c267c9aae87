using Quarn.Client.Core.Settings;

namespace Quarn.Client.Core.PlayerOptions;

/// <summary>The current context's options: one <see cref="Option"/> per type, made on first request (see <see cref="OptionTable"/>).</summary>
public static class Options
{
    public static Option GetOption(OptionType optionType) => ClientContext.Current.Options.Get(optionType);

    public static Option CreateOption(OptionType optionType) => new(optionType.ToString(), OptionDefaults.Get(optionType));

    /// <summary>Writes the preference store, options included, to disk.</summary>
    public static void Save() => Prefs.Save();

    /// <summary>Forgets every option, as a new process would; for tests that change the preference store.</summary>
    internal static void Reset() => ClientContext.Current.Options.Clear();
}

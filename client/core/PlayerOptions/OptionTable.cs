namespace Quarn.Client.Core.PlayerOptions;

/// <summary>One client's player options, each made from its stored value the first time it is asked for.</summary>
public sealed class OptionTable
{
    private readonly Dictionary<OptionType, Option> _options = [];

    public Option Get(OptionType optionType)
    {
        if (!_options.TryGetValue(optionType, out var option))
        {
            option = Options.CreateOption(optionType);
            _options[optionType] = option;
        }
        return option;
    }

    /// <summary>Forgets the options made so far; the next read makes them again from the stored values.</summary>
    public void Clear() => _options.Clear();
}

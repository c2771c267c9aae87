using Quarn.Client.Core.PlayerOptions;

namespace Quarn.Client.WorldView.Hud;

/// <summary>
/// The manager's options from the player's stored options, fetched once: a change in the options menu or a
/// rebinding counts at once.
/// </summary>
public sealed class StoredUiOptions : IUiOptions
{
    private readonly Option _closeMenusOnDamage = Options.GetOption(OptionType.CloseMenusOnDamage);
    private readonly Option _questRolled = Options.GetOption(OptionType.QuestRolled);
    private readonly Option _toggleQuest = Options.GetOption(OptionType.ToggleQuest);

    public bool CloseMenusOnDamage => _closeMenusOnDamage.Bool;

    public bool QuestRolled
    {
        get => _questRolled.Bool;
        set
        {
            if (_questRolled.Bool != value)
            {
                _questRolled.Set(value);
            }
        }
    }

    public bool ToggleQuestKeyDown => _toggleQuest.GetKeyDown();
}

using Quarn.Client.Core.Localization;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Writes the scene's shown texts again when the player picks another language: the quest tooltip, the level
/// label, the maintenance banner and the tutorial step.
/// </summary>
public sealed class LanguageLink : Behavior
{
    private LocalizationService? _service;
    private Action? _onChanged;

    public List<Action> Handlers { get; } = [];

    protected override void OnEnabled()
    {
        _service = LocalizationMethods.Service;
        _service.LocaleChanged += _onChanged ??= Changed;
    }

    protected override void OnDisabled()
    {
        if (_service != null)
        {
            _service.LocaleChanged -= _onChanged;
            _service = null;
        }
    }

    private void Changed()
    {
        foreach (Action handler in Handlers)
        {
            handler();
        }
    }
}

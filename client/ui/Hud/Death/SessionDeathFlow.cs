using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.State;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Hud.Death;

/// <summary>The death screen's way out through the session and the scenes; the game connection is closed by the given action.</summary>
public sealed class SessionDeathFlow(Action disconnect) : IDeathFlow
{
    public bool CanContinueThread => Session.SelectedCharacterSlot.CanContinueThread();

    public void AddHonor(int amount) => Session.AddCurrency(CurrencyType.Honor, amount);

    public void SetSelectedDeathType(DeathType type)
    {
        if (Session.SelectedCharacterSlot?.Character is { } character)
        {
            character.DeathType = type;
        }
    }

    public void Disconnect() => disconnect?.Invoke();

    /// <summary>Plays the selected slot again, which makes its lineage's next character; no slot, nothing to play.</summary>
    public Task PlayAsync() => Session.SelectedCharacterSlot is { } slot ? Session.PlayAsync(slot) : Task.CompletedTask;

    public void CreateNewCharacter() => Core.ClientContext.Current.Session.CreateNewCharacter = true;

    public void GotoMenu() => SceneNav.GotoMenu();
}

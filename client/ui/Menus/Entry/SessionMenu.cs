using Quarn.Client.Core;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The signed-in container the sign-in screens lead to: it reports once why the last game connection ended, opens
/// its first sub-menu (the account's road onwards) and leads back to the title screen.
/// </summary>
public sealed class SessionMenu : EntryMenu
{
    /// <summary>The message for a disconnection whose reason is not a full world.</summary>
    public const string DisconnectedText = "Disconnected from server";

    /// <summary>Where the account goes once signed in, when no sub-menu takes it (the road into the world meanwhile).</summary>
    public Action? SignedIn { get; set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        var session = ClientContext.Current.Session;
        if (session.DisconnectReason is { } reason)
        {
            Alert(L("menu.error"), reason == DisconnectReason.WorldFull ? L("error.serverfull") : DisconnectedText);
            session.DisconnectReason = null;
        }
        if (SubMenus.Length == 0)
        {
            SignedIn?.Invoke();
        }
    }

    /// <summary>For the back-to-title control: the landing menu then waits for the player.</summary>
    public void MainMenu()
    {
        ClientContext.Current.Session.FirstMenu = true;
        Pop();
    }
}

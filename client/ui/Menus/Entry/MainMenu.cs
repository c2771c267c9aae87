using Quarn.Client.Core;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>The panel with the community link, the map editor entry and quit.</summary>
public sealed class MainMenu : EntryMenu
{
    /// <summary>The community's chat invite, opened in the system browser.</summary>
    public string CommunityLink { get; set; } = "https://community.quarn.invalid/invite";

    /// <summary>Opens the map editor; none while the client has no editor.</summary>
    public Action? OpenMapEditor { get; set; }

    /// <summary>The credits, played on request; they come back here when they end.</summary>
    public Credits.CreditsMenu? CreditsMenu { get; set; }

    public void ShowCredits()
    {
        if (CreditsMenu != null)
        {
            Push(CreditsMenu);
        }
    }

    public void Community() => ClientContext.Current.UrlOpener.OpenUrl(CommunityLink);

    public void MapEditor() => OpenMapEditor?.Invoke();

    public void Quit() => Runtime.Quit();
}

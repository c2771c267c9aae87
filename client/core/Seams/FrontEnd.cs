using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Seams;

/// <summary>The look of an alert button.</summary>
public enum AlertButtonStyle
{
    Normal = 0,
    Green = 1,
    Red = 2,
    Orange = 3,
}

/// <summary>One choice an alert offers: its button's look and caption.</summary>
public readonly record struct AlertChoice(AlertButtonStyle Style, string Text);

/// <summary>The alerts and menus of the front end that the session drives.</summary>
public interface IFrontEnd
{
    /// <summary>Shows an alert (with the default button when <paramref name="buttons"/> is none) and gives the index of the pressed button.</summary>
    Task<int> ShowAlert(string title, string message, IReadOnlyList<AlertChoice>? buttons = null);

    /// <summary>The session menu, among the current scene's menus (inactive ones included); none when it has none.</summary>
    IFrontEndMenu? SessionMenu { get; }

    IFrontEndMenu? ServersMenu { get; }

    IAccountLoadMenu? AccountLoadMenu { get; }
}

public interface IFrontEndMenu
{
    /// <summary>Shows <paramref name="menu"/> on top of this one.</summary>
    void Push(IFrontEndMenu menu);
}

public interface IAccountLoadMenu : IFrontEndMenu
{
    /// <summary>Skips the load step on the next entry.</summary>
    void DisableNextLoad();
}

/// <summary>A front end that shows nothing: alerts go to the log and answer as if the first button was pressed.</summary>
public sealed class LogFrontEnd : IFrontEnd
{
    public static LogFrontEnd Instance { get; } = new();

    public IFrontEndMenu? SessionMenu => null;

    public IFrontEndMenu? ServersMenu => null;

    public IAccountLoadMenu? AccountLoadMenu => null;

    public Task<int> ShowAlert(string title, string message, IReadOnlyList<AlertChoice>? buttons = null)
    {
        ClientServices.Log.Warning("Alert: " + title + ": " + message);
        return Task.FromResult(0);
    }
}

/// <summary>Where the client core finds the front end; the menus library puts the real one here when it starts.</summary>
public static class FrontEnd
{

    public static IFrontEnd Current => ClientContext.Current.FrontEnd;
}

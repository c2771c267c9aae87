using Quarn.Client.Core.Seams;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// The front end the client core drives: its alerts are the frame's alerts (the log's stand-in answers while no
/// alert template is registered), its menus the scene's menus once the screens that fill them exist.
/// </summary>
public sealed class FrameFrontEnd : IFrontEnd
{
    public static FrameFrontEnd Instance { get; } = new();

    /// <summary>Found by the session, servers and account-loading screens when they are made.</summary>
    public IFrontEndMenu? SessionMenu { get; set; }

    public IFrontEndMenu? ServersMenu { get; set; }

    public IAccountLoadMenu? AccountLoadMenu { get; set; }

    public Task<int> ShowAlert(string title, string message, IReadOnlyList<AlertChoice>? buttons = null)
    {
        if (!Alert.HasTemplate)
        {
            return LogFrontEnd.Instance.ShowAlert(title, message, buttons);
        }
        AlertButtonDescriptor[] descriptors;
        if (buttons == null || buttons.Count == 0)
        {
            descriptors = Alert.GetDefaultButtons();
        }
        else
        {
            descriptors = new AlertButtonDescriptor[buttons.Count];
            for (int i = 0; i < buttons.Count; i++)
            {
                descriptors[i] = new AlertButtonDescriptor((AlertButtonType)(int)buttons[i].Style, buttons[i].Text);
            }
        }
        return Alert.Show(title, message, descriptors, AlertInputDescriptor.Disabled).ButtonAsync();
    }
}

using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Platform;

namespace Quarn.Client.WorldGlue;

/// <summary>
/// The front end's alerts as the world asks them. While no alert template is registered (a scene without the
/// front end) the alert goes to the log and a question is answered with its cancel button.
/// </summary>
public sealed class FrameWorldAlerts : IWorldAlerts
{
    public static FrameWorldAlerts Instance { get; } = new();

    public bool Showing => Alert.Showing;

    public void Show(string title, string message)
    {
        if (!Alert.HasTemplate)
        {
            ClientServices.Log.Warning("Alert: " + title + ": " + message);
            return;
        }
        Alert.Show(title, message);
    }

    public Task<int> AskAsync(string title, string message, string cancel, string proceed)
    {
        if (!Alert.HasTemplate)
        {
            ClientServices.Log.Warning("Alert (answered with " + cancel + "): " + title + ": " + message);
            return Task.FromResult(0);
        }
        AlertButtonDescriptor[] buttons = [new(AlertButtonType.Normal, cancel), new(AlertButtonType.Orange, proceed)];
        return Alert.Show(title, message, buttons, AlertInputDescriptor.Disabled).ButtonAsync();
    }
}

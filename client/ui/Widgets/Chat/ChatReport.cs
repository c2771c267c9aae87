using System.Globalization;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;

namespace Quarn.Client.Ui.Widgets.Chat;

/// <summary>The report dialog for a speaker, from a chat line or the player list.</summary>
public static class ChatReport
{
    /// <summary>
    /// Asks for confirmation and a reason; on Okay sends "/report-id ID" (a message id) or "/report ID", with the
    /// reason after a space when one was typed.
    /// </summary>
    public static async Task ReportAreYouSureAsync(string ownerName, long reportId, bool id, Action<string>? send)
    {
        ArgumentNullException.ThrowIfNull(ownerName);
        string name = LocalizationMethods.Service.IsRightToLeft ? ownerName.InlineReverseRtl() : ownerName;
        string message = LocalizationMethods.TryLocalize("menu.reportplayerwarning").Replace("#", name, StringComparison.Ordinal);
        var alert = Alert.Show(
            LocalizationMethods.TryLocalize("menu.reporttitle"),
            message,
            [new(AlertButtonType.Normal, LocalizationMethods.TryLocalize("menu.back")), new(AlertButtonType.Orange, LocalizationMethods.TryLocalize("menu.okay"))],
            new AlertInputDescriptor(true, LocalizationMethods.TryLocalize("menu.reportinput"), ""));
        var (button, reason) = await alert.InputAsync().ConfigureAwait(true);
        if (button == 1)
        {
            send?.Invoke(Command(reportId, id, reason));
        }
    }

    public static string Command(long reportId, bool id, string? reason)
    {
        string command = (id ? "/report-id " : "/report ") + reportId.ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(reason) ? command : command + " " + reason;
    }
}

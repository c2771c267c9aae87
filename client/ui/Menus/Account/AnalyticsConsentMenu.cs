using Quarn.Api.Model.Analytics;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// The set-up step in which the player accepts or declines analytics: the answer goes to the web service and,
/// once it is stored there, to the device; then the screen closes and the loader moves on.
/// </summary>
public sealed class AnalyticsConsentMenu : Menu
{
    /// <summary>The answer under way, for whoever waits on it.</summary>
    public Task? ConsentTask { get; private set; }

    public void Accept() => Consent(true);

    public void Decline() => Consent(false);

    public void Consent(bool consent)
    {
        ConsentTask = UpdateConsentAsync(consent);
        if (ShowLoading(ConsentTask, LocalizationMethods.TryLocalize("menu.loadingaccountdata")) == null)
        {
            TrackTask(ConsentTask);
        }
    }

    public async Task UpdateConsentAsync(bool consent)
    {
        await WebApi.Delay();
        var response = await WebApi.GetClient().AnalyticsConsentAsync(new ConsentAnalyticsRequest { Consent = consent });
        if (!response.Successful)
        {
            Error(ErrorMessages.Default(response.StatusCode));
            return;
        }
        Session.UpdateConsent(consent);
        Pop();
    }
}

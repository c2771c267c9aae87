using Brindlecraft.Common.Model;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.WebService;

/// <summary>
/// The text a menu shows for a failed web-service call: the service's own error text when it sent one, otherwise
/// a text of the "Game" table chosen by the status code and the kind of call.
/// </summary>
public static class ErrorMessages
{
    public static string Default(int statusCode) => Localized(statusCode switch
    {
        0 => "error.unablecommunicate",
        400 => "error.fielderror",
        429 => "error.ratelimit",
        _ => "error.somethingwrong",
    });

    public static string AccountChangePassword(ServiceResponse response) => ErrorOr(response) ?? Default(response.StatusCode);

    public static string AccountCreate(ServiceResponse response) => ErrorOr(response) ?? Default(response.StatusCode);

    public static string AccountForgotPassword(ServiceResponse response) =>
        ErrorOr(response) ?? (response.StatusCode == 400 ? Localized("error.invalidemail") : Default(response.StatusCode));

    public static string AccountRegister(ServiceResponse response) =>
        ErrorOr(response) ?? (response.StatusCode == 409 ? Localized("error.emailtaken") : Default(response.StatusCode));

    public static string ConnectionCreate(ServiceResponse response) =>
        ErrorOr(response) ?? (response.StatusCode == 409 ? "You are already logged in." : Default(response.StatusCode));

    public static string GoogleSignIn(ServiceResponse response) => ErrorOr(response) ?? Default(response.StatusCode);

    public static string PurchaseThread(ServiceResponse response) => ErrorOr(response) ?? Default(response.StatusCode);

    public static string SteamLink(ServiceResponse response) => ErrorOr(response) ?? Default(response.StatusCode);

    public static string SteamSignIn(ServiceResponse response) => ErrorOr(response) ?? Default(response.StatusCode);

    public static string TokenCreate(ServiceResponse response) =>
        ErrorOr(response) ?? (response.StatusCode == 404 ? Localized("error.credentialsinvalid") : Default(response.StatusCode));

    public static string UsernameCreate(ServiceResponse response) =>
        ErrorOr(response) ?? response.StatusCode switch
        {
            409 => Localized("error.usernametaken"),
            400 => Localized("error.usernameinvalid"),
            _ => Default(response.StatusCode),
        };

    /// <summary>
    /// Whether the service's own error text is to be shown. Without an HTTP answer the text is the transport's
    /// complaint: it goes to the log, and the player sees the localized text instead.
    /// </summary>
    public static bool ShouldReturnError(ServiceResponse serviceResponse)
    {
        ArgumentNullException.ThrowIfNull(serviceResponse);
        if (serviceResponse.StatusCode == 0)
        {
            ClientServices.Log.Error(serviceResponse.Error ?? "no answer from the web service");
            return false;
        }
        return !string.IsNullOrEmpty(serviceResponse.Error);
    }

    private static string? ErrorOr(ServiceResponse response) => ShouldReturnError(response) ? response.Error : null;

    private static string Localized(string key) => LocalizationMethods.GetLocalString(key, false);
}

using Quarn.Api.Model.Token;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Settings;

/// <summary>
/// What the client remembers between runs outside the game data, over the engine's preference store. The token,
/// its expiry and the region are kept apart for each web-service host, so switching environments switches
/// sign-in and region. Dates and numbers are stored in invariant text (dates in the round-trip form, in UTC).
/// </summary>
public static class Prefs
{
    public const string KeyApiUrl = "api_url";
    public const string KeySelectedLanguage = "selected_language";
    public const string KeySelectedRegion = "selected_region";
    public const string KeyShownCredits = "shown_credits";
    public const string KeyAnalyticsConsent = "analytics_consent";
    public const string KeyToken = "token";
    public const string KeyTokenExpiration = "token_expiration";
    public const string KeyLaunchCount = "launch_count";
    public const string KeyShownReview = "shown_review";
    public const string KeyTokenHost = "token_host";

    private static PreferenceState State => ClientContext.Current.Prefs;

    /// <summary>The engine's preference store of the current context.</summary>
    public static Preferences Store => State.Store;

    public static string ApiUrl => State.ApiUrl;

    public static bool AnalyticsConsent => State.AnalyticsConsent;

    /// <summary>The device's identifier for the web service; not stored here.</summary>
    public static string ClientId => State.ClientId;

    /// <summary>How often the client was started, counted once per process on the first read.</summary>
    public static int LaunchCount => State.LaunchCount;

    public static string SelectedLanguage => State.SelectedLanguage;

    /// <summary>The region chosen on the current host; text that is not a number reads 0.</summary>
    public static long SelectedRegion => State.SelectedRegion;

    public static bool ShownCredits => State.ShownCredits;

    public static bool ShownReview => State.ShownReview;

    /// <summary>The current host's token, else an unscoped token stored for this very host, else empty.</summary>
    public static string Token => State.Token;

    public static DateTime TokenExpiration => State.TokenExpiration;

    /// <summary>The host part of the current web-service address (empty before one is set).</summary>
    internal static string ApiPrefix => State.ApiPrefix;

    public static void Save() => State.Save();

    /// <summary>The key as stored for the current host: the host, a minus sign and the key.</summary>
    public static string GetApiPrefKey(string prefKey) => State.GetApiPrefKey(prefKey);

    public static string GetToken() => State.GetToken();

    public static bool HasToken() => State.HasToken();

    public static void SetToken(CreateTokenResponse token) => State.SetToken(token);

    public static void ClearToken() => State.ClearToken();

    /// <summary>The stored date-time in UTC, or the default when it is missing or not a date-time.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue) => State.GetDateTime(key, defaultValue);

    /// <summary>Stores the date-time in the round-trip form in UTC; one of unknown kind is taken as UTC, as the web service sends it.</summary>
    public static void SetDateTime(string key, DateTime value) => State.SetDateTime(key, value);

    public static T GetJsonValue<T>(string key, T defaultValue) => State.GetJsonValue(key, defaultValue);

    public static void SetJsonValue<T>(string key, T value) => State.SetJsonValue(key, value);
}

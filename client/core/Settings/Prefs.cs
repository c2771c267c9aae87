using System.Globalization;
using System.Text.Json;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.State;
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

    /// <summary>The host an unscoped token was stored for; without it the unscoped token is never used.</summary>
    public const string KeyTokenHost = "token_host";

    private static readonly Dictionary<string, string> s_apiPrefKeys = new(StringComparer.Ordinal);
    private static Preferences? s_store;
    private static int? s_launchCount;
    private static string s_apiPrefix = "";

    /// <summary>The engine's preference store; setting another one starts afresh (no host, no launch counted).</summary>
    public static Preferences Store
    {
        get => s_store ??= new Preferences(Path.Combine(ClientServices.App.ConfigFolder, "preferences.json"), ClientServices.Log);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_store = value;
            s_apiPrefKeys.Clear();
            s_apiPrefix = "";
            s_launchCount = null;
        }
    }

    public static bool AnalyticsConsent
    {
        get => GetSwitch(KeyAnalyticsConsent);
        set => SetSwitch(KeyAnalyticsConsent, value);
    }

    /// <summary>
    /// The web-service address. Writing it fixes the host that scoped keys belong to and saves the store; text that
    /// is not an absolute address is stored but fails, keeping the old host and leaving the store unsaved.
    /// </summary>
    public static string ApiUrl
    {
        get => Store.GetString(KeyApiUrl);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_apiPrefKeys.Clear();
            Store.SetString(KeyApiUrl, value);
            s_apiPrefix = new Uri(value, UriKind.Absolute).Host;
            Store.Save();
        }
    }

    /// <summary>The device's identifier for the web service; not stored here.</summary>
    public static string ClientId => DeviceId.Value;

    /// <summary>How often the client was started, counted once per process on the first read.</summary>
    public static int LaunchCount
    {
        get
        {
            if (s_launchCount is { } count)
            {
                return count;
            }
            int stored = Store.GetInt(KeyLaunchCount);
            count = stored == int.MaxValue ? stored : Math.Max(stored, 0) + 1;
            Store.SetInt(KeyLaunchCount, count);
            s_launchCount = count;
            return count;
        }
    }

    public static string SelectedLanguage
    {
        get => Store.GetString(KeySelectedLanguage);
        set => Store.SetString(KeySelectedLanguage, value ?? "");
    }

    /// <summary>The region chosen on the current host; text that is not a number reads 0.</summary>
    public static long SelectedRegion
    {
        get => long.TryParse(Store.GetString(GetApiPrefKey(KeySelectedRegion)), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) ? id : 0;
        set => Store.SetString(GetApiPrefKey(KeySelectedRegion), value.ToString(CultureInfo.InvariantCulture));
    }

    public static bool ShownCredits
    {
        get => GetSwitch(KeyShownCredits);
        set => SetSwitch(KeyShownCredits, value);
    }

    public static bool ShownReview
    {
        get => GetSwitch(KeyShownReview);
        set => SetSwitch(KeyShownReview, value);
    }

    /// <summary>The current host's token, else an unscoped token stored for this very host, else empty.</summary>
    public static string Token => GetToken();

    public static DateTime TokenExpiration => GetDateTime(GetApiPrefKey(KeyTokenExpiration), DateTime.UtcNow);

    /// <summary>The host part of the current web-service address (empty before one is set).</summary>
    internal static string ApiPrefix => s_apiPrefix;

    public static void Save() => Store.Save();

    /// <summary>The key as stored for the current host: the host, a minus sign and the key.</summary>
    public static string GetApiPrefKey(string prefKey)
    {
        if (!s_apiPrefKeys.TryGetValue(prefKey, out string? scoped))
        {
            scoped = s_apiPrefix + "-" + prefKey;
            s_apiPrefKeys[prefKey] = scoped;
        }
        return scoped;
    }

    public static string GetToken()
    {
        string scoped = Store.GetString(GetApiPrefKey(KeyToken));
        if (!string.IsNullOrEmpty(scoped))
        {
            return scoped;
        }
        // A token without a host is answered only to the host it was stored for: never to another one.
        if (s_apiPrefix.Length > 0 && string.Equals(Store.GetString(KeyTokenHost), s_apiPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return Store.GetString(KeyToken);
        }
        return "";
    }

    public static bool HasToken() => !string.IsNullOrWhiteSpace(Token);

    public static void SetToken(CreateTokenResponse token)
    {
        ArgumentNullException.ThrowIfNull(token);
        Store.SetString(GetApiPrefKey(KeyToken), token.Value ?? "");
        SetDateTime(GetApiPrefKey(KeyTokenExpiration), token.Expiration);
        Store.Save();
    }

    public static void ClearToken()
    {
        var store = Store;
        store.Delete(KeyToken);
        store.Delete(KeyTokenExpiration);
        store.Delete(KeyTokenHost);
        store.Delete(GetApiPrefKey(KeyToken));
        store.Delete(GetApiPrefKey(KeyTokenExpiration));
        Session.Account = null;
        Session.CharacterSlots = null;
        store.Save();
    }

    /// <summary>The stored date-time in UTC, or the default when it is missing or not a date-time.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string text = Store.GetString(key);
        if (string.IsNullOrWhiteSpace(text))
        {
            return defaultValue;
        }
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var value)
            ? value
            : defaultValue;
    }

    /// <summary>Stores the date-time in the round-trip form in UTC; one of unknown kind is taken as UTC, as the web service sends it.</summary>
    public static void SetDateTime(string key, DateTime value)
    {
        var utc = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
            _ => value,
        };
        Store.SetString(key, utc.ToString("O", CultureInfo.InvariantCulture));
    }

    public static T GetJsonValue<T>(string key, T defaultValue)
    {
        string text = Store.GetString(key);
        if (string.IsNullOrWhiteSpace(text))
        {
            return defaultValue;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text) ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            ClientServices.Log.Error("Failed to deserialize pref: " + key);
            ClientServices.Log.Error(e.ToString());
            return defaultValue;
        }
    }

    public static void SetJsonValue<T>(string key, T value) => Store.SetString(key, JsonSerializer.Serialize(value));

    private static bool GetSwitch(string key) => Store.GetInt(key) == 1;

    private static void SetSwitch(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}

using System.Globalization;
using System.Text.Json;
using Quarn.Api.Model.Token;
using Quarn.Engine.Platform;
using static Quarn.Client.Core.Settings.Prefs;

namespace Quarn.Client.Core.Settings;

/// <summary>
/// One client's preferences over the engine's preference store (see <see cref="Prefs"/>, which reads the current
/// context's): the token, its expiry and the region are kept apart for each web-service host.
/// </summary>
public sealed class PreferenceState
{
    private readonly Dictionary<string, string> _apiPrefKeys = new(StringComparer.Ordinal);
    private Preferences? _store;
    private int? _launchCount;
    private string _apiPrefix = "";

    /// <summary>The engine's preference store; setting another one starts afresh (no host, no launch counted).</summary>
    public Preferences Store
    {
        get => _store ??= new Preferences(Path.Combine(ClientServices.App.ConfigFolder, "preferences.json"), ClientServices.Log);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _store = value;
            _apiPrefKeys.Clear();
            _apiPrefix = "";
            _launchCount = null;
        }
    }

    public bool AnalyticsConsent
    {
        get => GetSwitch(KeyAnalyticsConsent);
        set => SetSwitch(KeyAnalyticsConsent, value);
    }

    /// <summary>
    /// The web-service address. Writing it fixes the host that scoped keys belong to and saves the store; text that
    /// is not an absolute address is stored but fails, keeping the old host and leaving the store unsaved.
    /// </summary>
    public string ApiUrl
    {
        get => Store.GetString(KeyApiUrl);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _apiPrefKeys.Clear();
            Store.SetString(KeyApiUrl, value);
            _apiPrefix = new Uri(value, UriKind.Absolute).Host;
            Store.Save();
        }
    }

    /// <summary>
    /// Scopes the keys to the host of <paramref name="url"/> without storing the address: a service that sends the
    /// client elsewhere does so for the running session only.
    /// </summary>
    public void UseHostForSession(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string host = new Uri(url, UriKind.Absolute).Host;
        _apiPrefKeys.Clear();
        _apiPrefix = host;
    }

    /// <summary>The device's identifier for the web service; not stored here.</summary>
    public string ClientId => DeviceId.Value;

    /// <summary>How often the client was started, counted once per process on the first read.</summary>
    public int LaunchCount
    {
        get
        {
            if (_launchCount is { } count)
            {
                return count;
            }
            int stored = Store.GetInt(KeyLaunchCount);
            count = stored == int.MaxValue ? stored : Math.Max(stored, 0) + 1;
            Store.SetInt(KeyLaunchCount, count);
            _launchCount = count;
            return count;
        }
    }

    public string SelectedLanguage
    {
        get => Store.GetString(KeySelectedLanguage);
        set => Store.SetString(KeySelectedLanguage, value ?? "");
    }

    /// <summary>The region chosen on the current host; text that is not a number reads 0.</summary>
    public long SelectedRegion
    {
        get => long.TryParse(Store.GetString(GetApiPrefKey(KeySelectedRegion)), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) ? id : 0;
        set => Store.SetString(GetApiPrefKey(KeySelectedRegion), value.ToString(CultureInfo.InvariantCulture));
    }

    public bool ShownCredits
    {
        get => GetSwitch(KeyShownCredits);
        set => SetSwitch(KeyShownCredits, value);
    }

    public bool ShownReview
    {
        get => GetSwitch(KeyShownReview);
        set => SetSwitch(KeyShownReview, value);
    }

    /// <summary>The current host's token, else an unscoped token stored for this very host, else empty.</summary>
    public string Token => GetToken();

    public DateTime TokenExpiration => GetDateTime(GetApiPrefKey(KeyTokenExpiration), DateTime.UtcNow);

    /// <summary>The host part of the current web-service address (empty before one is set).</summary>
    internal string ApiPrefix => _apiPrefix;

    public void Save() => Store.Save();

    /// <summary>The key as stored for the current host: the host, a minus sign and the key.</summary>
    public string GetApiPrefKey(string prefKey)
    {
        if (!_apiPrefKeys.TryGetValue(prefKey, out string? scoped))
        {
            scoped = _apiPrefix + "-" + prefKey;
            _apiPrefKeys[prefKey] = scoped;
        }
        return scoped;
    }

    public string GetToken()
    {
        string scoped = Store.GetString(GetApiPrefKey(KeyToken));
        if (!string.IsNullOrEmpty(scoped))
        {
            return scoped;
        }
        // A token without a host is answered only to the host it was stored for: never to another one.
        if (_apiPrefix.Length > 0 && string.Equals(Store.GetString(KeyTokenHost), _apiPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return Store.GetString(KeyToken);
        }
        return "";
    }

    public bool HasToken() => !string.IsNullOrWhiteSpace(Token);

    public void SetToken(CreateTokenResponse token)
    {
        ArgumentNullException.ThrowIfNull(token);
        Store.SetString(GetApiPrefKey(KeyToken), token.Value ?? "");
        SetDateTime(GetApiPrefKey(KeyTokenExpiration), token.Expiration);
        Store.Save();
    }

    public void ClearToken()
    {
        var store = Store;
        store.Delete(KeyToken);
        store.Delete(KeyTokenExpiration);
        store.Delete(KeyTokenHost);
        store.Delete(GetApiPrefKey(KeyToken));
        store.Delete(GetApiPrefKey(KeyTokenExpiration));
        ClientContext.Current.Session.Account = null;
        ClientContext.Current.Session.CharacterSlots = null;
        store.Save();
    }

    /// <summary>The stored date-time in UTC, or the default when it is missing or not a date-time.</summary>
    public DateTime GetDateTime(string key, DateTime defaultValue)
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
    public void SetDateTime(string key, DateTime value)
    {
        var utc = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
            _ => value,
        };
        Store.SetString(key, utc.ToString("O", CultureInfo.InvariantCulture));
    }

    public T GetJsonValue<T>(string key, T defaultValue)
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

    public void SetJsonValue<T>(string key, T value) => Store.SetString(key, JsonSerializer.Serialize(value));

    private bool GetSwitch(string key) => Store.GetInt(key) == 1;

    private void SetSwitch(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}

using System.Globalization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Model.Classes;

namespace Quarn.Client.Core.Localization;

/// <summary>
/// Turns keys of the "Game" string table into the player's language: the selected locale first, then the
/// default locale, and the key itself when neither has a text.
/// </summary>
public static class LocalizationMethods
{
    public const string GameTable = "Game";

    /// <summary>
    /// The localisation service; by default the tables under the application's Assets/Strings folder, in the
    /// stored language or else the system's, with English as the default locale.
    /// </summary>
    public static LocalizationService Service => ClientContext.Current.Localization;

    /// <summary>The raw text of the key: selected locale, then default locale (when the first has none or an empty one), else the key.</summary>
    public static string TryLocalize(string potentialKey)
    {
        ArgumentNullException.ThrowIfNull(potentialKey);
        var service = Service;
        if (service.TryGetEntry(GameTable, potentialKey, service.SelectedLocale, out string value) && value.Length > 0)
        {
            return value;
        }
        return service.TryGetEntry(GameTable, potentialKey, service.DefaultLocale, out value) ? value : potentialKey;
    }

    public static string GetLocalString(string key, bool inlineRtl = false)
    {
        string text = TryLocalize(key);
        return inlineRtl ? text.InlineReverseRtl() : text;
    }

    /// <summary>The key's text in the selected locale, or the fallback when it has none or an empty one.</summary>
    public static string GetLocalStringWithFallback(string key, string fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        var service = Service;
        return service.TryGetEntry(GameTable, key, service.SelectedLocale, out string value) && value.Length > 0 ? value : fallback;
    }

    /// <summary>Whether the selected locale has a non-empty text for the key.</summary>
    public static bool HasLocalize(string potentialKey)
    {
        ArgumentNullException.ThrowIfNull(potentialKey);
        var service = Service;
        return service.TryGetEntry(GameTable, potentialKey, service.SelectedLocale, out string value) && value.Length > 0;
    }

    public static string GetLocalEnumString<T>(T value)
        where T : struct, Enum => GetLocalString(EnumKeyCache<T>.Get(value), false);

    public static string GetValue(PlatformString value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.GetValue(Session.CurrentPlatform);
    }

    public static ushort GetValue(PlatformUInt16 value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.GetValue(Session.CurrentPlatform);
    }

    internal static LocalizationService CreateDefault()
    {
        string selected = Prefs.SelectedLanguage;
        if (string.IsNullOrWhiteSpace(selected))
        {
            selected = CultureInfo.CurrentUICulture.Name;
        }
        return new LocalizationService(Path.Combine(AppContext.BaseDirectory, "Assets", "Strings"), "en", selected);
    }
}

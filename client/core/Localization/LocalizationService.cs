using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.DataStore;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Localization;

/// <summary>
/// String tables per locale, read from folders of the form root/locale/Table.txt when first asked for. A lookup in
/// a locale tries that locale and then its parent cultures ("pt-BR", then "pt"); the default locale is the
/// callers' second place to look.
/// </summary>
public sealed class LocalizationService
{
    private readonly Dictionary<(string Locale, string Table), StringTable> _tables = [];
    private readonly Dictionary<string, string[]> _chains = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Locale, string Table), StringTable[]> _chainTables = [];
    private readonly ILogger _log;
    private string _selectedLocale;
    private bool _rightToLeft;

    public LocalizationService(string root, string defaultLocale = "en", string? selectedLocale = null, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        _log = log ?? ClientServices.Log;
        DefaultLocale = CheckLocale(defaultLocale);
        _selectedLocale = DefaultLocale;
        _rightToLeft = CultureOf(DefaultLocale)?.TextInfo.IsRightToLeft ?? false;
        SelectedLocale = string.IsNullOrWhiteSpace(selectedLocale) ? DefaultLocale : selectedLocale;
    }

    public string Root { get; }

    public string DefaultLocale { get; }

    /// <summary>The player's locale; a name that is not a plain culture name keeps the one before and is logged.</summary>
    public string SelectedLocale
    {
        get => _selectedLocale;
        set
        {
            if (!IsLocaleName(value))
            {
                _log.Warning($"'{DataNames.Printable(value)}' is not a locale name; the texts stay in {_selectedLocale}");
                return;
            }
            if (string.Equals(_selectedLocale, value, StringComparison.Ordinal))
            {
                return;
            }
            _selectedLocale = value;
            _rightToLeft = CultureOf(value)?.TextInfo.IsRightToLeft ?? false;
            LocaleChanged?.Invoke();
        }
    }

    /// <summary>Raised after the selected locale became another one, so shown texts can be written again.</summary>
    public event Action? LocaleChanged;

    /// <summary>Whether the selected locale is written right to left.</summary>
    public bool IsRightToLeft => _rightToLeft;

    /// <summary>The entry of the key in the locale or its parent cultures.</summary>
    public bool TryGetEntry(string table, string key, string locale, out string value)
    {
        if (!_chainTables.TryGetValue((locale, table), out var tables))
        {
            string[] chain = LocaleChain(locale);
            tables = new StringTable[chain.Length];
            for (int i = 0; i < chain.Length; i++)
            {
                tables[i] = GetTable(chain[i], table);
            }
            _chainTables[(locale, table)] = tables;
        }
        foreach (var candidate in tables)
        {
            if (candidate.TryGetValue(key, out value))
            {
                return true;
            }
        }
        value = "";
        return false;
    }

    /// <summary>The table of one locale (without falling back), read on first use.</summary>
    public StringTable GetTable(string locale, string table)
    {
        if (_tables.TryGetValue((locale, table), out var found))
        {
            return found;
        }
        found = IsLocaleName(locale) && DataNames.IsPlain(table)
            ? StringTable.Load(Path.Combine(Root, locale, table + ".txt"), _log)
            : StringTable.Empty;
        _tables[(locale, table)] = found;
        return found;
    }

    /// <summary>The locale and its parent cultures, worked out once per locale.</summary>
    private string[] LocaleChain(string locale)
    {
        if (_chains.TryGetValue(locale, out string[]? chain))
        {
            return chain;
        }
        var names = new List<string> { locale };
        for (var parent = CultureOf(locale)?.Parent; parent != null && parent.Name.Length > 0; parent = parent.Parent)
        {
            if (!names.Contains(parent.Name, StringComparer.OrdinalIgnoreCase))
            {
                names.Add(parent.Name);
            }
        }
        chain = [.. names];
        _chains[locale] = chain;
        return chain;
    }

    private static CultureInfo? CultureOf(string locale)
    {
        try
        {
            return CultureInfo.GetCultureInfo(locale);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Letters, digits, "-" and "_" only: a locale name also names a folder.</summary>
    private static bool IsLocaleName(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale.Length > 32 || !DataNames.IsPlain(locale))
        {
            return false;
        }
        foreach (char c in locale)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    private static string CheckLocale(string locale) =>
        IsLocaleName(locale) ? locale : throw new ArgumentException($"'{DataNames.Printable(locale)}' is not a locale name", nameof(locale));
}

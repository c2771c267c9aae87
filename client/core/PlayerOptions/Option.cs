using System.Diagnostics.CodeAnalysis;
using Quarn.Client.Core.Settings;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.PlayerOptions;

/// <summary>
/// One of the player's settings: its value is text, stored in the preferences under "_option_" and its name at
/// every change, read through typed accessors that parse once per kind and keep the result until the value
/// changes. Listeners hear every change on the main thread.
/// </summary>
[SuppressMessage("Naming", "CA1716", Justification = "The name every caller of the options knows it by.")]
public sealed class Option
{
    private readonly string _key;
    private readonly string _defaultValue;
    private string _value;
    private ValueCache _cache;

    public Option(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        _key = "_option_" + key;
        _defaultValue = defaultValue ?? "";
        _value = LoadValue();
    }

    /// <summary>Called with the option after each change of its value.</summary>
    public event Action<Option>? OnChange;

    /// <summary>The key under which the value is stored.</summary>
    public string Key => _key;

    public string DefaultValue => _defaultValue;

    public string Value
    {
        get => _value;
        set => Set(value);
    }

    [SuppressMessage("Naming", "CA1720", Justification = "The typed reads are named by their kind.")]
    public int Int
    {
        get => ValueInt();
        set => Set(value);
    }

    public bool Bool
    {
        get => ValueBool();
        set => Set(value);
    }

    [SuppressMessage("Naming", "CA1720", Justification = "The typed reads are named by their kind.")]
    public float Float
    {
        get => ValueFloat(0f);
        set => Set(value);
    }

    public KeyCode KeyCode
    {
        get => ValueKeyCode();
        set => Set(value);
    }

    /// <summary>The whole-number value over 100, as volume options keep it.</summary>
    public float Volume => ValueInt() / 100f;

    /// <summary>Takes the text as the value, stores it and tells the listeners; the same text changes nothing.</summary>
    public void Set(string text)
    {
        text ??= "";
        if (string.Equals(text, _value, StringComparison.Ordinal))
        {
            return;
        }
        _value = text;
        _cache = default;
        SetValue(text);
        if (OnChange is not { } listeners)
        {
            return;
        }
        // Each listener on its own: one that fails is logged and the others still hear.
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<Option>)listener)(this);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ClientServices.Log.Error($"a listener to the option '{_key}' failed: {e}");
            }
        }
    }

    public void Set(bool value) => Set(OptionValue.FromBool(value));

    public void Set(int value) => Set(OptionValue.FromInt(value));

    public void Set(float value) => Set(OptionValue.FromFloat(value));

    public void Set(KeyCode value) => Set(OptionValue.FromKeyCode(value));

    public int ValueInt()
    {
        if (!_cache.HasInt)
        {
            _cache.Int = OptionValue.ToInt(_value);
            _cache.HasInt = true;
        }
        return _cache.Int;
    }

    public KeyCode ValueKeyCode() => (KeyCode)ValueInt();

    public bool ValueBool() => ValueInt() != 0;

    /// <summary>The value as a number; text that is not one gives the default, which is then kept until the value changes.</summary>
    public float ValueFloat(float defaultValue)
    {
        if (!_cache.HasFloat)
        {
            _cache.Float = OptionValue.ToFloat(_value, defaultValue);
            _cache.HasFloat = true;
        }
        return _cache.Float;
    }

    /// <summary>The value as a member of T, by name without regard to case or by number; other text gives the default (not kept).</summary>
    public T ValueEnum<T>(T defaultValue)
        where T : struct, Enum
    {
        if (_cache.Enum is T cached)
        {
            return cached;
        }
        if (!Enum.TryParse(_value, ignoreCase: true, out T parsed))
        {
            return defaultValue;
        }
        _cache.Enum = parsed;
        return parsed;
    }

    public bool GetKey() => Input()?.GetKey(ValueKeyCode()) ?? false;

    public bool GetKeyDown() => Input()?.GetKeyDown(ValueKeyCode()) ?? false;

    public bool GetKeyUp() => Input()?.GetKeyUp(ValueKeyCode()) ?? false;

    /// <summary>The stored text, or the default when nothing is stored.</summary>
    public string LoadValue()
    {
        var store = Prefs.Store;
        return store.Has(_key) ? store.GetString(_key, _defaultValue) : _defaultValue;
    }

    /// <summary>Stores the text without changing the value or telling the listeners.</summary>
    public void SetValue(string text) => Prefs.Store.SetString(_key, text ?? "");

    public override string ToString() => _key + "=" + _value;

    private static InputState? Input() => ClientServices.Runtime?.Input;

    /// <summary>The parsed forms of the value, one slot per kind, emptied when the value changes.</summary>
    private struct ValueCache
    {
        public object? Enum;
        public float Float;
        public int Int;
        public bool HasFloat;
        public bool HasInt;
    }
}

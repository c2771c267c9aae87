using System.Collections.Immutable;
using System.Globalization;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Opts = Quarn.Client.Core.PlayerOptions.Options;

namespace Quarn.Client.Ui.Widgets.OptionControls;

/// <summary>
/// A control bound to one of the player's options: shows its localized title and value, writes changes back, and
/// follows changes made elsewhere for as long as it lives.
/// </summary>
public abstract class OptionSetter : Behavior
{
    private Action<Option>? _listener;

    public OptionType Type { get; set; }

    public Label? TitleLabel { get; set; }

    public Option? Option { get; private set; }

    /// <summary>The title key: "options." and the option's name, lower case, spaces removed.</summary>
    public static string TitleKey(OptionType type) =>
        "options." + type.ToString().Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>Shows the option's value.</summary>
    public virtual void OnOptionChanged()
    {
    }

    /// <summary>The language changed: the title and value are written again.</summary>
    public void LanguageChanged()
    {
        if (Option != null)
        {
            SetTitle();
            OnOptionChanged();
        }
    }

    protected override void OnCreated()
    {
        SetTitle();
        Option = Opts.GetOption(Type);
        _listener = _ => OnOptionChanged();
        Option.OnChange += _listener;
        OnOptionChanged();
    }

    protected override void OnDestroyed()
    {
        if (Option != null && _listener != null)
        {
            Option.OnChange -= _listener;
        }
    }

    private void SetTitle()
    {
        if (TitleLabel != null)
        {
            TitleLabel.Text = LocalizationMethods.TryLocalize(TitleKey(Type));
        }
    }
}

/// <summary>Which pair of words a true-or-false option shows.</summary>
public enum BoolOptionText
{
    OnOff = 0,
    ShowHide = 1,
    YesNo = 2,
    Custom = 3,
}

/// <summary>A toggle: shows the localized word for the value, and flips it.</summary>
public sealed class BoolOptionSetter : OptionSetter
{
    public Label? Label { get; set; }

    public BoolOptionText OptionText { get; set; }

    public string TrueText { get; set; } = "options.on";

    public string FalseText { get; set; } = "options.off";

    public (string True, string False) Keys => OptionText switch
    {
        BoolOptionText.ShowHide => ("options.show", "options.hide"),
        BoolOptionText.YesNo => ("options.yes", "options.no"),
        BoolOptionText.Custom => (TrueText, FalseText),
        _ => ("options.on", "options.off"),
    };

    public void Toggle() => Option?.Set(!Option.ValueBool());

    public override void OnOptionChanged()
    {
        if (Label != null && Option != null)
        {
            var (on, off) = Keys;
            Label.Text = LocalizationMethods.TryLocalize(Option.ValueBool() ? on : off);
        }
    }
}

/// <summary>A choice that cycles through the names of an enumeration (or a given list).</summary>
public sealed class EnumOptionSetter : OptionSetter
{
    private int? _index;

    public string EnumTypeName { get; set; } = "";

    public string[] Values { get; set; } = [];

    public Label? Label { get; set; }

    public bool IsLocalized { get; set; } = true;

    /// <summary>Where to look for the enumeration by name (the client's assemblies by default).</summary>
    public Func<string, Type?> FindType { get; set; } = FindEnum;

    public int CurrentIndex
    {
        get
        {
            if (_index is { } cached)
            {
                return cached;
            }
            string text = Option?.Value ?? "";
            for (int i = 0; i < Values.Length; i++)
            {
                if (string.Equals(Values[i], text, StringComparison.OrdinalIgnoreCase))
                {
                    return i;
                }
            }
            return 0;
        }
    }

    public void Increment()
    {
        if (Values.Length == 0 || Option == null)
        {
            return;
        }
        _index = (CurrentIndex + 1) % Values.Length;
        Option.Set(Values[_index.Value]);
    }

    public override void OnOptionChanged()
    {
        Resolve();
        if (Label != null && Option != null)
        {
            string text = Option.Value;
            Label.Text = IsLocalized
                ? LocalizationMethods.TryLocalize("options." + EnumTypeName.ToLowerInvariant() + "." + text.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant())
                : (LocalizationMethods.Service.IsRightToLeft ? text.InlineReverseRtl() : text);
        }
        _index = null;
    }

    protected override void OnEnabled() => Resolve();

    private void Resolve()
    {
        if (string.IsNullOrWhiteSpace(EnumTypeName))
        {
            EnumTypeName = Type.ToString();
        }
        if (Values.Length == 0 && !string.IsNullOrWhiteSpace(EnumTypeName) && FindType(EnumTypeName) is { IsEnum: true } found)
        {
            Values = EnumNames(found);
        }
    }

    /// <summary>The names of an enumeration's members in the order of their values.</summary>
    public static string[] EnumNames(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var values = Enum.GetValuesAsUnderlyingType(type);
        var names = Enum.GetNames(type);
        var order = new (decimal Value, string Name)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            order[i] = (Convert.ToDecimal(values.GetValue(i), CultureInfo.InvariantCulture), names[i]);
        }
        Array.Sort(order, static (a, b) => a.Value.CompareTo(b.Value));
        return [.. order.Select(o => o.Name)];
    }

    private static Type? FindEnum(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name is not { } n || !n.StartsWith("Quarn", StringComparison.Ordinal))
            {
                continue;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }
            foreach (var t in types)
            {
                if (t.IsEnum && string.Equals(t.Name, name, StringComparison.Ordinal))
                {
                    return t;
                }
            }
        }
        return null;
    }
}

/// <summary>An option on a slider with its number field: each shows the other's changes.</summary>
public abstract class SliderFieldOptionSetter<T, TInput> : OptionSetter
    where T : struct, System.Numerics.INumber<T>
    where TInput : SliderFieldInput<T>
{
    private TInput? _input;

    public TInput? SliderInput
    {
        get => _input;
        set
        {
            if (_input != null)
            {
                _input.OnChange -= OnSliderChanged;
            }
            _input = value;
            if (_input != null)
            {
                _input.OnChange += OnSliderChanged;
            }
        }
    }

    public void OnSliderChanged(T value)
    {
        if (Option != null)
        {
            Store(Option, value);
        }
    }

    public override void OnOptionChanged()
    {
        if (Option != null)
        {
            _input?.SetValue(Read(Option));
        }
    }

    protected abstract void Store(Option option, T value);

    protected abstract T Read(Option option);

    protected override void OnDestroyed()
    {
        SliderInput = null;
        base.OnDestroyed();
    }
}

/// <summary>A whole-number option on a slider with its number field.</summary>
public sealed class SliderOptionSetter : SliderFieldOptionSetter<long, SliderInput>
{
    protected override void Store(Option option, long value) => option.Set((int)Math.Clamp(value, int.MinValue, int.MaxValue));

    protected override long Read(Option option) => option.ValueInt();
}

/// <summary>A number option on a slider with its number field.</summary>
public sealed class SliderFloatOptionSetter : SliderFieldOptionSetter<float, SliderFloatInput>
{
    protected override void Store(Option option, float value) => option.Set(value);

    protected override float Read(Option option) => option.ValueFloat(0);
}

/// <summary>A key binding: shows the key's label, and asks the capture panel for a new one.</summary>
public sealed class KeybindOptionSetter : OptionSetter
{
    /// <summary>Every key but none, Escape and the primary mouse button.</summary>
    public static readonly ImmutableArray<KeyCode> AllowedKeybinds = [.. KeybindSetter.KeysBut(KeyCode.None, KeyCode.Escape, KeyCode.MouseLeft)];

    public Label? KeybindLabel { get; set; }

    public override void OnOptionChanged()
    {
        if (KeybindLabel != null && Option != null)
        {
            KeybindLabel.Text = Option.ValueKeyCode().GetLabelValue();
        }
    }

    /// <summary>Waits for the next allowed key and binds it; Escape or no panel leaves the binding as it was.</summary>
    public void GetNewKey() => Runtime.MainThread.Forget(GetNewKeyAsync(), "the key binding capture");

    public async Task GetNewKeyAsync()
    {
        var key = await KeybindSetter.GetKeyAsync(Runtime, AllowedKeybinds).ConfigureAwait(true);
        if (key is { } k)
        {
            Option?.Set(k);
        }
    }
}

/// <summary>A cursor picker: the option holds the chosen cursor's index.</summary>
public sealed class CursorOptionSetter : OptionSetter
{
    public void SelectCursor(int index) => Option?.Set(index);
}

/// <summary>Shows objects exactly while an option's text equals a value.</summary>
public sealed class OptionCondition : Behavior
{
    private Option? _option;
    private Action<Option>? _listener;

    public OptionType OptionType { get; set; }

    public string TargetValue { get; set; } = "";

    public SceneObject[] TargetObjects { get; set; } = [];

    public void Apply()
    {
        bool on = string.Equals(_option?.Value, TargetValue, StringComparison.Ordinal);
        foreach (var target in TargetObjects)
        {
            target.SetActive(on);
        }
    }

    protected override void OnCreated()
    {
        _option = Opts.GetOption(OptionType);
        _listener = _ => Apply();
        _option.OnChange += _listener;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_option != null && _listener != null)
        {
            _option.OnChange -= _listener;
        }
    }
}

/// <summary>Stacks its shown children from the top and takes their height.</summary>
public sealed class OptionContentScaler : Behavior
{
    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is not { } own)
        {
            return;
        }
        float h = 0;
        for (int i = 0; i < Object.ChildCount; i++)
        {
            var child = Object.GetChild(i);
            if (!child.ActiveSelf || child.Get<UiRect>() is not { } rect)
            {
                continue;
            }
            var p = rect.AnchoredPosition;
            if (p.Y != -h)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(p.X, -h);
            }
            h = MathF.Max(h, rect.Rect.Height + h);
        }
        if (own.SizeDelta.Y != h)
        {
            own.SizeDelta = new System.Numerics.Vector2(own.SizeDelta.X, h);
        }
    }
}

using System.Globalization;
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.OptionControls;

/// <summary>
/// A slider with a number field beside it: either one moves the other, and every change is announced. Typed text
/// that is not a number, or is below the range, gives the minimum; above it, the maximum.
/// </summary>
public abstract class SliderFieldInput<T> : Behavior where T : struct, INumber<T>
{
    private Slider? _slider;
    private InputField? _field;
    private T _sliderValue;

    public InputField? InputField
    {
        get => _field;
        set
        {
            if (_field != null)
            {
                _field.Edited -= OnCountChanged;
            }
            _field = value;
            if (_field != null)
            {
                _field.Edited += OnCountChanged;
            }
        }
    }

    public Slider? Slider
    {
        get => _slider;
        set
        {
            if (_slider != null)
            {
                _slider.Changed -= OnSliderChanged;
            }
            _slider = value;
            if (_slider != null)
            {
                _slider.Changed += OnSliderChanged;
            }
        }
    }

    public event Action<T>? OnChange;

    public T Value => _sliderValue;

    public T MinValue
    {
        get => FromSlider(_slider?.Min ?? 0);
        set
        {
            if (_slider != null)
            {
                _slider.Min = ToSlider(value);
            }
        }
    }

    public T MaxValue
    {
        get => FromSlider(_slider?.Max ?? 0);
        set
        {
            if (_slider != null)
            {
                _slider.Max = ToSlider(value);
            }
        }
    }

    /// <summary>The value a slider position stands for.</summary>
    protected abstract T FromSlider(float value);

    protected abstract float ToSlider(T value);

    protected abstract bool TryParse(string text, out T value);

    protected abstract string Show(T value);

    public void SetValue(T value)
    {
        _sliderValue = value;
        _slider?.SetValue(ToSlider(value), notify: false);
        ShowText();
        OnChange?.Invoke(value);
    }

    public void OnSliderChanged(float value)
    {
        if (value == ToSlider(_sliderValue))
        {
            return;
        }
        _sliderValue = FromSlider(value);
        ShowText();
        OnChange?.Invoke(_sliderValue);
    }

    public void OnCountChanged(string text)
    {
        T value;
        if (string.IsNullOrEmpty(text) || !TryParse(text, out T typed) || typed < MinValue)
        {
            value = MinValue;
        }
        else if (typed > MaxValue)
        {
            value = MaxValue;
        }
        else if (typed == _sliderValue)
        {
            return;
        }
        else
        {
            value = typed;
        }
        _sliderValue = value;
        _slider?.SetValue(ToSlider(value), notify: false);
        OnChange?.Invoke(value);
    }

    protected override void OnEnabled()
    {
        if (_slider != null)
        {
            OnSliderChanged(_slider.Value);
        }
    }

    protected override void OnDestroyed()
    {
        Slider = null;
        InputField = null;
    }

    // While the player types in the field, what they typed stays: the value it gave comes back as the option's
    // change, and rewriting the text then would move the caret under their fingers.
    private void ShowText()
    {
        if (_field != null && !_field.IsFocused)
        {
            _field.Text = Show(_sliderValue);
        }
    }
}

/// <summary>A whole-number slider and field: halves round to even.</summary>
public sealed class SliderInput : SliderFieldInput<long>
{
    protected override long FromSlider(float value) => (long)Math.Round(value, MidpointRounding.ToEven);

    protected override float ToSlider(long value) => value;

    protected override bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    protected override string Show(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The same with a float value: no rounding, the field shows at most two decimals.</summary>
public sealed class SliderFloatInput : SliderFieldInput<float>
{
    public static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    protected override float FromSlider(float value) => value;

    protected override float ToSlider(float value) => value;

    protected override bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    protected override string Show(float value) => Format(value);
}

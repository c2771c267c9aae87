using System.Globalization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Trade;

/// <summary>Asks how many items of a stack go into the trade offer; it closes by itself when the trade ends.</summary>
public sealed class AmountMenu : Menu
{
    private byte _slot;
    private ushort _itemType;
    private long _maximum = 1;
    private long _shownPreview = -1;

    public Slider? Slider { get; set; }

    /// <summary>The number field beside the slider.</summary>
    public InputField? CountInput { get; set; }

    public Inventory.Slot? TargetSlot { get; set; }

    public TradeMenu? TradeMenu { get; set; }

    /// <summary>The amount chosen: the slider's whole value.</summary>
    public long Amount => Slider != null ? (long)MathF.Round(Slider.Value) : _maximum;

    public void Show(byte slotIndex, ItemValue item)
    {
        Show();
        _slot = slotIndex;
        _itemType = item.Type;
        _shownPreview = -1;
        _maximum = Math.Max(1, item.Count);
        if (Slider != null)
        {
            Slider.WholeNumbers = true;
            Slider.Min = 1;
            Slider.Max = _maximum;
            Slider.SetValue(_maximum, notify: false);
        }
        WriteField(_maximum);
        UpdatePreview();
    }

    public void Ok()
    {
        TradeMenu?.Select(_slot, new ItemValue(_itemType, _maximum), Amount);
        Pop();
    }

    public void Cancel() => Pop();

    /// <summary>The number field changed: a number is held to the range and moves the slider.</summary>
    public void OnCountChanged(string text)
    {
        if (Slider == null || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
        {
            return;
        }
        long held = Math.Clamp(n, 1, _maximum);
        Slider.SetValue(held, notify: false);
        if (held != n)
        {
            WriteField(held);
        }
    }

    /// <summary>The slider moved: the field follows.</summary>
    public void OnSliderChanged(float value) => WriteField((long)MathF.Round(value));

    protected override void OnLateUpdate()
    {
        UpdatePreview();
        if (TradeMenu == null || !TradeMenu.InTrade)
        {
            Pop();
        }
    }

    private void UpdatePreview()
    {
        long amount = Amount;
        // Only a changed amount is written, so the preview makes no text while the player looks on.
        if (amount == _shownPreview)
        {
            return;
        }
        _shownPreview = amount;
        TargetSlot?.SetItemValue(new ItemValue(_itemType, amount));
    }

    private void WriteField(long value)
    {
        if (CountInput != null)
        {
            CountInput.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

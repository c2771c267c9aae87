using System.Globalization;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>What the split menu needs of the client's world.</summary>
public interface ISplitWorld
{
    /// <summary>Whether the controlled entity is a character (only a character has an inventory to split in).</summary>
    bool ControlledIsCharacter { get; }

    /// <summary>Whether the controlled character has a free inventory slot.</summary>
    bool HasOpenSlot { get; }

    void Push(in SplitData data);
}

/// <summary>
/// Splits a stack: the player chooses with a slider or a number how many items move to a free slot, and the
/// server does the split. A full inventory is refused here, with the menu shaking and staying open.
/// </summary>
public sealed class SplitMenu : Menu
{
    private readonly SplitCount _count = new();
    private byte _slot;
    private ItemValue _sourceItem;
    private ItemValue _targetItem;

    public Slider? Slider { get; set; }

    public InputField? CountInput { get; set; }

    public Inventory.Slot? SourceSlot { get; set; }

    public Inventory.Slot? TargetSlot { get; set; }

    public ISplitWorld? World { get; set; }

    public long SplitCountValue => _count.Count;

    /// <summary>The source stack less what moves.</summary>
    public ItemValue DisplaySourceItem => new(_sourceItem.Type, _sourceItem.Count - _count.Count);

    public ItemValue TargetItem => _targetItem;

    public void Show(byte slotIndex, ItemValue item)
    {
        Show();
        _slot = slotIndex;
        _sourceItem = item;
        _count.Reset(item.Count);
        if (Slider != null)
        {
            Slider.WholeNumbers = false;
            Slider.Min = _count.Minimum;
            Slider.Max = _count.Maximum;
        }
        WriteField(_count.Count.ToString(CultureInfo.InvariantCulture));
        Slider?.SetValue(_count.Count, notify: false);
        UpdatePreviews();
    }

    public void OnSliderChanged(float value)
    {
        if (_count.OnSliderChanged(value))
        {
            WriteField(_count.Count.ToString(CultureInfo.InvariantCulture));
            UpdatePreviews();
        }
    }

    public void OnCountChanged(string text)
    {
        long before = _count.Count;
        string? rewrite = _count.OnCountChanged(text);
        if (rewrite != null)
        {
            // The field raises its change again with the rewritten text.
            WriteField(rewrite);
            OnCountChanged(rewrite);
            return;
        }
        if (_count.Count != before || string.IsNullOrEmpty(text))
        {
            Slider?.SetValue(_count.Count, notify: false);
            UpdatePreviews();
        }
    }

    public void Split()
    {
        if (World == null || !World.ControlledIsCharacter)
        {
            Pop();
            return;
        }
        if (World.HasOpenSlot)
        {
            World.Push(new SplitData(_slot, _count.Count));
            Pop();
            return;
        }
        Error(LocalizationMethods.GetLocalString("error.inventoryfull", false), forceNoAlert: true);
    }

    public void Cancel() => Pop();

    private void UpdatePreviews()
    {
        SourceSlot?.SetItemValue(DisplaySourceItem);
        _targetItem = new ItemValue(_sourceItem.Type, _count.Count);
        TargetSlot?.SetItemValue(_targetItem);
    }

    private void WriteField(string text)
    {
        if (CountInput != null)
        {
            CountInput.Text = text;
        }
    }
}

/*
 * Keeps the slot labels showing the keys currently bound to them. Bind looks up the options,
 * subscribes to their changes and writes the first texts; after that a change event finds its slot
 * by the option's place in the array and rewrites that one label. Destruction unsubscribes, so the
 * options stop calling into this object. The label arrays must be filled before Bind, which skips
 * slots without a label.
 */
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>The key labels on the five equip and five consumable slots, following their options as they change.</summary>
public sealed class KeybindLabelController : Behavior
{
    public const int SlotCount = 5;

    private readonly Option[] _useEquipOptions = new Option[SlotCount];
    private readonly Option[] _useConsumableOptions = new Option[SlotCount];
    private bool _bound;

    public Label[] EquipKeybindLabels { get; set; } = [];

    public Label[] ConsumableKeybindLabels { get; set; } = [];

    /// <summary>Fetches the options, listens to them and shows their keys; the scene calls it once the labels are set.</summary>
    public void Bind()
    {
        // OnStart calls Bind too, so after an earlier call by the scene this keeps the handlers
        // from being subscribed twice.
        if (_bound)
        {
            return;
        }
        _bound = true;
        for (int i = 0; i < SlotCount; i++)
        {
            // Relies on consecutive enum values: i = 2 gives UseEquip1 + 2, the third slot.
            _useEquipOptions[i] = Options.GetOption(OptionType.UseEquip1 + i);
            _useConsumableOptions[i] = Options.GetOption(OptionType.UseConsumable1 + i);
            _useEquipOptions[i].OnChange += OnEquipChanged;
            _useConsumableOptions[i].OnChange += OnConsumableChanged;
            SetEquipKeybind(i, _useEquipOptions[i]);
            SetConsumableKeybind(i, _useConsumableOptions[i]);
        }
    }

    public void SetEquipKeybind(int index, Option option) => SetLabel(EquipKeybindLabels, index, option);

    public void SetConsumableKeybind(int index, Option option) => SetLabel(ConsumableKeybindLabels, index, option);

    protected override void OnStart() => Bind();

    protected override void OnDestroyed()
    {
        if (!_bound)
        {
            return;
        }
        _bound = false;
        for (int i = 0; i < SlotCount; i++)
        {
            _useEquipOptions[i].OnChange -= OnEquipChanged;
            _useConsumableOptions[i].OnChange -= OnConsumableChanged;
        }
    }

    private void OnEquipChanged(Option option) => SetEquipKeybind(Array.IndexOf(_useEquipOptions, option), option);

    private void OnConsumableChanged(Option option) => SetConsumableKeybind(Array.IndexOf(_useConsumableOptions, option), option);

    private static void SetLabel(Label[] labels, int index, Option option)
    {
        // The unsigned cast turns the -1 of a failed IndexOf into 4294967295, so one comparison
        // rejects it along with indices past the end.
        if ((uint)index >= (uint)labels.Length)
        {
            return;
        }
        labels[index].Text = option.ValueKeyCode().GetLabelValue();
    }
}

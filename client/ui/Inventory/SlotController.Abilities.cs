/*
 * Shows each ability slot's charges and recharge progress through parallel arrays that share the
 * slot index. UpdateCooldown does the work: it sets the images and label, then compares the new
 * count with the stored one to announce a regained charge. OnStart calls it with zeros, which
 * hides the images and labels without a sound.
 */
using System.Collections.Immutable;
using System.Globalization;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Inventory;

/// <summary>The charge and cooldown display of the five ability slots.</summary>
public sealed partial class SlotController
{
    private readonly int[] _charges = new int[EquipSlots];
    /// <summary>
    /// Count texts shared by the slots, so a repeated update does not format a new string.
    /// </summary>
    private readonly Dictionary<int, string> _chargeLabels = [];

    /// <summary>The ability slots of the interface, bounced when a charge comes back.</summary>
    public Slot[] AbilitySlots { get; set; } = [];

    public Image[] AbilityEnergyReady { get; set; } = [];

    /// <summary>Radially filled while an ability recharges.</summary>
    public Image[] AbilityEnergyCharge { get; set; } = [];

    public Label[] AbilityChargeLabels { get; set; } = [];

    public Sprite? AbilityChargeSprite { get; set; }

    public Sprite? AbilityReadySprite { get; set; }

    /// <summary>The last charge count seen of an ability slot.</summary>
    public int GetCharges(int index) => _charges[index];

    public void UpdateCooldown(int index, float progress, int charges, int maxCharge)
    {
        // The later arrays are checked one by one, so a missing label or ready image skips only
        // that element.
        if (index < 0 || index >= AbilityEnergyCharge.Length || index >= _charges.Length)
        {
            return;
        }
        // A maximum below 1 also counts as recharging, so 0 of 0 never looks full.
        bool recharging = charges < maxCharge || maxCharge < 1;
        var charge = AbilityEnergyCharge[index];
        SetShown(charge.Object, recharging && progress > 0 && progress < 1);
        if (index < AbilityEnergyReady.Length)
        {
            var ready = AbilityEnergyReady[index];
            SetShown(ready.Object, charges > 0);
            ready.Sprite = recharging ? AbilityChargeSprite : AbilityReadySprite;
        }
        Label? label = index < AbilityChargeLabels.Length ? AbilityChargeLabels[index] : null;
        if (label != null)
        {
            SetShown(label.Object, maxCharge > 1);
        }
        // With 1 of 3 charges at progress 0.4, the ready sprite fills to 0.4 over a ready image
        // that shows the charge sprite; with 0 charges that image is hidden and the charge sprite
        // fills.
        charge.Sprite = charges > 0 ? AbilityReadySprite : AbilityChargeSprite;
        // Must run before the new count is stored, or no rise would be seen.
        if (charges > _charges[index])
        {
            World?.PlaySound(ReadySound(index));
            if (index < AbilitySlots.Length)
            {
                AbilitySlots[index].BounceAnimation();
            }
        }
        _charges[index] = charges;
        charge.FillAmount = progress;
        if (label != null)
        {
            if (!_chargeLabels.TryGetValue(charges, out var text))
            {
                text = charges.ToString(CultureInfo.InvariantCulture);
                _chargeLabels[charges] = text;
            }
            label.Text = text;
        }
    }

    /// <summary>
    /// One name per equip slot; an index past the fifth throws.
    /// </summary>
    private static readonly ImmutableArray<string> s_readySounds = ["ability-ready-1", "ability-ready-2", "ability-ready-3", "ability-ready-4", "ability-ready-5"];

    /// <summary>"ability-ready-" and the slot's number from 1.</summary>
    public static string ReadySound(int index) => s_readySounds[index];

    private static void SetShown(Engine.Scenes.SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}

using System.Globalization;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>
/// The price widget: one button per currency the item is offered in, each with its price; a negative price means
/// not offered in that currency. A press raises <see cref="OnPurchase"/> with the currency.
/// </summary>
public sealed class PurchaseOptions : Behavior
{
    private int _honor = int.MinValue;
    private int _regularHonor = int.MinValue;
    private int _medallions = int.MinValue;

    public float Spacing { get; set; } = 100f;

    public SceneObject? HonorButton { get; set; }

    public SceneObject? MedallionsButton { get; set; }

    public Label? HonorLabel { get; set; }

    public Label? MedallionsLabel { get; set; }

    public event Action<CurrencyType>? OnPurchase;

    public UiRect OwnRect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    /// <summary>How many label writes happened; a repeated price writes nothing.</summary>
    public int LabelWrites { get; private set; }

    public static int GetCount(int honor, int medallions) => (honor >= 0 ? 1 : 0) + (medallions >= 0 ? 1 : 0);

    public float GetWidth(int count) => count < 2 ? 0f : Spacing * (count - 1);

    /// <summary>The honor text: one number, or the current price beside the regular one struck through.</summary>
    public static string HonorText(int honor, int regularHonor) => regularHonor < 1 || regularHonor == honor
        ? string.Format(CultureInfo.InvariantCulture, "<sprite name=\"honor\">{0}", honor)
        : string.Format(CultureInfo.InvariantCulture, "<sprite name=\"honor\">{0} <size=80%><s><color=#aaaaaa>{1}</color></s></size>", honor, regularHonor);

    public void SetPrice(int honor, int medallions, int regularHonor)
    {
        OwnRect.SizeDelta = new System.Numerics.Vector2(GetWidth(GetCount(honor, medallions)), 0f);
        HonorButton?.SetActive(honor >= 0);
        MedallionsButton?.SetActive(medallions >= 0);
        if (honor >= 0 && (honor != _honor || regularHonor != _regularHonor) && HonorLabel != null)
        {
            // The currency's icon is an inline sprite: without the sheet the tag draws nothing and only the figures show.
            Account.AccountText.UseInlineSprites(HonorLabel);
            HonorLabel.Text = HonorText(honor, regularHonor);
            _honor = honor;
            _regularHonor = regularHonor;
            LabelWrites++;
        }
        if (medallions >= 0 && medallions != _medallions && MedallionsLabel != null)
        {
            Account.AccountText.UseInlineSprites(MedallionsLabel);
            MedallionsLabel.Text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"medallion\">{0}", medallions);
            _medallions = medallions;
            LabelWrites++;
        }
    }

    /// <summary>Buys with honor from the keyboard (and the gamepad's west button) while the honor button shows.</summary>
    public KeyCode HonorKey { get; set; } = KeyCode.H;

    /// <summary>Buys with medallions from the keyboard (and the gamepad's north button) while that button shows.</summary>
    public KeyCode MedallionsKey { get; set; } = KeyCode.M;

    protected override void OnUpdate()
    {
        if (Frame.Alert.Showing)
        {
            return;
        }
        var input = Runtime.Input;
        bool pad = input.Gamepad.Connected;
        if (HonorButton is { ActiveInHierarchy: true } && (input.GetKeyDown(HonorKey) || (pad && input.GetGamepadButtonDown(GamepadButtons.West))))
        {
            PurchaseHonor();
        }
        else if (MedallionsButton is { ActiveInHierarchy: true } && (input.GetKeyDown(MedallionsKey) || (pad && input.GetGamepadButtonDown(GamepadButtons.North))))
        {
            PurchaseMedallions();
        }
    }

    public void PurchaseHonor() => OnPurchase?.Invoke(CurrencyType.Honor);

    public void PurchaseMedallions() => OnPurchase?.Invoke(CurrencyType.Medallions);
}

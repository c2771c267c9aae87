using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Mobile;

/// <summary>The device's battery gauge: its picture and whole percent when the level changes, and the charging mark.</summary>
public sealed class MobileBattery : Engine.Scenes.Behavior
{
    private float _batteryLevel = float.MinValue;
    private double _lastRead = double.NegativeInfinity;
    private bool _charging;

    /// <summary>Battery pictures from empty to full.</summary>
    public Sprite[] Sprites { get; set; } = [];

    public Image? BatteryImage { get; set; }

    public Image? ChargingImage { get; set; }

    public Label? PercentageLabel { get; set; }

    /// <summary>The battery read; the platform's by default.</summary>
    public IBattery? Battery { get; set; }

    /// <summary>
    /// How often the battery is read, in seconds. A battery changes slowly, and the system's files are not worth
    /// reading every frame.
    /// </summary>
    public float ReadInterval { get; set; } = 1f;

    protected override void OnLateUpdate()
    {
        double now = Runtime.Time.UnscaledTime;
        if (now - _lastRead < ReadInterval)
        {
            return;
        }
        _lastRead = now;
        var battery = Battery ?? Runtime.Platform.Battery;
        float level = battery.Level;
        // NaN never equals the last level shown, so it is turned into the unknown level first.
        if (float.IsNaN(level))
        {
            level = -1f;
        }
        if (level != _batteryLevel)
        {
            _batteryLevel = level;
            if (PercentageLabel != null)
            {
                PercentageLabel.Text = MobileLayout.BatteryText(level);
            }
            if (BatteryImage != null)
            {
                int index = MobileLayout.BatterySpriteIndex(level, Sprites.Length);
                BatteryImage.Sprite = index >= 0 ? Sprites[index] : null;
            }
        }
        if (ChargingImage != null)
        {
            _charging = battery.Status is BatteryStatus.Charging or BatteryStatus.Full;
            if (ChargingImage.Object.ActiveSelf != _charging)
            {
                ChargingImage.Object.SetActive(_charging);
            }
        }
    }
}

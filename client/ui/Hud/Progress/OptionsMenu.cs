using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>What the options menu needs of the world: the timed disconnect back to the main menu.</summary>
public interface IDisconnectWorld
{
    void StartDisconnect();

    /// <summary>Seconds since the running disconnect started; false while none runs.</summary>
    bool TryGetDisconnectSeconds(out float seconds);
}

/// <summary>
/// The in-game options: opens on its default page the first time, saves the options when it closes, offers the two
/// key-binding presets and the timed return to the main menu with its progress on a slider.
/// </summary>
public sealed class OptionsMenu : Menu
{
    private bool _firstShow = true;

    /// <summary>The sub-menu shown the first time the menu opens.</summary>
    public Menu? DefaultMenu { get; set; }

    public Slider? DisconnectSlider { get; set; }

    public IDisconnectWorld? World { get; set; }

    /// <summary>Writes the stored options; replaceable for tests.</summary>
    public Action Save { get; set; } = static () => Core.PlayerOptions.Options.Save();

    public override void Show()
    {
        base.Show();
        if (!_firstShow)
        {
            return;
        }
        _firstShow = false;
        if (DefaultMenu != null)
        {
            SwapSub(DefaultMenu);
        }
    }

    public void SetDefaultMouse() => KeyBindingPresets.SetDefaultMouse();

    public void SetDefaultWasd() => KeyBindingPresets.SetDefaultWasd();

    public void MainMenuStart() => World?.StartDisconnect();

    /// <summary>Cancelling a started disconnect from here is not offered.</summary>
    public void MainMenuCancel()
    {
    }

    /// <summary>The slider's share: the seconds since the disconnect started, within 0 … 1; 0 without one.</summary>
    public static float DisconnectProgress(IDisconnectWorld? world) =>
        world != null && world.TryGetDisconnectSeconds(out float seconds) ? Math.Clamp(seconds, 0f, 1f) : 0f;

    protected override void OnExit() => Save();

    protected override void OnLateUpdate()
    {
        if (World == null || DisconnectSlider == null)
        {
            return;
        }
        float progress = DisconnectProgress(World);
        if (DisconnectSlider.Value != progress)
        {
            DisconnectSlider.SetValue(progress, notify: false);
        }
    }
}

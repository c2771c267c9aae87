using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Hud.Capture;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Hud;

/// <summary>
/// The HUD's button that opens the replay of the last seconds of play. It shows only while capture is enabled and
/// the scene records, since otherwise the replay would be empty, and not over the death screen, which shows the
/// replay itself; it opens the capture menu through the menu stack, so another menu closes and damage closes the
/// replay like any menu.
/// </summary>
public sealed class ReplayButton : Behavior
{
    private readonly Option _captureEnabled = Options.GetOption(OptionType.CaptureEnabled);
    private MenuHandle? _handle;

    public UIManager? Ui { get; set; }

    public CaptureMenu? Menu { get; set; }

    /// <summary>The button itself, a child of this behaviour's object, which stays shown to keep watching.</summary>
    public SceneObject? Button { get; set; }

    public bool Shown => Button is { ActiveSelf: true };

    /// <summary>The button's press.</summary>
    public void Open()
    {
        if (Ui == null || Menu == null)
        {
            return;
        }
        _handle ??= new MenuHandle(Menu);
        Ui.MenuController.Push(_handle);
    }

    protected override void OnLateUpdate()
    {
        if (Button == null)
        {
            return;
        }
        // The death screen plays the recording beside its scroll, and its darkening would cover the button anyway.
        bool shown = Ui is { Clips.Recorder: not null, DeathScreenShown: false } && _captureEnabled.Bool && Menu is { IsOpen: false };
        if (Button.ActiveSelf != shown)
        {
            Button.SetActive(shown);
        }
    }

    /// <summary>Builds the button at the top left of the canvas, under the handheld's battery.</summary>
    public static ReplayButton Build(UiBuilder canvas, UIManager ui, CaptureMenu menu)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ReplayButton replay = null!;
        canvas.Child("Replay", host => host.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(6, -24).Size(56, 16)
            .Child("button", b => b.Stretch().Button(LocalizationMethods.GetLocalStringWithFallback("hud.replay", "Replay"), () => replay.Open()))
            .Do(o =>
            {
                replay = o.Add(new ReplayButton { Ui = ui, Menu = menu, Button = o.FindChild("button") });
                replay.Button!.SetActive(false);
            }));
        return replay;
    }
}

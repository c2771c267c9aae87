using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The splash of a fresh start: the studio's logo grows while it fades in, holds and fades out, then the road
/// goes on to the next menu (the data sync).
/// </summary>
public sealed class IntroMenu : EntryMenu
{
    public UiGraphic? Logo { get; set; }

    public float AnimationDuration { get; set; } = 0.4f;

    public float WaitTime { get; set; } = 1f;

    public float ScaleTo { get; set; } = 1.5f;

    public EasingType FadeInEase { get; set; } = EasingType.None;

    public EasingType FadeOutEase { get; set; } = EasingType.None;

    /// <summary>Opened in this one's place once the logo has gone.</summary>
    public Menu? NextMenu { get; set; }

    /// <summary>The running splash, from the last entering.</summary>
    public Task? Running { get; private set; }

    /// <summary>The whole splash: in, hold and out.</summary>
    public float TotalDuration => (2 * AnimationDuration) + WaitTime;

    protected override void OnCreated()
    {
        base.OnCreated();
        HideLogo();
    }

    /// <summary>Wires the logo once the scene data is made (the menu is made before its parts).</summary>
    public void Wire(UiGraphic? logo, Menu? next)
    {
        Logo = logo;
        NextMenu = next;
        HideLogo();
    }

    // The base hook is left out on purpose: the splash has no fields, errors or sub-menus to reset. The run starts
    // in the frame's own pass, so its waits resume on the main thread even when the menu is opened from outside one.
    protected override void OnEnter() => Runtime.MainThread.Post(Begin);

    private void Begin()
    {
        Running = RunAsync();
        Runtime.MainThread.Forget(Running, "intro");
    }

    private void HideLogo()
    {
        if (Logo != null)
        {
            Logo.Color = Logo.Color with { A = 0 };
        }
    }

    private async Task RunAsync()
    {
        if (Logo != null)
        {
            Animate.Scale(Logo.Object, ScaleTo, TotalDuration).Play();
            await Animate.FadeIn(Logo, 1f, AnimationDuration).Ease(FadeInEase).Play().WaitAsync();
            await Animate.Wait(WaitTime).Play().WaitAsync();
            await Animate.FadeOut(Logo, 0f, AnimationDuration).Ease(FadeOutEase).Play().WaitAsync();
        }
        if (IsOpen && NextMenu != null)
        {
            Swap(NextMenu);
        }
    }
}

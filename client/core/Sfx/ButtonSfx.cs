/*
 * Plays interface sounds by name: Lookup turns the name into a clip, and the current SfxController
 * plays it from the zero origin, which exempts it from distance fading. Without a live controller
 * nothing sounds.
 */
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Sfx;

/// <summary>Plays a hover effect when the pointer enters a control and a click effect when it presses it.</summary>
public sealed class ButtonSfx : Behavior, IPointerHover, IPointerPress
{
    private SfxClip? _hoverClip;
    private SfxClip? _clickClip;

    public string HoverSfx { get; set; } = "";

    public string ClickSfx { get; set; } = "";

    public void OnPointerEnter(PointerEvent e)
    {
        if (Runtime.Platform.IsFocused)
        {
            // A found clip is kept, so changing HoverSfx later has no effect; a failed lookup
            // leaves null and is retried on the next hover.
            _hoverClip ??= Lookup(HoverSfx);
            SfxController.Instance?.Play(_hoverClip, Vector2.Zero, 1f);
        }
    }

    public void OnPointerExit(PointerEvent e)
    {
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (Runtime.Platform.IsFocused)
        {
            _clickClip ??= Lookup(ClickSfx);
            SfxController.Instance?.Play(_clickClip, Vector2.Zero, 1f);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
    }

    internal static SfxClip? Lookup(string name) => string.IsNullOrEmpty(name) ? null : SfxController.Library?.Get(name);
}

/// <summary>Plays an effect each time its object is shown.</summary>
public sealed class OnEnableSfx : Behavior
{
    private SfxClip? _sfxClip;

    public string Sfx { get; set; } = "";

    protected override void OnEnabled()
    {
        // Unlike the button sounds, this one does not check window focus.
        _sfxClip ??= ButtonSfx.Lookup(Sfx);
        SfxController.Instance?.Play(_sfxClip, Vector2.Zero, 1f);
    }
}

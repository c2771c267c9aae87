/*
 * Checks that one toggler runs its listeners and that its static helpers flip a behaviour's
 * enabled flag or an object's active flag, and back again on a second call.
 */
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Layout;

public sealed class ActiveTogglerTests
{
    [Fact]
    public void Toggles_flip_listeners_behaviours_and_objects()
    {
        using var t = new UiRuntime();
        var obj = t.Runtime.Scene.CreateObject("panel");
        var image = obj.Add<Image>();
        var toggler = t.Runtime.Scene.CreateObject("toggler").Add<ActiveToggler>();
        int pressed = 0;
        // The listener adds another while the list is being run. The newcomer must wait for the
        // next toggle: had it run in the same pass, the count would be 11 instead of 1.
        toggler.OnToggle.Add(() =>
        {
            pressed++;
            toggler.OnToggle.Add(() => pressed += 10);
        });

        toggler.Toggle();
        Assert.Equal(1, pressed);
        ActiveToggler.ToggleObject(image);
        Assert.False(image.Enabled);
        ActiveToggler.ToggleObject(image);
        Assert.True(image.Enabled);
        ActiveToggler.ToggleObject(obj);
        Assert.False(obj.ActiveSelf);
        ActiveToggler.ToggleObject(obj);
        Assert.True(obj.ActiveSelf);
    }
}

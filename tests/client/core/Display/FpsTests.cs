/*
 * Checks that the Fps component carries the frame rate options to the platform and that
 * VersionLabel writes its text. The tests set options first, add the component to a scene object
 * and read the result from the headless platform straight away, without running a frame.
 */
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Client.Core.Display;

public sealed class FpsTests : CoreTestBase
{
    private readonly HeadlessRuntime _t = new();

    public override void Dispose()
    {
        _t.Dispose();
        base.Dispose();
    }

    private HeadlessPlatform Platform => (HeadlessPlatform)_t.Runtime.Platform;

    /// <summary>
    /// The style is matched without regard to case. Text that names no style, a bare number
    /// included, ends up as synced: vertical sync on and a target of −1.
    /// </summary>
    [Theory]
    [InlineData("Uncapped", 144, false, -1)]
    [InlineData("Fixed", 30, false, 30)]
    [InlineData("fixed", 75, false, 75)]
    [InlineData("Synced", 30, true, -1)]
    [InlineData("Sideways", 30, true, -1)]
    [InlineData("7", 30, true, -1)]
    [InlineData("", 30, true, -1)]
    public void The_style_and_target_reach_the_engine(string style, int target, bool vsync, int expectedTarget)
    {
        Options.GetOption(OptionType.FpsStyle).Set(style);
        Options.GetOption(OptionType.TargetFps).Set(target);
        // Both values start out wrong, so the test passes only if the component writes each of
        // them.
        Platform.VSync = !vsync;
        Platform.TargetFrameRate = 12345;

        _t.Runtime.Scene.CreateObject("fps").Add<Fps>();

        Assert.Equal(vsync, Platform.VSync);
        Assert.Equal(expectedTarget, Platform.TargetFrameRate);
    }

    [Fact]
    public void Later_changes_apply_until_the_component_is_destroyed()
    {
        Options.GetOption(OptionType.FpsStyle).Set(nameof(FpsStyle.Synced));
        var fps = _t.Runtime.Scene.CreateObject("fps").Add<Fps>();
        Assert.True(Platform.VSync);

        // The target does not matter while synced.
        Options.GetOption(OptionType.TargetFps).Set(30);
        Assert.Equal(-1, Platform.TargetFrameRate);
        Assert.True(Platform.VSync);

        Options.GetOption(OptionType.FpsStyle).Set(nameof(FpsStyle.Fixed));
        Assert.False(Platform.VSync);
        Assert.Equal(30, Platform.TargetFrameRate);
        Options.GetOption(OptionType.TargetFps).Set(90);
        Assert.Equal(90, Platform.TargetFrameRate);

        // Destroying the component must end its hold on the options: the later 45 has no effect
        // and the target stays at 90.
        fps.DestroyNow();
        Options.GetOption(OptionType.TargetFps).Set(45);
        Assert.Equal(90, Platform.TargetFrameRate);
    }

    [Fact]
    public void The_default_options_give_a_fixed_sixty()
    {
        // No option is set here, so the defaults must be in force when the test starts.
        _t.Runtime.Scene.CreateObject("fps").Add<Fps>();
        Assert.False(Platform.VSync);
        Assert.Equal(60, Platform.TargetFrameRate);
    }

    [Fact]
    public void The_version_label_fills_its_own_label_or_the_one_on_its_object()
    {
        var obj = _t.Runtime.Scene.CreateObject("version");
        var label = obj.Add<Label>();
        obj.Add<VersionLabel>();
        Assert.Equal("PROD 1.2.3", label.Text);

        var other = _t.Runtime.Scene.CreateObject("other").Add<Label>();
        // The label is assigned before the component is added, because adding it already writes
        // the text; the holder object has no label of its own.
        var version = new VersionLabel { Label = other };
        _t.Runtime.Scene.CreateObject("holder").Add(version);
        Assert.Equal("PROD 1.2.3", other.Text);

        // Without any label it does nothing.
        _t.Runtime.Scene.CreateObject("bare").Add<VersionLabel>().UpdateLabel();
    }
}

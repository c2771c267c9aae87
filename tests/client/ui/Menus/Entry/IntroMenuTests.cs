/*
 * Drives the splash frame by frame with fixed time steps and checks the logo's alpha and scale,
 * then the handover to the data sync menu. The entry screens are built inside each test, because
 * the intro seam given to the build decides which menu opens first. The tweens are attached to the
 * runtime beforehand in the constructor.
 */
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Platform;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

public sealed class IntroMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-intro-").FullName;

    public IntroMenuTests()
    {
        Animate.Attach(_t.Runtime);
        _t.Context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), _t.Log);
        _t.Context.WebService.Url = "http://127.0.0.1:9/";
    }

    public void Dispose()
    {
        // The runtime goes first, since its preferences point into the folder deleted next.
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_splash_fades_the_logo_in_holds_it_fades_it_out_while_it_grows_then_opens_the_data_sync()
    {
        var screens = EntryScreens.Build(_t.Canvas, new EntrySeams { Intro = true });
        var intro = screens.Intro;
        var logo = intro.Logo!;
        Assert.True(intro.IsOpen);
        Assert.False(screens.DataSync.IsOpen);
        Assert.Equal(0, logo.Color.A);

        // Steps of 0.1 s: in by 0.4, held to 1.4, out by 1.8.
        var alphas = new List<int>();
        var scales = new List<float>();
        for (int i = 0; i < 17; i++)
        {
            _t.Frame(0.1);
            alphas.Add(logo.Color.A);
            scales.Add(logo.Object.LocalScale.X);
        }

        // Index i holds the state after i + 1 steps, so 4 is 0.5 s and 12 is 1.3 s, both inside
        // the hold; 1 is 0.2 s and 15 is 1.6 s, inside the two fades.
        Assert.Equal(255, alphas[4]);
        Assert.Equal(255, alphas[12]);
        Assert.True(alphas[1] is > 0 and < 255, "fading in: " + alphas[1]);
        Assert.True(alphas[15] is > 0 and < 255, "fading out: " + string.Join(",", alphas));
        Assert.True(intro.IsOpen, "closed before the splash ended: " + string.Join(",", alphas));
        for (int i = 1; i < scales.Count; i++)
        {
            Assert.True(scales[i] > scales[i - 1], $"the logo stopped growing at step {i}");
        }
        Assert.InRange(scales[^1], 1.3f, 1.5f);

        // The loop stopped at 1.7 s; four more steps reach 2.1 s, past the end at 1.8 s.
        _t.Frames(4, 0.1);
        Assert.False(intro.IsOpen);
        Assert.True(screens.DataSync.IsOpen);
        Assert.Equal(0, logo.Color.A);
    }

    [Fact]
    public void Without_the_splash_the_road_starts_at_the_data_sync()
    {
        var screens = EntryScreens.Build(_t.Canvas, new EntrySeams());
        Assert.False(screens.Intro.IsOpen);
        Assert.True(screens.DataSync.IsOpen);
    }
}

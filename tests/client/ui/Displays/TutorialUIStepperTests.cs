/*
 * Checks that a tutorial stepper hides its parts at first and reveals them step by step. The
 * constructor builds three steps of two, one and two parts, and runs one frame before any test
 * begins. Advance names a step and a delay, frames then move time past that delay, and the tests
 * read which parts are active and which sounds were recorded.
 */
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Tests.Displays;

public sealed class TutorialUIStepperTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly List<string> _sounds = [];
    private readonly SceneObject[][] _parts;
    private readonly TutorialUIStepper _stepper;

    public TutorialUIStepperTests()
    {
        Animate.Attach(_t.Runtime);
        SceneObject root = _t.Canvas.Object;
        _parts = [[root.CreateChild("bar"), root.CreateChild("orbs")], [root.CreateChild("map")], [root.CreateChild("chat"), root.CreateChild("tabs")]];
        _stepper = root.CreateChild("stepper").Add(new TutorialUIStepper
        {
            Steps = [new("move", _parts[0]), new("attack", _parts[1]), new("talk", _parts[2])],
            PlaySound = _sounds.Add,
        });
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The result keeps the grouping, one inner array per step, so a failure shows which step
    /// differs.
    /// </summary>
    private bool[][] Shown() => [.. _parts.Select(step => step.Select(p => p.ActiveSelf).ToArray())];

    [Fact]
    public void Advancing_to_the_second_step_pops_in_the_first_two_steps_after_the_delay_and_leaves_the_third_hidden()
    {
        Assert.All(_parts.SelectMany(p => p), p => Assert.False(p.ActiveSelf));
        _stepper.Advance("attack", 0.4f);
        _t.Frame(0.25);
        Assert.All(_parts.SelectMany(p => p), p => Assert.False(p.ActiveSelf));
        // Two frames of 0.25 make 0.5 seconds, past the 0.4 delay, where the first alone fell
        // short. The three parts of the first two steps appear, with one sound each.
        _t.Frame(0.25);
        Assert.Equal([[true, true], [true], [false, false]], Shown());
        Assert.Equal(3, _sounds.Count);
        Assert.All(_sounds, s => Assert.Equal("ui-success", s));

        // The pop grows toward twice the size over the first half second, then shrinks back to its own.
        _t.Frame(0.4);
        Assert.InRange(_parts[1][0].LocalScale.X, 1.5f, 2f);
        _t.Frames(10, 0.1);
        Assert.Equal(1f, _parts[1][0].LocalScale.X, 3);
    }

    [Fact]
    public void Parts_already_shown_get_no_second_pop_and_an_unknown_step_reveals_everything()
    {
        _stepper.Advance("move", 0.1f);
        _t.Frame(0.2);
        Assert.Equal(2, _sounds.Count);
        // Two parts are already visible, so only the other three pop in, taking the sound count
        // from 2 to 5.
        _stepper.Advance("no such step", 0.1f);
        _t.Frame(0.2);
        Assert.Equal([[true, true], [true], [true, true]], Shown());
        Assert.Equal(5, _sounds.Count);
    }

    [Fact]
    public void Disabled_the_stepper_shows_everything_and_forgets_the_pending_step_so_enabling_hides_all_again()
    {
        _stepper.Advance("talk", 5f);
        // Disabling acts at once, without waiting out the five seconds, and reveals the parts
        // silently.
        _stepper.Enabled = false;
        Assert.Null(_stepper.NextStep);
        Assert.Equal([[true, true], [true], [true, true]], Shown());
        _stepper.Enabled = true;
        Assert.Equal([[false, false], [false], [false, false]], Shown());
        Assert.Empty(_sounds);
    }
}

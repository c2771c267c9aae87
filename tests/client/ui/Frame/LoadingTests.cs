/*
 * Checks the cover shown over the screen while a task runs: when it closes, how it is cancelled
 * and what its progress bar shows. A cover looks at its task as frames run, so the tests complete
 * the task and then step one frame before they expect it gone. Closed covers are reused, so
 * several tests take one again and check that its task and bar share were not carried over.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Platform;
using Quarn.Engine.Text;

namespace Quarn.Client.Ui.Tests.Frame;

public sealed class LoadingTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_cover_stays_until_the_task_completes_and_is_drawn_on_top()
    {
        var work = new TaskCompletionSource();
        var cover = Loading.Show(work.Task);
        Assert.Equal(LoadingFrame.DefaultText, cover.LoadingText);
        Assert.False(cover.CancelButton!.ActiveSelf);
        Assert.Equal("loading canvas", cover.Object.Parent!.Name);
        // This task is never completed, so the second cover must outlast the first one's closing.
        var other = Loading.Show(new TaskCompletionSource().Task);
        // Created after both covers, so it starts out as the last child. The next frame has to
        // move the covers behind it in sibling order, which draws them above it.
        var late = cover.Object.Parent.CreateChild("late panel");
        _t.Frame();
        Assert.True(cover.Object.ActiveSelf);
        Assert.True(late.SiblingIndex < other.Object.SiblingIndex, "a cover is not drawn last");
        Assert.True(late.SiblingIndex < cover.Object.SiblingIndex, "a cover is not drawn above a later panel");
        work.SetResult();
        _t.Frame();
        Assert.False(cover.Object.ActiveSelf);
        Assert.True(other.Object.ActiveSelf);
    }

    [Fact]
    public void Cancelled_and_faulted_tasks_close_the_cover_too_a_fault_is_logged()
    {
        var cancelled = new TaskCompletionSource();
        var a = Loading.Show(cancelled.Task);
        // This task has already failed when the cover is shown, yet the cover still closes through
        // the ordinary frame step.
        var b = Loading.Show(Task.FromException(new InvalidOperationException("lost")));
        cancelled.SetCanceled();
        _t.Frame();
        Assert.False(a.Object.ActiveSelf);
        Assert.False(b.Object.ActiveSelf);
        Assert.Contains(_t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("lost", StringComparison.Ordinal));
        // A cover taken again waits for its own task, not its last one.
        var again = Loading.Show();
        Assert.NotNull(again);
        _t.Frame();
        // Shown without a task, it has nothing to wait for and stays open. A kept reference to the
        // earlier finished task would have closed it in this frame.
        Assert.True(again!.Object.ActiveSelf);
    }

    [Fact]
    public void Set_cancel_shows_the_button_cancels_the_source_and_disposes_the_earlier_one()
    {
        var work = new TaskCompletionSource();
        var cover = Loading.Show(work.Task).SetText("Joining <b>realm");
        Assert.Equal(RichText.Escape("Joining <b>realm"), cover.Label!.Text);
        var first = new CancellationTokenSource();
        var second = new CancellationTokenSource();
        // Replacing the first source disposes it. A token's WaitHandle throws once its source is
        // disposed, which is how the test detects that here and again below.
        cover.SetCancel(first).SetCancel(second);
        Assert.True(cover.CancelButton!.ActiveSelf);
        Assert.Throws<ObjectDisposedException>(() => first.Token.WaitHandle);
        cover.CancelButton.Get<Engine.UI.Button>()!.Press();
        Assert.True(second.IsCancellationRequested);
        work.SetResult();
        _t.Frame();
        // Closing the cover disposes the source it still holds, even though that was already
        // cancelled.
        Assert.Throws<ObjectDisposedException>(() => second.Token.WaitHandle);
        // Cancel may still be called after closing and must not touch the disposed source.
        Assert.Null(Record.Exception(cover.Cancel));
    }

    [Fact]
    public void The_bar_is_hidden_until_a_share_is_set_fills_that_share_of_its_track_and_starts_hidden_on_the_next_cover()
    {
        var work = new TaskCompletionSource();
        var cover = Loading.Show(work.Task);
        _t.Frame();
        Assert.False(cover.ProgressBar!.ActiveSelf);

        var track = cover.ProgressFill!.ParentRect!;
        // Pairs of the share set and the share expected. Zero keeps the bar visible with an empty
        // fill, and 1.5 is clamped to 1. Only a negative share hides the bar, as tested after the
        // loop.
        foreach (var (share, shown) in new[] { (0.25f, 0.25f), (0f, 0f), (1f, 1f), (1.5f, 1f) })
        {
            cover.SetProgress(share);
            _t.Frame();
            Assert.True(cover.ProgressBar.ActiveSelf);
            Assert.Equal(shown, cover.Progress);
            // Grows from the track's left end, in the same place on screen.
            var (trackLeft, trackRight) = Edges(track);
            var (fillLeft, fillRight) = Edges(cover.ProgressFill);
            Assert.Equal(trackLeft, fillLeft, 3);
            // For a share of 0.25 the fill must span a quarter of the track's width, measured on
            // the corners after a frame has run.
            Assert.Equal((trackRight - trackLeft) * shown, fillRight - fillLeft, 3);
        }
        cover.SetProgress(-1);
        _t.Frame();
        Assert.False(cover.ProgressBar.ActiveSelf);

        // The cover is closed with its bar half full on purpose, so that the reused frame has a
        // share to reset.
        cover.SetProgress(0.5f);
        work.SetResult();
        _t.Frame();
        var again = Loading.Show(new TaskCompletionSource().Task);
        Assert.Same(cover, again);
        Assert.False(again.ProgressBar!.ActiveSelf);
        Assert.True(again.Progress < 0);
    }

    /// <summary>
    /// Takes the smallest and largest x of the four corners, so the result does not depend on the
    /// order in which they are written.
    /// </summary>
    private static (float Left, float Right) Edges(Engine.UI.UiRect rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var c in corners)
        {
            left = Math.Min(left, c.X);
            right = Math.Max(right, c.X);
        }
        return (left, right);
    }

    [Fact]
    public void Following_the_sync_before_any_runs_shows_the_given_text_and_an_empty_bar_from_the_start()
    {
        // The 0.5 set first must be overwritten by FollowSync at once. The same checks are
        // repeated after a frame because the cover could still change its bar while following.
        var cover = Loading.Show(new TaskCompletionSource().Task).SetProgress(0.5f).FollowSync("Connecting <now>");
        Assert.True(cover.ProgressBar!.ActiveSelf);
        Assert.Equal(0f, cover.Progress);
        _t.Frame();
        Assert.Equal(RichText.Escape("Connecting <now>"), cover.Label!.Text);
        Assert.True(cover.ProgressBar.ActiveSelf);
        Assert.Equal(0f, cover.Progress);
    }
}

/*
 * Compares the bytes allocated over a run of frames with no screen open against the same run with
 * one entry screen open and idle. The fixture is set up with a greeting and a do-nothing sign-in
 * callback, then a single helper measures both runs. The empty run must come first, because it is
 * the baseline and nothing closes the screen afterwards.
 */
using Quarn.Api.Model.Hello;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>An open entry screen that waits for the player allocates nothing a frame.</summary>
public sealed class FrameAllocationTests : IDisposable
{
    private readonly EntryFixture _f = new();

    public FrameAllocationTests()
    {
        _f.T.Context.Session.Hello = new HelloResponse { AllowGuests = true };
        _f.Screens.Session.SignedIn = static () => { };
    }

    public void Dispose() => _f.Dispose();

    private long Allocated(int frames)
    {
        // Sixty frames run before the counter is read, so what a screen allocates while opening or
        // settling stays out of the result.
        _f.T.Frames(60, 0.02);
        // The counter covers the current thread only, so allocations on other threads do not show
        // up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.T.Frames(frames, 0.02);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("landing")]
    [InlineData("play")]
    [InlineData("register")]
    [InlineData("username")]
    public void A_waiting_screen_allocates_no_more_than_an_empty_frame(string name)
    {
        // The same frames with no screen open: what the engine itself allocates is not the screen's.
        long empty = Allocated(240);
        Menu menu = name switch
        {
            "landing" => _f.Screens.Landing,
            "play" => _f.Screens.Play,
            "register" => _f.Screens.Register,
            _ => _f.Screens.Username,
        };
        _f.T.AsInFrame(() => Menu.Start(menu));
        if (menu == _f.Screens.Register)
        {
            _f.Screens.Register.PasswordInput!.Text = "Abcdefg1!";
        }
        if (menu == _f.Screens.Username)
        {
            _f.Screens.Username.UsernameInput!.Text = "Wr";
        }
        long open = Allocated(240);
        Assert.True(open <= empty, $"{name}: {open} bytes over 240 frames, against {empty} with no screen open");
    }
}

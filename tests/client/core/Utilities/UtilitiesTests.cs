/*
 * Covers small client helpers: the object cache, the refresh rate label, the modifier keys and
 * opening the file browser. Where a helper needs the engine, the test steps a headless runtime;
 * where it would start a program, a recording starter takes the call instead.
 */
using System.Diagnostics;
using Quarn.Client.Core.Fixtures;
using Quarn.Engine.Input;
using Quarn.Testing;

namespace Quarn.Client.Core.Utilities;

public sealed class UtilitiesTests : CoreTestBase
{
    [Fact]
    public void Cache_helper_hands_back_what_was_returned_emptied_and_ignores_null()
    {
        var set = CacheHelper.GetUintHashSet();
        set.Add(7);
        CacheHelper.ReturnUintHashSet(set);
        CacheHelper.ReturnUintHashSet(null);
        var again = CacheHelper.GetUintHashSet();
        Assert.Same(set, again);
        Assert.Empty(again);
        // The only returned set is out on loan again, so this call has to make a new one.
        Assert.NotSame(set, CacheHelper.GetUintHashSet());

        var list = CacheHelper.GetGizmoList();
        int before = CacheHelper.Counts.GizmoLists;
        // Returned twice, it sits in the list twice: callers return each borrowed object once.
        CacheHelper.ReturnGizmoList(list);
        CacheHelper.ReturnGizmoList(list);
        Assert.Equal(before + 2, CacheHelper.Counts.GizmoLists);
        Assert.Same(CacheHelper.GetGizmoList(), CacheHelper.GetGizmoList());
    }

    /// <summary>
    /// 74.5 and 75.5 lie halfway between whole numbers and go to the even one, 74 and 76.
    /// </summary>
    [Theory]
    [InlineData(59.94, 60)]
    [InlineData(144.0, 144)]
    [InlineData(74.5, 74)]
    [InlineData(75.5, 76)]
    public void Refresh_rate_rounds_halves_to_even(double hertz, int shown) => Assert.Equal(shown, SyncedFpsLabel.Round(hertz));

    [Fact]
    public void Fps_label_is_rewritten_only_when_the_number_changes()
    {
        using var core = new HeadlessRuntime();
        var obj = core.Runtime.Scene.CreateObject("fps");
        var label = obj.Add<Engine.UI.Label>();
        var fps = obj.Add<SyncedFpsLabel>();
        double rate = 59.94;
        // Reads the local variable at each call, so the test can change the rate between frames.
        fps.RefreshRate = () => rate;
        core.Frame();
        Assert.Equal("60", label.Text);
        // A marker that any rewrite would remove. 60.2 still rounds to 60, so it survives the next
        // frame; 119.88 rounds to 120 and replaces it.
        label.Text = "edited";
        rate = 60.2;
        core.Frame();
        Assert.Equal("edited", label.Text);
        rate = 119.88;
        core.Frame();
        Assert.Equal("120", label.Text);
    }

    [Fact]
    public void Modifier_keys_count_either_side()
    {
        using var core = new HeadlessRuntime();
        ClientContext.Current.Runtime = core.Runtime;
        core.Input.Hold(KeyCode.RightAlt).Hold(KeyCode.LeftShift);
        core.Frame();
        Assert.Equal((true, false, true), (ControlKeys.IsAlt, ControlKeys.IsControl, ControlKeys.IsShift));
        // With no runtime there is no input to ask, and the keys read as not held.
        ClientContext.Current.Runtime = null;
        Assert.False(ControlKeys.IsAlt);
    }

    [Fact]
    public void File_browser_shows_a_file_selected_opens_a_folder_and_never_quotes()
    {
        var starter = new RecordingStarter();
        Context.ProcessStarter = starter;
        var started = starter.Started;
        string folder = Path.Combine(Root, "captures with space");
        Directory.CreateDirectory(folder);
        // The space and the quotes would show any quoting added to the path; each path must arrive
        // as one unchanged argument.
        string file = Path.Combine(folder, "clip \"1\".png");
        File.WriteAllBytes(file, [1]);

        OpenInFileBrowser.OpenInMac(file);
        OpenInFileBrowser.OpenInMac(folder);
        OpenInFileBrowser.OpenInWin(file);
        Assert.Equal(3, started.Count);
        Assert.Equal("open", started[0].FileName);
        Assert.Equal(new[] { "-R", file }, started[0].ArgumentList.ToArray());
        Assert.Equal(new[] { folder }, started[1].ArgumentList.ToArray());
        // This call starts xdg-open with the containing folder and does not select the file.
        Assert.Equal("xdg-open", started[2].FileName);
        Assert.Equal(new[] { folder }, started[2].ArgumentList.ToArray());
        Assert.All(started, s => Assert.False(s.UseShellExecute));
    }

    private sealed class RecordingStarter : Services.IProcessStarter
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public bool Start(ProcessStartInfo info)
        {
            // Only records the request; returning true tells the caller that the start succeeded.
            Started.Add(info);
            return true;
        }
    }
}

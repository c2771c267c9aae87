/*
 * Tests the HUD's experience bar, experience orbs, maintenance banner and key labels. The number
 * rules are checked through static methods on plain values. The other tests build a component on a
 * live UiRuntime through Make, hand it data and read back the images and labels it drives. Label
 * texts are filled from the lines in _strings, so the expected texts must change together with
 * them.
 */
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Tests.Hud.Progress;

public sealed class ProgressTests : IDisposable
{
    private readonly UiRuntime _t = new();
    /// <summary>
    /// The {honor} place receives the plus sign, the sprite tag and the count together, while # in
    /// the maintenance line receives the remaining time.
    /// </summary>
    private readonly HudStrings _strings = new(
        "menu.levelhonor=Level {level} {honor}",
        "menu.maintenanceuntil=Maintenance in #",
        "menu.maintenancenow=Maintenance now");

    public void Dispose()
    {
        _strings.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// The object gets its UiRect before the behavior is added. The factory's object initializer
    /// runs before Add, so the references a test sets are in place when the component is attached.
    /// </summary>
    private T Make<T>(string name, Func<T> create) where T : Behavior
    {
        var obj = _t.Runtime.Scene.CreateObject(name);
        obj.Add<UiRect>();
        return obj.Add(create());
    }

    private Image MakeImage(string name) => Make(name, static () => new Image());

    private Label MakeLabel(string name) => Make(name, static () => new Label());

    /// <summary>
    /// Below the top level the bar is experience over the level's need: 300 at level 5 gives
    /// 0.4167, which fits a need of 720. The orb shows 0.875 of that, 0.3646, so a level overfilled
    /// with 100,000 stops at 1 for the bar and 0.875 for the orb. At level 20 the bar shows honour
    /// within the current thousand, 345 of 12,345, and the orb is full.
    /// </summary>
    [Theory]
    [InlineData(5, 300UL, 0UL, 0.4167f, 0.3646f)]
    [InlineData(20, 0UL, 12_345UL, 0.345f, 1f)]
    [InlineData(0, 0UL, 0UL, 0f, 0f)]
    [InlineData(3, 100_000UL, 0UL, 1f, 0.875f)]
    public void Bar_and_orb_follow_level_or_honour(int level, ulong experience, ulong honor, float bar, float orb)
    {
        Assert.Equal(bar, ExperienceContainer.GetProgress(level, experience, honor), 4);
        Assert.Equal(orb, ExperienceOrbs.GetFill(level, experience), 4);
    }

    [Fact]
    public void Container_colours_the_bar_and_rebuilds_the_label_only_on_change()
    {
        var fill = MakeImage("fill");
        var label = MakeLabel("level");
        var bar = Make("bar", () => new ExperienceContainer { Fill = fill, LevelLabel = label });
        BlessingsData blessings = default;

        // SetExperience returns whether anything changed, and the bar's fill is the X scale of the
        // image's object.
        Assert.True(bar.SetExperience(5, 300, 0, blessings));
        Assert.Equal(0.4167f, fill.Object.LocalScale.X, 4);
        Assert.Equal(bar.LevelingColor, fill.Color);
        Assert.Equal("Level 5 +<sprite name=\"honor\">0", label.Text);

        // At level 20 the bar switches to honour and its colour; the label counts whole thousands,
        // so 12,345 reads 12.
        Assert.True(bar.SetExperience(20, 0, 12_345, blessings));
        Assert.Equal(0.345f, fill.Object.LocalScale.X, 4);
        Assert.Equal(bar.HonorColor, fill.Color);
        Assert.Equal("Level 20 +<sprite name=\"honor\">12", label.Text);

        // A text the component would not write itself shows whether the label was rewritten: it
        // survives as long as the label is left alone.
        label.Text = "stale";
        Assert.False(bar.SetExperience(20, 0, 12_345, blessings));
        Assert.Equal("stale", label.Text);
        // A language change must rebuild the text even though level and honour are the same as
        // before.
        bar.LanguageChanged();
        Assert.Equal("Level 20 +<sprite name=\"honor\">12", label.Text);

        Assert.True(bar.SetExperience(20, 0, 12_345_678_000, blessings));
        Assert.Equal("Level 20 +<sprite name=\"honor\">12,345,678", label.Text);

        // Experience within a level, or honour within a whole one, moves the bar and leaves the label's text alone.
        label.Text = "stale";
        // Honour grows by 999, which moves the bar but leaves the whole thousands at 12,345,678.
        Assert.True(bar.SetExperience(20, 0, 12_345_678_999, blessings));
        Assert.Equal("stale", label.Text);
        Assert.True(bar.SetExperience(5, 300, 0, blessings));
        Assert.Equal("Level 5 +<sprite name=\"honor\">0", label.Text);
        label.Text = "stale";
        // 400 of 720 gives 0.5556; level and honour stay the same, so the marker text must
        // survive.
        Assert.True(bar.SetExperience(5, 400, 0, blessings));
        Assert.Equal(0.5556f, fill.Object.LocalScale.X, 4);
        Assert.Equal("stale", label.Text);
        Assert.True(bar.SetExperience(6, 0, 0, blessings));
        Assert.Equal("Level 6 +<sprite name=\"honor\">0", label.Text);
    }

    /// <summary>
    /// The first two updates and their frames run before the count starts, so one-time work on a
    /// first rewrite is not measured. The measured step changes both the level and the honour
    /// count, which forces a real rewrite, and includes the frame that follows it.
    /// </summary>
    [Fact]
    public void A_level_gained_in_play_rewrites_the_level_label_without_allocating()
    {
        var label = MakeLabel("level");
        var bar = Make("bar", () => new ExperienceContainer { Fill = MakeImage("fill"), LevelLabel = label });
        BlessingsData blessings = default;
        bar.SetExperience(5, 300, 0, blessings);
        _t.Frame();
        bar.SetExperience(6, 0, 0, blessings);
        _t.Frame();

        // The counter covers the current thread only, so the update and the frame have to run on
        // the test's own thread to be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bar.SetExperience(7, 0, 2_000_000, blessings);
        _t.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Level 7 +<sprite name=\"honor\">2,000", label.Text);
        // Before, the line was built by replacing its placeholders, a string or two for each.
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Below the top level the partial orb fills by experience and the marker is active. At level
    /// 20 the orb is full and the marker's object is switched off.
    /// </summary>
    [Fact]
    public void Orbs_show_the_marker_below_the_top_level_and_count_level_and_honour()
    {
        var partial = MakeImage("partial");
        partial.Rect.SizeDelta = new System.Numerics.Vector2(10, 40);
        var marker = Make("marker", static () => new UiRect());
        var orbCount = MakeLabel("orbs");
        var honorCount = MakeLabel("honour");
        var orbs = Make("orbs", () => new ExperienceOrbs
        {
            PartialFill = partial,
            PartialAnimation = marker,
            OrbCount = orbCount,
            HonorCount = honorCount,
        });
        _t.Frame();

        orbs.SetExperience(5, 300, 0);
        Assert.Equal(0.3646f, partial.FillAmount, 4);
        Assert.True(marker.Object.ActiveSelf);
        Assert.Equal("5", orbCount.Text);
        Assert.Equal("0", honorCount.Text);

        orbs.SetExperience(20, 0, 12_345);
        Assert.Equal(1f, partial.FillAmount);
        Assert.False(marker.Object.ActiveSelf);
        Assert.Equal("20", orbCount.Text);
        Assert.Equal("12", honorCount.Text);
    }

    /// <summary>
    /// 93,780 seconds are 86,400 + 7,200 + 180, thus 1d 2h 3m. Nine seconds more change nothing, as
    /// seconds are left out at that length, while 45 alone shows them. Zero and negative times both
    /// give the text for maintenance under way.
    /// </summary>
    [Theory]
    [InlineData(93_780, "Maintenance in 1d 2h 3m")]
    [InlineData(93_789, "Maintenance in 1d 2h 3m")]
    [InlineData(45, "Maintenance in 45s")]
    [InlineData(0, "Maintenance now")]
    [InlineData(-30, "Maintenance now")]
    public void Maintenance_text_counts_down_then_says_it_is_under_way(int seconds, string text) =>
        Assert.Equal(text, MaintenanceBanner.GetText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Banner_shows_from_a_planned_record_until_a_negative_one_or_clear()
    {
        var image = MakeImage("banner");
        var label = MakeLabel("text");
        var now = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // The clock is a lambda over the local variable, so assigning now later moves the banner's
        // time without waiting.
        var banner = Make("maintenance", () => new MaintenanceBanner { Banner = image, Label = label, UtcNow = () => now });

        banner.HandleData(new MaintenanceData(now.ToUnixTimeSeconds() + 45));
        Assert.True(image.Object.ActiveSelf);
        Assert.Equal("Maintenance in 45s", label.Text);
        Assert.Equal(banner.BannerColorWarning, image.Color);

        // 75 seconds later the planned start, 45 seconds ahead at first, lies 30 seconds in the
        // past; the next frame has to notice that without new data.
        now = now.AddSeconds(75);
        _t.Frame();
        Assert.Equal("Maintenance now", label.Text);
        Assert.Equal(banner.BannerColorNow, image.Color);
        Assert.Equal(banner.LabelColorNow, label.Color);

        // A negative time withdraws the plan: the banner hides at once and the remaining time
        // reads zero, not a negative span.
        banner.HandleData(new MaintenanceData(-1));
        Assert.False(image.Object.ActiveSelf);
        Assert.Equal(TimeSpan.Zero, banner.RemainingTime);

        // An hour exactly reads 1h, with no zero minutes after it.
        banner.HandleData(new MaintenanceData(now.ToUnixTimeSeconds() + 3600));
        Assert.True(image.Object.ActiveSelf);
        Assert.Equal("Maintenance in 1h", label.Text);
        banner.Clear();
        // The frame after Clear proves that the banner's own update does not bring it back while
        // the plan would still lie ahead.
        _t.Frame();
        Assert.False(image.Object.ActiveSelf);
    }

    [Fact]
    public void Key_labels_follow_the_presets_at_once()
    {
        Label[] equip = [MakeLabel("e1"), MakeLabel("e2"), MakeLabel("e3")];
        Label[] consumable = [MakeLabel("c1")];
        var labels = Make("keys", () => new KeybindLabelController { EquipKeybindLabels = equip, ConsumableKeybindLabels = consumable });
        // Bind comes before the preset changes, since the labels are expected to follow them with
        // no frame in between.
        labels.Bind();

        KeyBindingPresets.SetDefaultMouse();
        Assert.Equal(["Q", "W", "E"], equip.Select(static l => l.Text));
        Assert.Equal("1", consumable[0].Text);

        KeyBindingPresets.SetDefaultWasd();
        Assert.Equal(["Space", "Q", "E"], equip.Select(static l => l.Text));

        // Once destroyed, the controller must no longer react: the mouse preset would turn the
        // first label back to Q, yet Space stays.
        labels.Object.DestroyNow();
        KeyBindingPresets.SetDefaultMouse();
        Assert.Equal(["Space", "Q", "E"], equip.Select(static l => l.Text));
        // Presets are set through static calls, so the test ends on the WASD one instead of
        // leaving the mouse preset behind.
        KeyBindingPresets.SetDefaultWasd();
    }
}

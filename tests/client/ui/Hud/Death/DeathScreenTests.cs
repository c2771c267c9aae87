/*
 * Plays the death screen through in a UI runtime in steps of simulated time and checks its
 * entries, its timings and the calls it makes to leave the game. The constructor builds the
 * blessing strand and then the screen around recording fakes for flow, notes and capture. Show
 * starts the sequence and resets the clock, and RunTo then moves to absolute times after it, so
 * the times within a test must rise. The note menu is tested on the same screen without showing a
 * death.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Hud.Death;

public sealed class DeathScreenTests : IDisposable
{
    private const double Step = 0.01;

    /// <summary>
    /// Short texts replace the real ones. The level text starts with a right-to-left mark that the
    /// screen must drop, as the tests expect plain "Level 12".
    /// </summary>
    private readonly HudStrings _strings = new(
        "menu.deathtitle=Dead", "menu.deathtitlecont=Fallen", "menu.level=\u200FLevel {level}", "tooltip.killedby=Killed by",
        "tooltip.timeplayed=Time played", "menu.essense=Essence", "menu.timecode.day=d", "menu.timecode.hour=h", "menu.timecode.minute=m",
        "menu.deathflavor1=n1", "menu.deathflavor2=n2", "menu.deathflavor3=n3", "menu.deathflavor4=n4", "menu.deathflavor5=n5",
        "menu.connecting=Connecting");

    private readonly UiRuntime _t = new();
    private readonly Flow _flow = new();
    private readonly NoteWorld _notes = new();
    private readonly Capture _capture = new();
    private readonly BlessingStrand _strand;
    private readonly Texture _sheet;
    private readonly DeathScreen _screen;
    private double _elapsed;

    public DeathScreenTests()
    {
        // Tweens are attached to the runtime before anything that animates is built on it.
        Animate.Attach(_t.Runtime);
        _sheet = _t.Runtime.Graphics.CreateTexture(32, 32, TextureFormat.Rgba32);
        _strand = BlessingStrandBuilder.Build(_t.Canvas, new Sprites(_sheet), position: new Vector2(10, 10));
        _screen = DeathScreenBuilder.Build(_t.Canvas, new DeathScreenSeams(_flow, _notes, _strand, _capture, ScrollSub: new Rgba(1, 2, 3)));
        _t.Frame();
    }

    public void Dispose()
    {
        _t.Dispose();
        _strings.Dispose();
    }

    /// <summary>
    /// Two items are given for the five slots on show, so the filling with empty slots is tested
    /// too.
    /// </summary>
    private DeathInfo Info() => new("Knight", new Sprite(_sheet, new RectF(0, 0, 12, 14), Vector2.Zero),
        [new ItemValue(5, 1), new ItemValue(6, 1)], new BlessingsData(3, [40960, 40961], [1, 2]), new Sprite(_sheet, new RectF(0, 0, 9, 7), Vector2.Zero));

    /// <summary>
    /// The killer's name contains a markup tag, so a screen that failed to escape it would be
    /// noticed.
    /// </summary>
    private static DeathData Death(DeathType type, ulong honor = 0, int earned = 0, long seconds = 0) =>
        new(77, "<b>Rat", 0, 12, type, seconds, honor, earned);

    private void Show(in DeathData death)
    {
        // A lambda cannot capture an in parameter, so the data is copied first.
        DeathData copy = death;
        EngineThread.Run(_t.Runtime, () => _screen.Show(copy, Info()));
        _elapsed = 0;
    }

    /// <summary>Steps the engine until the given time after the screen was shown.</summary>
    private void RunTo(double seconds)
    {
        // The half step of tolerance keeps rounding in the summed time from adding or dropping a
        // frame. A time already passed runs no frames.
        while (_elapsed < seconds - (Step / 2))
        {
            _t.Frame(Step);
            _elapsed += Step;
        }
    }

    /// <summary>
    /// Entries without a label, such as the portrait or a separator, are identified by their object
    /// name.
    /// </summary>
    private string[] Texts() => _screen.Entries.Select(static e => e.Object.Get<Label>()?.Text ?? e.Object.Name).ToArray();

    [Theory]
    [InlineData(DeathType.Continuable)]
    [InlineData(DeathType.LoseItems)]
    public void A_death_that_goes_on_shows_its_facts_and_continues_the_lineage(DeathType type)
    {
        _flow.CanContinue = true;
        Show(Death(type, honor: 500, earned: 40));

        string[] texts = Texts();
        Assert.Equal(["Fallen", "Level 12", "Knight", "portrait", "items", "separator", "Killed by", RichText.Escape("<b>Rat"), "killer"], texts[..9]);
        // The flavour text may be any of the five, so the test accepts each of them.
        Assert.Contains(texts[9], new[] { "n1", "n2", "n3", "n4", "n5" });
        Assert.Equal(10, texts.Length);
        Assert.Equal(new Rgba(1, 2, 3), _screen.Entries[1].Object.Get<Label>()!.Color);
        Assert.Equal(1.5f, _screen.Entries[3].Object.LocalScale.Y);
        // The size stays unscaled at 12 by 14; the scale of 1.5 makes the portrait 21 high, which
        // the layout check below has to count in.
        Assert.Equal(new Vector2(12, 14), _screen.Entries[3].SizeDelta);
        var slots = _screen.Entries[4].Object.GetAllInChildrenList<Slot>();
        // Items fill the slots from the front and the rest hold type 0.
        Assert.Equal([5, 6, 0, 0, 0], slots.Select(static s => (int)s.GetItemValue().Type));

        // Each entry sits under the one before it, the first at the top with no spacing.
        Assert.Equal(0, _screen.Entries[0].AnchoredPosition.Y);
        float firstHeight = _screen.Entries[0].SizeDelta.Y;
        Assert.Equal(-(firstHeight + 6), _screen.Entries[1].AnchoredPosition.Y, 3);
        float portraitTop = -_screen.Entries[3].AnchoredPosition.Y;
        // The entry after the portrait starts 14 * 1.5 + 4 = 25 below the portrait's top.
        Assert.Equal(portraitTop + (14 * 1.5f) + 4, -_screen.Entries[4].AnchoredPosition.Y, 3);

        // The honour earned by this death, 40, is booked, not the total of 500.
        Assert.Equal([40], _flow.Honor);
        Assert.Equal([type], _flow.DeathTypes);
        Assert.Equal(1, _strand.BlessingsInUse);

        RunTo(5.1);
        Assert.False(_screen.ContinueButton!.ActiveSelf);
        RunTo(5.35);
        Assert.True(_screen.ContinueButton.ActiveSelf);
        Assert.False(_screen.NewCharacterButton!.ActiveSelf);
        RunTo(6.2);
        UiRect note = _screen.Entries[^1];
        // The scrolled content ends at the bottom of the last entry plus both insets and a margin
        // of 8.
        Assert.Equal(-note.AnchoredPosition.Y + note.SizeDelta.Y + (2 * DeathScreenBuilder.ContentInset) + 8, _screen.Scroll!.Rect.SizeDelta.Y, 3);
        Assert.Null(_screen.AnimationTask);

        EngineThread.Run(_t.Runtime, _screen.Continue);
        // A second press while the first is still waiting disconnects again but must not start a
        // second game.
        EngineThread.Run(_t.Runtime, _screen.Continue);
        Assert.Equal(2, _flow.Disconnects);
        RunTo(8.0);
        // Continue was pressed at 6.2 s, so the game has not started 1.8 s later but has by 9.0 s.
        Assert.Equal(0, _flow.Plays);
        RunTo(8.4);
        RunTo(9.0);
        Assert.Equal(1, _flow.Plays);
        Assert.Equal(0, _flow.NewCharacters);
        Assert.Equal(0, _flow.Menus);
    }

    /// <summary>
    /// The second case has nothing to count, so start and end values are the same and the wait is
    /// at its shortest.
    /// </summary>
    [Theory]
    [InlineData(1_000_000UL, 12_345, "1,000,000", "12,345")]
    [InlineData(0UL, 0, "0", "0")]
    public void A_thread_end_counts_up_its_time_and_honour_before_Continue(ulong honor, int earned, string essence, string honour)
    {
        // Two days in seconds, shown as "2d 0m" at the end because the zero hours are left out.
        Show(Death(DeathType.ThreadEnd, honor, earned, seconds: 2 * 86_400));
        string[] texts = Texts();
        Assert.Equal("Dead", texts[0]);
        Assert.Equal(["separator", "Time played", "0d 0m", "Essence", "0", DeathScreen.HonorSprite + "0"], texts[9..15]);
        Label time = _screen.Entries[11].Object.Get<Label>()!;
        Label essenceLabel = _screen.Entries[13].Object.Get<Label>()!;
        Label honorLabel = _screen.Entries[14].Object.Get<Label>()!;
        Assert.Equal(Rgba.White, honorLabel.Color);

        // The count-up lasts longer for more honour: 1,000,000 to the power 0.1 is about 3.98, so
        // d is about 4.68 and Continue shows near 12.4 s. With no honour d is 0.7 and it shows at
        // 8.4 s.
        float d = MathF.Pow(honor, 0.1f) + 0.7f;
        double shownAt = 7.7 + d;
        RunTo(6.2);
        Assert.Equal("0d 0m", time.Text);
        RunTo(7.3);
        Assert.Equal("2d 0m", time.Text);
        RunTo(shownAt - 0.25);
        Assert.False(_screen.ContinueButton!.ActiveSelf);
        // With no honour the label already reads its final "0", so being midway could not be told
        // from being done.
        if (honor > 0)
        {
            // Midway through the count-up: on its way, not at its end.
            Assert.NotEqual(essence, essenceLabel.Text);
        }
        RunTo(shownAt + 0.2);
        Assert.True(_screen.ContinueButton.ActiveSelf);
        Assert.Equal(essence, essenceLabel.Text);
        Assert.Equal(DeathScreen.HonorSprite + honour, honorLabel.Text);

        EngineThread.Run(_t.Runtime, _screen.Continue);
        // An ended thread goes to character creation and the menu at once, with no new game
        // started.
        Assert.Equal((1, 1, 1, 0), (_flow.Disconnects, _flow.NewCharacters, _flow.Menus, _flow.Plays));
        Assert.DoesNotContain(_t.Log.Entries, static e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_gradient_strand_and_capture_follow_their_timings()
    {
        _screen.CaptureEnabled = true;
        // Read before Show, which sets the alpha to 0 and fades it back to this value.
        float gradientAlpha = _screen.DeathGradient!.Color.A;
        // World positions depend on the layout, so it is brought up to date before the start point
        // is read.
        _t.Runtime.Ui.LayoutAll();
        Vector3 start = _strand.Object.WorldPosition;
        Show(Death(DeathType.Continuable));
        Assert.Equal(0, _screen.DeathGradient.Color.A);
        Assert.True(_screen.CapturePreview!.ActiveSelf);
        Assert.Equal(1, _capture.Replays);

        RunTo(0.45);
        Assert.Equal(0, _capture.Stops);
        RunTo(0.55);
        Assert.Equal(1, _capture.Stops);
        RunTo(0.95);
        // The strand has neither moved nor grown shortly before the first second is over.
        Assert.Equal(start, _strand.Object.WorldPosition);
        Assert.Equal(1f, _strand.Object.LocalScale.X);
        RunTo(3.05);
        Assert.Equal(1.3f, _strand.Object.LocalScale.X, 3);
        // The target's position is read only after a new layout pass, since the screen has changed
        // since the first one.
        _t.Runtime.Ui.LayoutAll();
        Vector3 target = _screen.BlessingStrandMoveTo!.WorldPosition;
        Assert.NotEqual(start, target);
        Assert.Equal(target.X, _strand.Object.WorldPosition.X, 2);
        Assert.Equal(target.Y, _strand.Object.WorldPosition.Y, 2);
        Assert.Equal(gradientAlpha, _screen.DeathGradient.Color.A, 1);
        RunTo(7.1);
        Assert.Equal(2, _capture.Stops);
        // Continue shows at 5.2 s and fades in from 2 s later over 2 s.
        Image button = _screen.ContinueButton!.Get<Image>()!;
        Assert.True(_screen.ContinueButton.ActiveSelf);
        Assert.Equal(0, button.Color.A);
        // The fade runs from about 7.2 s to 9.2 s, so it is a little over half done here.
        RunTo(8.3);
        Assert.True(button.Color.A is > 0 and < 255);
        RunTo(9.4);
        Assert.Equal(255, button.Color.A);
    }

    /// <summary>
    /// With capture off the replay is not even requested; with capture on but nothing recorded it
    /// is requested once and refused.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void Without_capture_or_without_a_recorded_frame_the_replay_stays_hidden(bool enabled, bool recorded, int replays)
    {
        _screen.CaptureEnabled = enabled;
        _capture.Recorded = recorded;
        Show(Death(DeathType.Continuable));
        RunTo(3);
        Assert.False(_screen.CapturePreview!.ActiveSelf);
        Assert.Equal(replays, _capture.Replays);
        // Nothing in it is fading in (it would be half way now).
        Assert.Equal(255, _screen.CapturePreview.Get<RawImage>()!.Color.A);
    }

    [Fact]
    public void Destroying_the_screen_stops_the_scroll_without_a_log_and_a_fault_is_logged()
    {
        Show(Death(DeathType.Continuable));
        RunTo(1.0);
        // The task is taken before the screen is destroyed, so its cancelled state can be checked
        // afterwards.
        Task scroll = _screen.AnimationTask!;
        _screen.Object.Destroy();
        // Runs past 5.2 s, when a scroll still alive would have shown the Continue button.
        RunTo(7.0);
        Assert.True(scroll.IsCanceled);
        Assert.False(_screen.ContinueButton!.ActiveSelf);
        Assert.DoesNotContain(_t.Log.Entries, static e => e.Level == LogLevel.Error);

        using var other = new UiRuntime();
        // AddHonor will throw, which makes the scroll fail on its own instead of being cancelled.
        var flow = new Flow { FailHonor = true };
        var screen = DeathScreenBuilder.Build(other.Canvas, new DeathScreenSeams(flow, _notes));
        EngineThread.Run(other.Runtime, () => screen.Show(Death(DeathType.Continuable), Info()));
        other.Frames(2);
        Assert.Contains(other.Log.Entries, static e => e.Level == LogLevel.Error && e.Message.Contains("death scroll", StringComparison.Ordinal));
        // The fault is logged and the player still sees the screen.
        Assert.True(screen.IsShown);
    }

    [Fact]
    public void New_character_and_menu_leave_the_game()
    {
        // Called without a death on show; leaving does not depend on the scroll.
        _screen.NewCharacter();
        Assert.Equal((1, 1, 1), (_flow.Disconnects, _flow.NewCharacters, _flow.Menus));
        // The menu count rises to 2 because NewCharacter has already gone to the menu once.
        _screen.Menu();
        Assert.Equal(2, _flow.Menus);
    }

    [Fact]
    public void The_note_slides_in_before_it_opens_and_sends_only_a_real_note_while_dead()
    {
        DeathNoteMenu menu = _screen.DeathNoteMenu!;
        InputField input = menu.MessageInput!;
        EngineThread.Run(_t.Runtime, menu.Show);
        Assert.Equal(DeathNoteMenu.HiddenPosition, menu.OwnRect.AnchoredPosition);
        Assert.False(input.Interactable);
        RunTo(3.0);
        // A second Show during the wait must not restart it, or the note would open around 12 s
        // instead of 9 s.
        EngineThread.Run(_t.Runtime, menu.Show);
        Assert.Equal(DeathNoteMenu.HiddenPosition, menu.OwnRect.AnchoredPosition);
        RunTo(8.9);
        Assert.False(input.Interactable);
        RunTo(9.2);
        Assert.True(input.Interactable);
        Assert.Equal(DeathNoteMenu.ShownPosition, menu.OwnRect.AnchoredPosition);

        input.Text = "   ";
        // A blank note is refused while dead, and the next one is refused because the character is
        // alive; both leave the menu open.
        menu.Send();
        _notes.Dead = false;
        input.Text = "bye";
        menu.Send();
        Assert.Empty(_notes.Sent);
        Assert.True(menu.IsOpen);

        _notes.Dead = true;
        input.Text = "a farewell longer than sixteen";
        menu.Send();
        // The message is cut to its first 16 characters, spaces included, and a sent note closes
        // the menu.
        Assert.Equal("a farewell longe", Assert.Single(_notes.Sent).Message.GetString());
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Counts the ways out of the game and records the honour and death types passed in.
    /// </summary>
    private sealed class Flow : IDeathFlow
    {
        public List<int> Honor { get; } = [];

        public List<DeathType> DeathTypes { get; } = [];

        public bool CanContinue { get; set; }

        public bool FailHonor { get; set; }

        public int Disconnects { get; private set; }

        public int Plays { get; private set; }

        public int NewCharacters { get; private set; }

        public int Menus { get; private set; }

        public bool CanContinueThread => CanContinue;

        public void AddHonor(int amount)
        {
            // Throws before recording, so a failed call leaves no honour behind.
            if (FailHonor)
            {
                throw new InvalidOperationException("no account");
            }
            Honor.Add(amount);
        }

        public void SetSelectedDeathType(DeathType type) => DeathTypes.Add(type);

        public void Disconnect() => Disconnects++;

        public Task PlayAsync()
        {
            Plays++;
            // The task is already complete, so the caller never waits on the game itself.
            return Task.CompletedTask;
        }

        public void CreateNewCharacter() => NewCharacters++;

        public void GotoMenu() => Menus++;
    }

    /// <summary>
    /// The character is dead by default, which the menu requires before it sends a note.
    /// </summary>
    private sealed class NoteWorld : IDeathNoteWorld
    {
        public bool Dead { get; set; } = true;

        public List<DeathNoteData> Sent { get; } = [];

        public bool ControlledIsDead => Dead;

        public void Push(in DeathNoteData note) => Sent.Add(note);
    }

    private sealed class Capture : IDeathCapture
    {
        public int Replays { get; private set; }

        public int Stops { get; private set; }

        public bool Recorded { get; set; } = true;

        public bool ShowReplay()
        {
            // Counted even when nothing was recorded, so a refused replay can be told from one
            // never requested.
            Replays++;
            return Recorded;
        }

        public void Stop() => Stops++;
    }

    private sealed class Sprites(Texture sheet) : IBlessingSprites
    {
        private readonly Sprite _piece = new(sheet, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f));

        public BlessingTheme GetTheme(ushort type) => new(type, _piece, _piece, _piece, _piece, _piece, _piece);

        /// <summary>
        /// Type 0 has no icon, so the strand must cope with null there.
        /// </summary>
        public Sprite? GetIconSprite(ushort type, int count, int index) => type == 0 ? null : _piece;
    }
}

internal static class SceneObjectLists
{
    public static List<T> GetAllInChildrenList<T>(this Quarn.Engine.Scenes.SceneObject obj) where T : class
    {
        var list = new List<T>();
        // Inactive children are included, so the list does not depend on what is currently shown.
        obj.GetAllInChildren(list, includeInactive: true);
        return list;
    }
}

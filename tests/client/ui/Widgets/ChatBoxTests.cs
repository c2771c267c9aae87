/*
 * Drives the chat box through its public calls and a hand-moved clock, and reads back the lines it
 * shows. MakeBox lays out a page of known size and hands the box a template that builds one line
 * view per call, fed by the shared _sources. Add and Arrive put messages in, Shown reads the
 * visible texts with the newest first, and paging, fading, eviction and reporting are checked
 * against those. Text composition, the fade and the report command are tested directly as static
 * functions. The last tests measure allocated bytes once the code is warm.
 */
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Chat;
using Quarn.Engine;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class ChatBoxTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly ChatContainer _box;
    private readonly List<(string Name, long Id, bool ById)> _reports = [];
    /// <summary>
    /// The box's clock in seconds. Frames do not move it, so a test that wants lines to age must
    /// add to it and then run a frame.
    /// </summary>
    private float _now = 100;
    /// <summary>
    /// Messages numbered 42 count as the player's own and get no report button.
    /// </summary>
    private readonly long? _account = 42;

    public ChatBoxTests()
    {
        // Set before MakeBox, because the line template reads this field whenever the box asks for
        // a line.
        _sources = new ChatLineSources
        {
            AccountId = () => _account,
            OwnEntityId = () => 5,
            Portrait = _ => null,
            Colors = () => null,
            Report = (name, id, byId) =>
            {
                _reports.Add((name, id, byId));
                return Task.CompletedTask;
            },
        };
        _box = MakeBox("chat");
    }

    private readonly ChatLineSources _sources;

    /// <summary>A box on the canvas, its page 100 units high; the fixed-metric font at size 10 makes each line 10 high, 12 with the padding.</summary>
    private ChatContainer MakeBox(string name)
    {
        // Filled in by the Do callback while the canvas child is built, so it is set before the
        // box is added to the same object. The template below captures it as the parent of each
        // line.
        UiRect lines = null!;
        _t.Canvas.Child(name, c => c.Center(300, 100).Do(o => lines = o.Get<UiRect>()!));
        var box = lines.Object.Add(new ChatContainer
        {
            ChatLineParent = lines,
            Now = () => _now,
            ChatLineTemplate = () =>
            {
                ChatLineView line = null!;
                new UiBuilder(lines.Object, _t.Style).Child("line", l =>
                {
                    Label text = null!;
                    Image report = null!;
                    l.Child("text", t => t.Stretch().Label("", 10).Get(out text))
                        .Child("report", r => r.Anchors(Vector2.Zero, Vector2.Zero).Size(6, 6).Image(null).Get(out report));
                    line = l.Object.Add(new ChatLineView { Label = text, ReportButton = report, Sources = _sources });
                });
                return line;
            },
        });
        // Forced so that the page has its size of 300 by 100 before the first message has to be
        // placed on it.
        _t.Canvas.Object.Get<Canvas>()!.Layout(force: true);
        return box;
    }

    public void Dispose() => _t.Dispose();

    private static ChatMessage Info(string text) => new(ChatType.Information, text, BadgeType.None, null, null, null, RankType.Guest);

    private string[] Shown() => Shown(_box);

    private static string[] Shown(ChatContainer box)
    {
        // Index 0 is the bottom line, the newest of the page, and the last entry is the oldest one
        // visible.
        var texts = new string[box.ActiveCount];
        for (int k = 0; k < texts.Length; k++)
        {
            texts[k] = box.ActiveLine(k).Label!.Text;
        }
        return texts;
    }

    private void Add(int from, int to)
    {
        for (int i = from; i <= to; i++)
        {
            _box.AddChat(Info("m" + i));
        }
    }

    [Fact]
    public void The_page_grows_up_from_the_bottom_newest_first_and_stops_at_the_line_that_crosses_the_top()
    {
        Add(1, 20);
        // 12 units a line: the ninth starts at 96 and crosses the top, so it is the last shown.
        Assert.Equal(["m20", "m19", "m18", "m17", "m16", "m15", "m14", "m13", "m12"], Shown());
        // Lines stand 12 apart from the bottom edge, at 0, 12 and so on up to 96, while Height is
        // the text's 10 without the padding.
        for (int k = 0; k < _box.ActiveCount; k++)
        {
            var rect = _box.ActiveLine(k).Object.Get<UiRect>()!;
            Assert.Equal(k * 12f, rect.AnchoredPosition.Y, 3);
            Assert.Equal(10, _box.ActiveLine(k).Height, 3);
        }
    }

    /// <summary>
    /// Age in seconds and expected alpha. The alpha is the time left divided by the half second of
    /// fading: at 17.75 that is 0.25 / 0.5 = 0.5. At 17.5 the line is still whole and at 18 it is
    /// gone.
    /// </summary>
    public static TheoryData<float, float> Ages => new() { { 0, 1 }, { 17.5f, 1 }, { 17.75f, 0.5f }, { 18, 0 } };

    [Theory]
    [MemberData(nameof(Ages))]
    public void A_line_fades_over_the_last_half_second_of_its_eighteen(float age, float alpha) =>
        Assert.Equal(alpha, ChatContainer.Fade(100, 100 + age), 3);

    [Fact]
    public void A_line_eighteen_seconds_old_is_hidden_in_the_live_view_and_shows_again_at_full_alpha_when_paged_to()
    {
        // The first three messages arrive at 100 and m4 at 110. At 118 the three are exactly 18
        // seconds old and hidden, while m4 is 8 seconds old and stays.
        Add(1, 3);
        _now += 10;
        Add(4, 4);
        _now += 8;
        _t.Frame();
        Assert.Equal(["m4"], Shown());
        Assert.False(_box.ActiveLine(0).Object.ActiveSelf == false);

        _box.PageUp();
        // ViewIndex is the history index, counted from the oldest at 0, of the page's bottom
        // message. Only m4 at index 3 was visible, so the page above starts at index 2, which is
        // m3.
        Assert.Equal(2, _box.ViewIndex);
        Assert.Equal(["m3", "m2", "m1"], Shown());
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(1, _box.ActiveLine(k).Alpha));
        Assert.Equal(255, _box.ActiveLine(0).Label!.Color.A);

        // Back to the live view: every shown message gets a fresh lifetime.
        _box.PageDown();
        Assert.Null(_box.ViewIndex);
        Assert.Equal(["m4", "m3", "m2", "m1"], Shown());
        // The new lifetimes start at 118. At 135 the lines are 17 seconds old and not yet fading,
        // though m4 arrived 25 seconds ago; at 136.1 they are past 18 and all four are gone.
        _now += 17;
        _t.Frame();
        Assert.Equal(4, _box.ActiveCount);
        _now += 1.1f;
        _t.Frame();
        Assert.Equal(0, _box.ActiveCount);
    }

    [Fact]
    public void Paging_back_and_forth_walks_through_the_history_and_a_message_arriving_while_paging_does_not_move_the_page()
    {
        // The live view shows nine lines, m30 to m22, which are indices 29 to 21. Paging up
        // therefore starts at index 20, which is m21, and the next page at m12.
        Add(1, 30);
        _box.PageUp();
        Assert.Equal(20, _box.ViewIndex);
        Assert.Equal("m21", Shown()[0]);
        _box.PageUp();
        Assert.Equal("m12", Shown()[0]);
        string[] page = Shown();

        // The page is held by its place in the history, so a new message at the end must leave it
        // alone even after a frame has laid it out again.
        _box.AddChat(Info("new"));
        _t.Frame();
        Assert.Equal(page, Shown());

        _box.PageDown();
        _t.Frame();
        // The next page starts right after the one before: no message is skipped.
        Assert.Equal("m21", Shown()[0]);
        Assert.Equal("m13", Shown()[^1]);
        _box.PageDown();
        _box.PageDown();
        Assert.Null(_box.ViewIndex);
        Assert.Equal("new", Shown()[0]);
        // Down in the live view does nothing; up from the oldest page does nothing.
        _box.PageDown();
        Assert.Null(_box.ViewIndex);
        // The history holds 31 messages and a page shows nine, so ten steps are more than enough
        // to reach the oldest page; the surplus ones must stop there.
        for (int i = 0; i < 10; i++)
        {
            _box.PageUp();
        }
        Assert.Equal("m1", Shown()[^1]);
        int? oldest = _box.ViewIndex;
        _box.PageUp();
        Assert.Equal(oldest, _box.ViewIndex);
    }

    [Fact]
    public void The_history_is_bounded_and_the_page_keeps_its_messages_when_the_oldest_go()
    {
        Add(1, ChatContainer.MaxHistory);
        _box.PageUp();
        string[] page = Shown();
        // The history is full, so these five push out the first m1 to m5 and m6 becomes the
        // oldest. Every remaining message moves down by five indices, and the view index has to
        // move with them or the page would show other messages.
        Add(1, 5);
        Assert.Equal(ChatContainer.MaxHistory, _box.HistoryCount);
        Assert.Equal("m6", _box.History(0).Message);
        _t.Frame();
        Assert.Equal(page, Shown());
    }

    public static TheoryData<ChatType, string, string?, RankType, string> Texts => new()
    {
        // Type, message, owner name, rank → text.
        { ChatType.WorldChat, "<b>hi</b> & <sprite name=\"x\">", null, RankType.Player, "<\u200Bb>hi<\u200B/b> &amp; <\u200Bsprite name=\"x\">" },
        { ChatType.PartyChat, "a<b", "Bob", RankType.Player, "<color=\"green\">Bob</color> a<\u200Bb" },
        { ChatType.Success, "<b>done</b>", null, RankType.Guest, "<b>done</b>" },
        { ChatType.Npc, "<color=#ff0000>hey</color>", "Old<b>Man", RankType.Guest, "<color=\"grey\">Old<\u200Bb>Man</color> <color=#ff0000>hey</color>" },
        { ChatType.GuildChat, "yo", "Ann", RankType.Member, "Ann: yo" },
        { ChatType.WorldChat, "hi", "Mod", RankType.Moderator, "<color=#FFEB04>Mod <sprite name=\"moderator\"></color> hi" },
        { ChatType.GuildChat, "hi", "Boss", RankType.Admin, "<color=#FFEB04>Boss <sprite name=\"brindlecraft\"></color> hi" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_lines_text_neutralises_tags_in_player_text_and_every_name_and_colours_the_name_by_type_and_rank(ChatType type, string message, string? owner, RankType rank, string expected)
    {
        var text = new StringBuilder();
        var chat = new ChatMessage(type, message, BadgeType.None, null, owner == null ? null : new ChatOwnerData(1, 0, owner), null, rank);
        // A width of 0 for the icons puts no space tag in front of the text.
        ChatLineView.Compose(text, chat, 0, new ColorLibrary());
        Assert.Equal(expected, text.ToString());
    }

    [Fact]
    public void The_icons_leave_room_at_the_start_and_the_badge_follows_the_rank()
    {
        var text = new StringBuilder();
        var chat = new ChatMessage(ChatType.WorldChat, "hi", BadgeType.Weekly, null, new ChatOwnerData(1, 0, "Zed"), null, RankType.Player);
        // The width is written as the first tag, ahead of the coloured name, so that the name
        // starts to the right of the icons. The badge stands after the name but inside its colour.
        ChatLineView.Compose(text, chat, 7.5f, new ColorLibrary());
        Assert.Equal("<space=7.5><color=\"green\">Zed <sprite name=\"week\"></color> hi", text.ToString());
    }

    [Fact]
    public void The_report_button_shows_for_others_messages_not_for_the_accounts_own_and_reports_by_message_id()
    {
        _box.AddChat(new ChatMessage(ChatType.WorldChat, "mine", BadgeType.None, null, new ChatOwnerData(1, 0, "Me"), new ChatIdData(42), RankType.Player));
        _box.AddChat(new ChatMessage(ChatType.WorldChat, "theirs", BadgeType.None, null, new ChatOwnerData(2, 0, "Eve"), new ChatIdData(7), RankType.Player));
        _box.AddChat(Info("no id"));
        // Numbered by the service rather than by account, the player's own character's line is still its own.
        _box.AddChat(new ChatMessage(ChatType.WorldChat, "mine too", BadgeType.None, null, new ChatOwnerData(5, 0, "Me"), new ChatIdData(99), RankType.Player));
        Assert.False(_box.ActiveLine(0).ReportButton!.Object.ActiveSelf);
        var info = _box.ActiveLine(1);
        var theirs = _box.ActiveLine(2);
        var mine = _box.ActiveLine(3);
        Assert.False(mine.ReportButton!.Object.ActiveSelf);
        Assert.Null(mine.ReportId);
        Assert.False(info.ReportButton!.Object.ActiveSelf);
        Assert.True(theirs.ReportButton!.Object.ActiveSelf);
        // The text starts after the button.
        Assert.StartsWith("<space=7>", theirs.Label!.Text, StringComparison.Ordinal);

        // The own line has no ReportId, so reporting it must do nothing. Only Eve's message ends
        // up in the list, under its message id 7 and with the by-id flag set.
        mine.Report();
        theirs.Report();
        Assert.Equal([("Eve", 7L, true)], _reports);
    }

    /// <summary>
    /// The flag chooses between the two command words. An empty or null reason must leave no
    /// trailing space, and the last id is too large for an int, so it has to be carried as a long.
    /// </summary>
    public static TheoryData<long, bool, string?, string> Commands => new()
    {
        { 7, true, "spam", "/report-id 7 spam" },
        { 7, true, "", "/report-id 7" },
        { 123456789012, false, null, "/report 123456789012" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void The_report_command_adds_the_reason_only_when_one_was_typed(long id, bool byId, string? reason, string expected) =>
        Assert.Equal(expected, ChatReport.Command(id, byId, reason));

    [Fact]
    public void A_frame_of_the_box_allocates_nothing_with_a_full_history_paged_to_the_middle()
    {
        Add(1, ChatContainer.MaxHistory);
        // At nine lines a page, 500 steps go back about 4,500 messages. The range check below
        // makes sure this lands in the middle rather than at either end.
        for (int i = 0; i < 500; i++)
        {
            _box.PageUp();
        }
        Assert.InRange(_box.ViewIndex!.Value, 3000, 7000);
        // These frames get one-time work out of the way, so that the twenty that follow show the
        // steady cost. The counter covers the current thread only.
        _t.Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(20);
        long paged = GC.GetAllocatedBytesForCurrentThread() - before;

        // And the live view with lines fading.
        while (_box.ViewIndex != null)
        {
            _box.PageDown();
        }
        // Returning to the live view gave the lines a fresh lifetime, so they are now 17.6 seconds
        // old. The twenty steps of 0.01 take them to 17.8, and the alpha falls from 0.8 to 0.4:
        // every measured frame is inside the fade.
        _now += 17.6f;
        _t.Frames(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            _now += 0.01f;
            _t.Frame(0.01);
        }
        long live = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the measured frames really were fading ones. It comes after the byte count is
        // taken, so the cost of the checks is not in it.
        Assert.True(_box.ActiveLine(0).Alpha is > 0 and < 1);
        Assert.Equal((0L, 0L), (paged, live));
    }

    /// <summary>
    /// Each kind a line composes: names coloured by type and in hex by rank, badges, report buttons, tags to
    /// neutralise, and a message long enough to wrap.
    /// </summary>
    private static readonly ChatMessage[] s_arriving =
    [
        new(ChatType.WorldChat, "anyone selling <b>bows</b> & arrows?", BadgeType.Weekly, null, new ChatOwnerData(2, 0, "Eve"), new ChatIdData(7), RankType.Player),
        new(ChatType.Enemy, "You will fall!", BadgeType.None, null, new ChatOwnerData(9, 3, "Blood Bat"), null, RankType.Guest),
        new(ChatType.GuildChat, "meet at the gate", BadgeType.None, null, new ChatOwnerData(3, 0, "Ann"), new ChatIdData(8), RankType.Member),
        new(ChatType.WorldChat, "server restarts soon", BadgeType.Alltime, null, new ChatOwnerData(4, 0, "Mod<b>"), new ChatIdData(9), RankType.Moderator),
        Info("You gained a level!"),
        new(ChatType.PartyChat, new string('w', 40) + " " + new string('v', 50), BadgeType.None, null, new ChatOwnerData(5, 0, "Me"), new ChatIdData(42), RankType.Player),
        new(ChatType.Npc, "<color=#ff0000>Welcome</color>, traveller", BadgeType.None, null, new ChatOwnerData(6, 2, "Old Man"), null, RankType.Guest),
    ];

    /// <summary>The page shows the newest messages of <see cref="s_arriving"/> as composed, the long one on two lines.</summary>
    private static void AssertShowsNewest(ChatContainer box, int arrived)
    {
        // The box must have received its messages through Arrive, starting from index 0, since the
        // expected texts are worked out from the running count alone.
        var shown = Shown(box);
        Assert.True(shown.Length >= 5, $"only {shown.Length} lines shown");
        for (int k = 0; k < shown.Length; k++)
        {
            var text = new StringBuilder();
            var chat = s_arriving[(arrived - 1 - k) % s_arriving.Length];
            // A report button takes 7 units. Messages without an id and those of account 42 have
            // none, so their text starts at 0.
            float icons = chat.Id is { Id: not 42 } ? 7 : 0;
            ChatLineView.Compose(text, chat, icons, null);
            Assert.Equal(text.ToString(), shown[k]);
            // The party message, with 40 and 50 letters around one space, is the only one too long
            // for a line. It wraps to two lines of 10.
            Assert.Equal(chat.Type == ChatType.PartyChat ? 20 : 10, box.ActiveLine(k).Height, 3);
        }
    }

    private int Arrive(ChatContainer box, int from, int count)
    {
        // Clock and frame advance together by half a second, so a page of at most nine lines is
        // only a few seconds old and none has begun to fade. The result is the next running
        // number, which lets a second call carry on in the cycle where the first stopped.
        for (int i = 0; i < count; i++)
        {
            box.AddChat(s_arriving[(from + i) % s_arriving.Length]);
            _now += 0.5f;
            _t.Frame(0.5);
        }
        return from + count;
    }

    [Fact]
    public void Messages_arriving_in_a_warm_box_are_composed_laid_out_and_shown_without_allocating()
    {
        // Every line of the page has shown every kind once: the lines exist and their text has its room.
        int n = Arrive(_box, 0, s_arriving.Length * 12);
        long before = GC.GetAllocatedBytesForCurrentThread();
        n = Arrive(_box, n, 200);
        // Taken before the texts are compared, because that check builds strings and arrays of its
        // own.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AssertShowsNewest(_box, n);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_messages_into_a_fresh_box_are_shown_on_the_lines_it_made_for_its_page_without_allocating()
    {
        // Another box warms the code, so only what the fresh box needs for its own page is measured.
        var warm = MakeBox("warm");
        Arrive(warm, 0, s_arriving.Length * 3);
        var fresh = MakeBox("fresh");
        // With no message added yet, this frame lets the box get its page ready, so the lines
        // counted next were made in advance.
        _t.Frame();
        var page = fresh.Object.Get<UiRect>()!.Object;
        int made = page.ChildCount;
        Assert.True(made >= 9, $"the box made {made} lines for a page of nine");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twelve messages are more than the page can show, so lines have to be reused. An
        // unchanged child count proves that none was added.
        int n = Arrive(fresh, 0, 12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AssertShowsNewest(fresh, n);
        Assert.Equal(made, page.ChildCount);
        Assert.Equal(0, allocated);
    }
}

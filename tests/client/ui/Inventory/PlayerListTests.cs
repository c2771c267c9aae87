/*
 * Covers the players tab, the ignore tab and the PlayerListing rows that both fill. A tab's
 * Refresh picks whom to show and hands each one to a row; a row's DoOptions then offers the
 * actions, either through IContextActions or in a tooltip when a TooltipBuilder is present. The
 * chosen action goes through PlayerListing.Run, which sends a chat command or opens a report.
 * FakeListWorld serves as both the world and the option menu, and records titles, chat and reports
 * for the tests to compare.
 */
using System.Numerics;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Party;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Inventory;

public sealed class PlayerListTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeListWorld _world = new();

    /// <summary>
    /// The controlled character stands at the origin, so another's distance is simply the length of
    /// its position. It is in the character list too, which lets the tests show that the tab leaves
    /// it out.
    /// </summary>
    public PlayerListTests()
    {
        _world.Me = new Character(1, 100, "Me", Vector2.Zero);
        _world.Characters.Add(_world.Me);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the least a row needs: a name label and an ignored mark. World and Options are the
    /// same fake, so what a row asks and what it sends end up in one place.
    /// </summary>
    private PlayerListing[] Rows(int n)
    {
        var rows = new PlayerListing[n];
        for (int i = 0; i < n; i++)
        {
            var row = _t.Canvas.Object.CreateChild("row " + i);
            new UiBuilder(row, _t.Style).Size(80, 10).Child("name", l => l.Stretch().Label("", 8)).Child("ignored", m => m.Size(4, 4));
            rows[i] = row.Add(new PlayerListing
            {
                Name = row.FindChild("name")!.Get<Label>(),
                Ignored = row.FindChild("ignored"),
                World = _world,
                Options = _world,
            });
        }
        return rows;
    }

    [Fact]
    public void The_players_tab_lists_the_living_within_forty_units_nearest_first()
    {
        // The limit is exclusive: exactly 40 is left out and 39.9 is listed.
        _world.Characters.Add(new Character(2, 200, "Far", new Vector2(40, 0)));
        _world.Characters.Add(new Character(3, 300, "Near", new Vector2(39.9f, 0)));
        _world.Characters.Add(new Character(4, 400, "Nearest", new Vector2(0, 3)));
        _world.Characters.Add(new Character(5, 500, "Dead", new Vector2(1, 1)) { Dead = true });
        // Tied is 3 away, just like Nearest, and must come after it because it was added later.
        _world.Characters.Add(new Character(6, 600, "Tied", new Vector2(3, 0)));
        var rows = Rows(5);
        var none = _t.Canvas.Object.CreateChild("nobody");
        var tab = _t.Canvas.Object.CreateChild("players").Add(new PlayersTab { World = _world, PlayerListings = rows, NoNearby = none });
        tab.Refresh();
        Assert.Equal(["Nearest", "Tied", "Near"], rows.Where(r => r.Object.ActiveSelf).Select(r => r.PlainName));
        Assert.False(none.ActiveSelf);
        Assert.False(rows[3].Object.ActiveSelf);
        // A row left over must also let go of its character, not merely be hidden.
        Assert.Null(rows[3].Character);

        // Without a controlled character nobody is listed.
        _world.Me = null;
        tab.Refresh();
        Assert.All(rows, r => Assert.False(r.Object.ActiveSelf));
        Assert.True(none.ActiveSelf);
    }

    /// <summary>
    /// Previous shows once the offset is above 0, next while offset + 5 is below 12. At offset 10
    /// only 12 - 10 = 2 rows are left, and next is gone.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, true)]
    [InlineData(5, 5, true, true)]
    [InlineData(10, 2, true, false)]
    public void An_ignore_list_of_twelve_pages_five_rows_at_a_time(int offset, int shown, bool previous, bool next)
    {
        _world.IgnoreIds = [.. Enumerable.Range(1, 12).Select(i => (long)i)];
        _world.IgnoreNames = [.. Enumerable.Range(1, 12).Select(i => "P" + i)];
        var rows = Rows(5);
        var parts = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            parts[i] = _t.Canvas.Object.CreateChild("part " + i);
        }
        var tab = _t.Canvas.Object.CreateChild("ignore").Add(new IgnoreTab
        {
            World = _world,
            PlayerListings = rows,
            EmptyLabel = parts[0],
            PreviousButton = parts[1],
            NextButton = parts[2],
            Offset = offset,
        });
        tab.Refresh();
        Assert.Equal(shown, rows.Count(r => r.Object.ActiveSelf));
        Assert.Equal("P" + (offset + 1), rows[0].PlainName);
        Assert.Equal(previous, parts[1].ActiveSelf);
        Assert.Equal(next, parts[2].ActiveSelf);
        Assert.False(parts[0].ActiveSelf);
        // Every shown row on this tab carries the ignored mark, since its id is in the ignore
        // list.
        Assert.All(rows.Where(r => r.Object.ActiveSelf), r => Assert.True(r.Ignored!.ActiveSelf));
    }

    [Fact]
    public void Lists_of_different_lengths_page_to_the_shorter_one()
    {
        _world.IgnoreIds = [1, 2, 3, 4];
        _world.IgnoreNames = ["A", "B"];
        var rows = Rows(5);
        var next = _t.Canvas.Object.CreateChild("next");
        // The empty label and the previous button are left unset, and Refresh has to cope without
        // them.
        var tab = _t.Canvas.Object.CreateChild("ignore").Add(new IgnoreTab { World = _world, PlayerListings = rows, NextButton = next });
        tab.Refresh();
        Assert.Equal(["A", "B"], rows.Where(r => r.Object.ActiveSelf).Select(r => r.PlainName));
        Assert.False(next.ActiveSelf);
        _world.IgnoreNames = ["A", "B", "C", "D", "E", "F"];
        // With four ids and six names the ids are the limit, where before it was the two names.
        tab.Refresh();
        Assert.Equal(4, rows.Count(r => r.Object.ActiveSelf));
    }

    /// <summary>
    /// The expected words are in menu order. Moderator is the lowest rank here that gets kick.
    /// </summary>
    public static TheoryData<RankType, bool, string[]> Options => new()
    {
        { RankType.Player, false, ["report", "ignore"] },
        { RankType.PlayerModerator, false, ["report", "ignore"] },
        { RankType.Moderator, false, ["report", "kick", "ignore"] },
        { RankType.Admin, true, ["report", "trade", "kick", "ignore"] },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Kick_shows_only_above_the_player_moderator_and_trade_only_when_both_may_trade(RankType rank, bool trade, string[] expected)
    {
        _world.AccountRank = rank;
        _world.TradeEnabled = trade;
        var other = new Character(7, 700, "Other", Vector2.One) { TradeEnabled = true };
        _world.Characters.Add(other);
        var row = Rows(1)[0];
        row.Setup(other);
        // Answer is still -1, which picks no option, so only the offered list matters here.
        row.DoOptions(Vector2.Zero);
        Assert.Equal(expected, row.LastOptions);
    }

    /// <summary>
    /// The ranks between the named ones show the ranges: 9 is still a player, 50 still a moderator,
    /// and 150 counts as an admin.
    /// </summary>
    [Theory]
    [InlineData(0, "guest")]
    [InlineData(1, "player")]
    [InlineData(9, "player")]
    [InlineData(10, "moderator")]
    [InlineData(50, "moderator")]
    [InlineData(100, "admin")]
    [InlineData(150, "admin")]
    public void A_name_takes_the_colour_of_its_rank_s_range_not_only_of_a_named_rank(int rank, string expected)
    {
        var libraries = Quarn.Client.Core.ClientContext.Current.Libraries;
        // The colour library belongs to the shared client context, so it is kept here and put back
        // in the finally block even when the assertion fails.
        var before = libraries.Color;
        libraries.Color = new Quarn.Client.Core.Libraries.ColorLibrary
        {
            GuestName = new Vector4(0.2f, 0.2f, 0.2f, 1),
            PlayerName = new Vector4(1, 1, 1, 1),
            ModeratorName = new Vector4(0, 1, 0, 1),
            AdminName = new Vector4(1, 0, 0, 1),
        };
        try
        {
            Quarn.Engine.Rgba colour = PlayerListing.NameColor((RankType)rank);
            // Colours become bytes on the way: 0.2 * 255 = 51 for a guest.
            var named = new Dictionary<string, Quarn.Engine.Rgba>
            {
                ["guest"] = new(51, 51, 51), ["player"] = new(255, 255, 255), ["moderator"] = new(0, 255, 0), ["admin"] = new(255, 0, 0),
            };
            Assert.Equal(named[expected], colour);
        }
        finally
        {
            libraries.Color = before;
        }
    }

    [Fact]
    public void An_ignored_player_s_options_unignore_by_player_id_and_names_go_into_rich_text_escaped()
    {
        _world.IgnoreIds = [900];
        _world.IgnoreNames = ["<b>Bold</b>"];
        var row = Rows(1)[0];
        // This overload takes only an id and a name, so an ignored player who is not among the
        // characters can still be shown.
        row.Setup(900, "<b>Bold</b>");
        Assert.Equal(Engine.Text.RichText.Escape("<b>Bold</b>"), row.Name!.Text);
        Assert.NotEqual("<b>Bold</b>", row.Name.Text);
        // Index 0 picks the only option offered, unignore.
        _world.Answer = 0;
        row.DoOptions(new Vector2(5, 6));
        Assert.Equal(["unignore"], row.LastOptions);
        Assert.Equal(Engine.Text.RichText.Escape("<b>Bold</b>"), _world.Titles.Single());
        // The command carries the id, not the name, so markup or spaces in a name cannot change
        // whom it means.
        Assert.Equal(["/unignore 900"], _world.Chat);
    }

    [Fact]
    public void A_row_without_a_name_or_anyone_to_name_does_nothing_when_pressed()
    {
        var row = Rows(1)[0];
        // Id 0 stands for nobody and a blank name cannot title a menu; in both cases no menu is
        // asked for, so Titles stays empty.
        row.Setup(0, "Nobody");
        row.DoOptions(Vector2.Zero);
        row.Setup(55, "  ");
        row.DoOptions(Vector2.Zero);
        Assert.Empty(_world.Titles);
    }

    [Fact]
    public void With_a_tooltip_builder_the_options_are_buttons_of_a_floating_tooltip_under_the_player_s_escaped_name()
    {
        var holder = _t.Canvas.Object.CreateChild("tooltips");
        holder.Add<UiRect>().Stretch();
        // With this builder in the scene, the rows open tooltips instead of asking
        // IContextActions.
        var builder = holder.Add(new Quarn.Client.Ui.Tooltips.TooltipBuilder { Shared = true, Look = new Quarn.Client.Ui.Tooltips.TooltipLook { Font = _t.Style.Font } });
        _t.Frame();
        // Reads an element's first label, inactive ones included, and strips the position markup
        // so that only the wording is compared.
        string Text(SceneObject o) => Quarn.Client.Ui.Tests.Tooltips.TooltipStage.StripPosition(o.GetInChildren<Label>(includeInactive: true)!.Text);

        _world.IgnoreIds = [900];
        var byId = Rows(1)[0];
        byId.Setup(900, "<b>Bold</b>");
        byId.DoOptions(new Vector2(50, 60));
        var tooltip = Assert.IsType<Quarn.Client.Ui.Tooltips.Tooltip>(byId.OpenTooltip);
        Assert.True(tooltip.Floating);
        Assert.Equal(new Vector2(50, 60), tooltip.ScreenAnchor);
        var elements = builder.ElementsOf(tooltip)!;
        Assert.Equal(Engine.Text.RichText.Escape("<b>Bold</b>"), Text(elements.Labels[0]));
        var unignore = Assert.Single(elements.Buttons);
        Assert.Equal(Core.Localization.LocalizationMethods.TryLocalize("menu.action.unignore"), Text(unignore));
        // No title was recorded, so the other menu was not opened as well.
        Assert.Empty(_world.Titles);
        unignore.GetInChildren<Button>(includeInactive: true)!.Press();
        Assert.Equal(["/unignore 900"], _world.Chat);

        // A listed character a moderator may trade with: report, trade, kick and ignore, in that order.
        _world.TradeEnabled = true;
        _world.AccountRank = RankType.Moderator;
        // Trade needs both sides to allow it: the world's flag set above and this character's own.
        var eve = new Character(7, 42, "Eve", Vector2.One) { TradeEnabled = true };
        _world.Characters.Add(eve);
        var row = Rows(1)[0];
        row.Setup(eve);
        row.DoOptions(Vector2.Zero);
        var buttons = builder.ElementsOf(row.OpenTooltip!)!.Buttons;
        Assert.Equal(new[] { "report", "trade", "kick", "ignore" }.Select(w => Core.Localization.LocalizationMethods.TryLocalize("menu.action." + w)), buttons.Select(Text));
        // Trade is pressed before report, and /trade 42 is still the last chat line afterwards: a
        // report goes to Report and sends no chat.
        buttons[1].GetInChildren<Button>(includeInactive: true)!.Press();
        buttons[0].GetInChildren<Button>(includeInactive: true)!.Press();
        Assert.Equal("/trade 42", _world.Chat[^1]);
        Assert.Equal([("Eve", 42L)], _world.Reports);
    }

    [Fact]
    public void Report_asks_first_and_the_other_options_send_their_command_with_the_player_id()
    {
        // Run is called directly, without a row or menu, so this pins down what each option word
        // does by itself.
        PlayerListing.Run(_world, "report", "Eve", 42);
        PlayerListing.Run(_world, "trade", "Eve", 42);
        PlayerListing.Run(_world, "ignore", "Eve", 42);
        Assert.Equal([("Eve", 42L)], _world.Reports);
        Assert.Equal(["/trade 42", "/ignore 42"], _world.Chat);
    }

    /// <summary>
    /// A fixed character for the lists; rank, death and trading are set only at creation, so a test
    /// changes the scene by adding or removing characters.
    /// </summary>
    private sealed class Character(uint id, long playerId, string name, Vector2 position) : IListedCharacter
    {
        public uint EntityId => id;

        public long PlayerId => playerId;

        public string Name => name;

        public RankType Rank { get; init; } = RankType.Player;

        public Vector2 Position => position;

        public bool Dead { get; init; }

        public bool TradeEnabled { get; init; }

        public Sprite? Portrait => null;

        public float DisplayPivotX => 0;
    }

    /// <summary>
    /// Holds the state the tabs and rows read and logs what they send. Both ignore lists start as
    /// null, as if none had arrived, and a test fills them separately, so their lengths can differ.
    /// </summary>
    private sealed class FakeListWorld : IPlayerListWorld, IContextActions
    {
        public IListedCharacter? Me { get; set; }

        public List<IListedCharacter> Characters { get; } = [];

        public IListedCharacter? Controlled => Me;

        public bool TradeEnabled { get; set; }

        public RankType AccountRank { get; set; } = RankType.Player;

        public IReadOnlyList<long>? IgnoreIds { get; set; }

        public IReadOnlyList<string>? IgnoreNames { get; set; }

        public Sprite? DefaultPortrait => null;

        public List<string> Chat { get; } = [];

        public List<(string, long)> Reports { get; } = [];

        public List<string> Titles { get; } = [];

        public int Answer { get; set; } = -1;

        /// <summary>
        /// Appends without clearing, so the caller has to empty its list before asking again. The
        /// controlled character is included, and filtering is left to the tab.
        /// </summary>
        public void GetCharacters(List<IListedCharacter> into) => into.AddRange(Characters);

        public IListedCharacter? GetCharacter(uint entityId) => Characters.FirstOrDefault(c => c.EntityId == entityId);

        public void PushChat(string text) => Chat.Add(text);

        public void Report(string name, long playerId) => Reports.Add((name, playerId));

        public Task<int> GetOptionAsync(float x, float y, string title, IReadOnlyList<string> options)
        {
            Titles.Add(title);
            // The task is already complete, so awaiting it continues at once; that is why a test
            // can check Chat right after DoOptions.
            return Task.FromResult(Answer);
        }
    }
}

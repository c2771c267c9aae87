/*
 * Tests the screen that walks through a character's predecessors, newest first, and loads older
 * ones as the walk nears the end of what is known. The constructor stores a line of four
 * characters and a fetch function that returns at most two predecessors per request, so seeing the
 * whole line takes two requests. Open sets up the slot, starts the menu and runs some frames,
 * after which tests walk with keys, buttons or direct calls. The list of requested ids shows when
 * the menu asked, and the held task and status fields let a test delay or fail an answer.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Records;

/// <summary>The lineage screen against a scripted service: what it asks for, and what it shows as the player walks.</summary>
public sealed class LineageMenuTests : IDisposable
{
    private static readonly DateTime s_now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly UiRuntime _t = new();
    private readonly LineageMenu _menu;
    private readonly List<long> _asked = [];
    /// <summary>
    /// The stored line by character id. The fetch function reads it on every request, so a test may
    /// change it before opening the menu.
    /// </summary>
    private readonly Dictionary<long, GetCharacterResponse> _stored = [];
    /// <summary>
    /// While this is set, a fetch returns its unfinished task and leaves the real answer in
    /// _pending. The test then ends the load itself by passing _pending to SetResult.
    /// </summary>
    private TaskCompletionSource<ServiceResponse<LineageCharacterResponse>>? _held;
    private ServiceResponse<LineageCharacterResponse>? _pending;
    /// <summary>
    /// Any value but 200 makes the fetch answer with that status and no body.
    /// </summary>
    private int _status = 200;

    public LineageMenuTests()
    {
        _menu = LineageScreen.Build(_t.Runtime.Scene, _t.Style);
        _menu.UtcNow = () => s_now;
        // Four generations: 1 (alive) continues 2, which continues 3, which continues 4 (the first).
        _stored[1] = new GetCharacterResponse { Id = 1, Level = 9, PreviousCharacterId = 2 };
        // The ages are chosen for the labels checked later: 90 minutes reads as "1 hour ago", 400
        // days as "1 year 35 days ago" and 730 days as "2 years ago".
        _stored[2] = Dead(2, 3, "Tusked boar", s_now.AddMinutes(-90));
        _stored[3] = Dead(3, 4, "", s_now.AddDays(-400));
        _stored[4] = Dead(4, null, "Old wolf", s_now.AddDays(-730));
        // The service hands out at most two predecessors a call.
        _menu.FetchLineage = id =>
        {
            _asked.Add(id);
            if (_status != 200)
            {
                return Task.FromResult(new ServiceResponse<LineageCharacterResponse>(_status));
            }
            var list = new List<GetCharacterResponse>();
            // Begins at the predecessor, so the requested character is not in its own answer.
            // Asking for 1 gives 2 and 3, and asking for 3 gives just 4, because the line ends
            // there.
            for (long? p = _stored[id].PreviousCharacterId; p is { } pid && list.Count < 2; p = _stored[pid].PreviousCharacterId)
            {
                list.Add(_stored[pid]);
            }
            var response = new ServiceResponse<LineageCharacterResponse>(200, new LineageCharacterResponse { Characters = list });
            if (_held != null)
            {
                _pending = response;
                return _held.Task;
            }
            return Task.FromResult(response);
        };
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An empty killer is stored as null, which is how a death without a killer's name is
    /// represented.
    /// </summary>
    private static GetCharacterResponse Dead(long id, long? previous, string killer, DateTime died) => new()
    {
        Id = id,
        Level = (byte)id,
        PreviousCharacterId = previous,
        DeathTime = died,
        KilledBy = killer.Length > 0 ? killer : null,
        DeathType = Model.Enums.DeathType.Continuable,
    };

    /// <summary>
    /// Setup comes first because the character it sets is the one whose line is requested when the
    /// menu starts. Null stands for a slot without a character.
    /// </summary>
    private void Open(GetCharacterResponse? character)
    {
        _menu.Setup(new GetCharacterSlotResponse { Id = 7, Character = character });
        _t.AsInFrame(() => Menu.Start(_menu));
        Settle();
    }

    private void Settle()
    {
        for (int i = 0; i < 5; i++)
        {
            _t.Frame();
        }
    }

    private long[] Listed() => [.. _menu.Characters.Select(c => c.Id)];

    /// <summary>
    /// A year counts as 365 days, and years are the one unit followed by a second: 1100 days are 3
    /// × 365 + 5, so "3 years 5 days ago". Below a year a single unit is shown and the rest is cut
    /// off, so 150 seconds read as 2 minutes. Under a minute it is "Just now".
    /// </summary>
    [Theory]
    [InlineData(30, "Just now")]
    [InlineData(60, "1 minute ago")]
    [InlineData(150, "2 minutes ago")]
    [InlineData(90 * 60, "1 hour ago")]
    [InlineData(5 * 3600, "5 hours ago")]
    [InlineData(86400, "1 day ago")]
    [InlineData(2 * 86400, "2 days ago")]
    [InlineData(365 * 86400, "1 year ago")]
    [InlineData(366 * 86400, "1 year 1 day ago")]
    [InlineData(400 * 86400, "1 year 35 days ago")]
    [InlineData(730 * 86400, "2 years ago")]
    [InlineData(1100 * 86400, "3 years 5 days ago")]
    public void The_moment_of_a_death_reads_in_whole_truncated_units(long seconds, string expected) =>
        Assert.Equal(expected, LineageMenu.GetMomentString(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Its_back_button_takes_the_mouse_back_to_the_menu_that_opened_it()
    {
        Menu? slots = null;
        // A bare menu is opened first and the lineage pushed onto it, so that going back has a
        // menu to return to.
        _t.Canvas.Child("slots", m => m.Stretch().Do(o => slots = o.Add<Menu>()));
        Menu.Start(slots!);
        _menu.Setup(new GetCharacterSlotResponse { Id = 7, Character = _stored[1] });
        _t.AsInFrame(() => slots!.Push(_menu));
        Settle();
        var back = _menu.Object.FindChild("back button")!;
        Assert.Equal(LineageScreen.BackText, back.FindChild("caption")!.Get<Label>()!.Text);
        var centre = back.Get<UiRect>()!.ScreenRect.Center;
        // The click goes through pointer input at the button's place on screen instead of calling
        // Press, so it also shows that the button can be hit there. Move, press and release get a
        // frame each so the interface sees them as separate events.
        _t.Input.MoveMouse(centre.X, centre.Y);
        _t.Frame();
        _t.Input.Hold(Engine.Input.KeyCode.MouseLeft);
        _t.Frame();
        _t.Input.Release(Engine.Input.KeyCode.MouseLeft);
        _t.Frame();
        Assert.False(_menu.IsOpen);
        Assert.True(slots!.IsOpen);
    }

    [Fact]
    public void A_slot_without_a_character_draws_nothing_and_asks_nothing()
    {
        Open(null);
        Assert.Empty(_menu.Characters);
        Assert.Empty(_asked);
        Assert.False(_menu.Current!.Object.ActiveSelf);
        Assert.False(_menu.Previous!.Object.ActiveSelf);
        Assert.False(_menu.Next!.Object.ActiveSelf);
        Assert.False(_menu.KilledBy!.Object.ActiveSelf);
        // The frames are objects apart from the pictures they surround, so they have to be hidden
        // as well.
        Assert.All([_menu.CurrentFrame, _menu.PreviousFrame, _menu.NextFrame, _menu.KilledByFrame], f => Assert.False(f!.ActiveSelf));
        // Walking an empty lineage neither throws nor asks.
        _t.AsInFrame(_menu.SelectNext);
        _menu.SelectPrevious();
        Assert.Empty(_asked);
    }

    [Fact]
    public void Walking_back_shows_each_ancestor_with_its_killer_and_asks_for_more_only_near_the_oldest_known()
    {
        Open(_stored[1]);
        Assert.Equal([1L], _asked);
        Assert.Equal([1L, 2, 3], Listed());
        // The living current character shows no killer; its earlier neighbour stands beside it.
        Assert.Equal(0, _menu.CurrentIndex);
        Assert.False(_menu.KilledByNameLabel!.Object.ActiveSelf);
        // Previous is the newer neighbour and Next the older one. At index 0 there is nobody
        // newer, so Next alone is shown.
        Assert.False(_menu.Previous!.Object.ActiveSelf);
        Assert.True(_menu.Next!.Object.ActiveSelf);
        // The panels go with their pictures.
        Assert.Equal((false, true, false), (_menu.PreviousFrame!.ActiveSelf, _menu.NextFrame!.ActiveSelf, _menu.KilledByFrame!.ActiveSelf));

        // The left arrow walks towards older characters. Index 1 still has character 3 listed
        // behind it, so no request is made yet.
        _t.Tap(KeyCode.ArrowLeft);
        Settle();
        Assert.Equal(1, _menu.CurrentIndex);
        Assert.Equal([1L], _asked);
        Assert.True(_menu.KilledByNameLabel.Object.ActiveSelf);
        Assert.Equal("Tusked boar", _menu.KilledByNameLabel.Text);
        Assert.Equal("1 hour ago", _menu.KilledMomentLabel!.Text);
        Assert.True(_menu.Previous.Object.ActiveSelf);
        Assert.True(_menu.Next.Object.ActiveSelf);

        // Reaching the oldest known one, which has a predecessor, asks once; a second step while it loads does not.
        _held = new();
        _t.AsInFrame(_menu.SelectNext);
        Assert.True(_menu.Loading);
        // Index 2 is the last one listed, so until the answer arrives this step can neither move
        // nor start another request.
        _t.AsInFrame(_menu.SelectNext);
        Assert.Equal([1L, 3], _asked);
        Assert.Equal(2, _menu.CurrentIndex);
        Assert.Equal("1 year 35 days ago", _menu.KilledMomentLabel.Text);
        // No killer name stored and no killer type: the name line is empty, not the last killer's.
        Assert.Equal("", _menu.KilledByNameLabel.Text);
        // Delivers the answer for 3, which holds only 4. It is added at the end, and the walk goes
        // on from index 2.
        _held.SetResult(_pending!);
        Settle();
        Assert.False(_menu.Loading);
        Assert.Equal([1L, 2, 3, 4], Listed());

        // The first of the line has no predecessor: walking to it and past it asks nothing more.
        _t.AsInFrame(_menu.SelectNext);
        _t.AsInFrame(_menu.SelectNext);
        Settle();
        Assert.Equal(3, _menu.CurrentIndex);
        Assert.Equal([1L, 3], _asked);
        Assert.False(_menu.Next.Object.ActiveSelf);
        Assert.Equal("2 years ago", _menu.KilledMomentLabel.Text);

        // The right arrow walks back towards newer characters, from index 3 to 2. The button
        // presses below take effect at once, without a frame in between.
        _t.Tap(KeyCode.ArrowRight);
        Assert.Equal(2, _menu.CurrentIndex);
        // The buttons under the side panels walk as the arrows do.
        _menu.Object.FindChild("later button")!.Get<Engine.UI.Button>()!.Press();
        Assert.Equal(1, _menu.CurrentIndex);
        _menu.Object.FindChild("earlier button")!.Get<Engine.UI.Button>()!.Press();
        Assert.Equal(2, _menu.CurrentIndex);
    }

    [Fact]
    public void A_failed_load_alerts_and_a_later_step_may_ask_again()
    {
        _status = 500;
        Open(_stored[1]);
        Assert.True(Alert.Showing);
        Assert.False(_menu.Loading);
        Assert.Equal([1L], Listed());
        // The alert is cleared before the service recovers, so the failed load's message is not
        // left standing during the second attempt.
        Alert.Clear();
        _status = 200;
        // Only character 1 is listed, and it has a predecessor, so this step asks for 1 again.
        // That works because the failed load also ended the loading state.
        _t.AsInFrame(_menu.SelectNext);
        Settle();
        Assert.Equal([1L, 1], _asked);
        Assert.Equal([1L, 2, 3], Listed());
    }

    [Fact]
    public void Ancestors_already_listed_are_not_added_again()
    {
        // Stored data that loops (4 continues 2) must not make the line grow on every walk.
        _stored[4].PreviousCharacterId = 2;
        Open(_stored[1]);
        _t.AsInFrame(_menu.SelectNext);
        // Reaching 3 requests its predecessors, and the loop makes the answer 4 and then 2. Since
        // 2 is already listed, only 4 may be added. Walking on to 4 must not add 2 or 3 either.
        _t.AsInFrame(_menu.SelectNext);
        Settle();
        Assert.Equal([1L, 2, 3, 4], Listed());
        _t.AsInFrame(_menu.SelectNext);
        Settle();
        Assert.Equal([1L, 2, 3, 4], Listed());
    }
}

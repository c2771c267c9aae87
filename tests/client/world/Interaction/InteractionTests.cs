/*
 * Checks what the player can reach and use in the world, how chat lines are put together, filtered
 * and sent, and how quest notices, screen edges and boss fading behave. Each test makes a
 * LifeFixture, usually through Make, which defines the object types before anything is spawned.
 * Records are delivered or WorldInteraction and chat methods called directly, and the outcome is
 * read from three places: Pushed for records sent, Shown for what the interface was told, and
 * Events for sounds and effects. Those lists gather over a whole test, so several tests clear them
 * before the step they measure. Two tests also measure allocated bytes and depend on warming up
 * first.
 */
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Interaction;

public sealed class InteractionTests
{
    /// <summary>
    /// These numbers must match the "Type" values in Make; change both together.
    /// </summary>
    private const ushort Knight = 100;
    private const ushort Sign = 500;
    private const ushort Bag = 300;
    private const ushort HatShop = 600;
    private const ushort Gnome = 700;
    private const ushort Gate = 800;
    private const ushort Waystone = 801;
    private const ushort Trader = 900;

    /// <summary>
    /// The caller owns the fixture and disposes it. Definitions come first because spawning refers
    /// to them by type number.
    /// </summary>
    private static LifeFixture Make()
    {
        var f = new LifeFixture();
        f.Core.Define("""{"class": "character", "Type": 100, "Name": "Knight"}""");
        f.Core.Define("""{"class": "npc", "Type": 500, "Name": "Sign", "InteractType": "Activate"}""");
        f.Core.Define("""{"class": "container", "Type": 300, "Name": "Bag"}""");
        f.Core.Define("""{"class": "shop", "Type": 600, "Name": "Hats", "InteractType": "Shop"}""");
        f.Core.Define("""{"class": "npc", "Type": 700, "Name": "Gnome", "Flags": "Named"}""");
        // The portal and the waystone share the interaction "Travel" and differ in class, which is
        // what separates the two behaviours tested below.
        f.Core.Define("""{"class": "portal", "Type": 800, "Name": "Wilds Portal", "InteractType": "Travel", "InteractText": "Enter"}""");
        f.Core.Define("""{"class": "npc", "Type": 801, "Name": "Waystone", "InteractType": "Travel"}""");
        // The trader is an npc that carries its wares in its definition, while the hat shop gets
        // its offer from a separate record.
        f.Core.Define("""{"class": "npc", "Type": 900, "Name": "Trader", "InteractType": "Shop", "Shop": [{"Item": 9, "Cost": 5}]}""");
        return f;
    }

    [Fact]
    public void An_interactable_at_exactly_reach_is_chosen_while_a_pickup_there_is_not_listed_and_pickups_go_nearest_first()
    {
        using var f = Make();
        f.Player(1, Knight, 10, 10);
        // Exactly 2.5 from the player, the furthest distance at which an interactable still
        // counts.
        var sign = f.Spawn(2, Sign, 12.5f, 10);
        f.Spawn(3, Bag, 12, 10);
        f.Spawn(4, Bag, 10.5f, 10);
        // Also exactly 2.5 away, but the pickup limit excludes its own edge, so this bag is left
        // out. Bag 7 at 3 is out as well.
        f.Spawn(5, Bag, 10, 12.5f);
        f.Spawn(6, Bag, 11, 10);
        f.Spawn(7, Bag, 13, 10);

        // The closest interactable and the pickup list are worked out during a frame, so nothing
        // can be read before it.
        f.Core.Frame();

        Assert.Same(sign, f.World.Interaction.ClosestInteractable);
        var listed = f.Shown.Pickups!.Cast<Entity>().Select(e => e.EntityId).ToArray();
        // Distances are 0.5, 1 and 2, so the order differs from the spawn order 3, 4, 6.
        Assert.Equal([4u, 6u, 3u], listed);

        f.World.Interaction.Interact(f.World.Interaction.ClosestInteractable);
        Assert.Equal(2u, Assert.IsType<ActivateData>(f.Pushed[^1]).EntityId);
    }

    [Fact]
    public void Of_two_interactables_at_one_distance_the_first_met_wins_and_one_beyond_reach_is_none()
    {
        using var f = Make();
        f.Player(1, Knight, 10, 10);
        // Both signs are 1 away, on opposite sides. A later one at an equal distance must not
        // replace the first, or the choice would depend on the last one met.
        var first = f.Spawn(2, Sign, 11, 10);
        f.Spawn(3, Sign, 9, 10);
        f.Core.Frame();
        Assert.Same(first, f.World.Interaction.ClosestInteractable);

        using var g = Make();
        g.Player(1, Knight, 10, 10);
        // 2.51 away, just past the reach of 2.5.
        g.Spawn(2, Sign, 12.51f, 10);
        g.Core.Frame();
        Assert.Null(g.World.Interaction.ClosestInteractable);
    }

    [Fact]
    public void A_portal_asks_the_server_to_travel_through_it_while_another_travel_object_opens_the_travel_menu()
    {
        using var f = Make();
        f.Player(1, Knight, 10, 10);
        var portal = f.Spawn(2, Gate, 11.5f, 10.5f);
        var waystone = f.Spawn(3, Waystone, 9, 10);
        f.Core.Frame();
        // Drops what the setup sent, so the single record asserted next comes from Interact.
        f.Pushed.Clear();

        f.World.Interaction.Interact(portal);
        var travel = Assert.IsType<TravelData>(Assert.Single(f.Pushed));
        // The record carries the portal's cell: 11.5 and 10.5 lie in cell 11, 10.
        Assert.Equal((2u, new Int2(11, 10)), (travel.EntityId, travel.Coordinates));
        Assert.DoesNotContain(f.Shown.Events, e => e.StartsWith("travel", StringComparison.Ordinal));

        f.World.Interaction.Interact(waystone);
        Assert.Contains("travel 3", f.Shown.Events);
        // Still the portal's record alone: the waystone opened a menu and sent nothing.
        Assert.Single(f.Pushed);
    }

    /// <summary>
    /// The cell is rounded down, not towards zero: −0.5 lies in cell −1, where a plain cast to int
    /// would give 0.
    /// </summary>
    [Theory]
    [InlineData(24f, 37f, 24, 37)]
    [InlineData(24.99f, 37.5f, 24, 37)]
    [InlineData(-0.5f, 2f, -1, 2)]
    public void A_portal_cell_is_the_cell_its_position_lies_in(float x, float y, int cellX, int cellY) =>
        Assert.Equal(new Int2(cellX, cellY), WorldInteraction.PortalCell(new Vec2(x, y)));

    [Fact]
    public void A_shop_checks_the_price_against_the_account_before_it_activates()
    {
        using var f = Make();
        f.Player(1, Knight, 10, 10);
        // The offer arrives in the same batch as the spawn, tied to entity 2. It asks for 100
        // Honor.
        f.Core.Step(() => f.Core.Batch(f.Core.Spawn(2, HatShop, 11, 10), (2, () => f.Core.Deliver(new ShopData(100, new ItemValue(9, 1), CurrencyType.Honor)))));
        var shop = f.World.GetEntity(2)!;
        f.Pushed.Clear();

        // One short of the price: nothing is sent, and the player gets a sound and an error line
        // instead.
        f.Shown.Honor = 99;
        f.World.Interaction.Interact(shop);
        Assert.Empty(f.Pushed);
        Assert.Contains("sfx ui-error", f.Events);
        Assert.Equal((ChatType.Error, "error.notenoughhonor"), (f.Shown.Chat[^1].Type, f.Shown.Chat[^1].Message));

        // Exactly the price is enough.
        f.Shown.Honor = 100;
        f.World.Interaction.Interact(shop);
        Assert.Equal(2u, Assert.IsType<ActivateData>(Assert.Single(f.Pushed)).EntityId);

        // With Showing set, a further Interact adds nothing; the one record is still from the
        // purchase above.
        f.Shown.Showing = true;
        f.World.Interaction.Interact(shop);
        Assert.Single(f.Pushed);
    }

    [Fact]
    public void A_merchant_with_wares_opens_its_menu_and_sends_nothing_while_a_bare_shop_object_does_nothing()
    {
        using var f = Make();
        f.Player(1, Knight, 10, 10);
        f.Core.Step(() => f.Core.Batch(f.Core.Spawn(2, Trader, 11, 10)));
        var trader = f.World.GetEntity(2)!;
        f.Pushed.Clear();
        f.Shown.Events.Clear();

        f.World.Interaction.Interact(trader);
        // Comparing the whole list also rules out other interface events beside the menu.
        Assert.Equal(["merchant 2"], f.Shown.Events);
        Assert.Empty(f.Pushed);

        // A shop entity without its offer record is no merchant: it still only activates.
        f.Core.Step(() => f.Core.Batch(f.Core.Spawn(3, HatShop, 12, 10)));
        f.Shown.Events.Clear();
        f.World.Interaction.Interact(f.World.GetEntity(3));
        Assert.DoesNotContain("merchant 3", f.Shown.Events);
    }

    [Fact]
    public void An_offer_that_ends_the_thread_asks_first_and_only_continuing_accepts()
    {
        using var f = Make();
        // The thread's end is one of two costs, so the question must come up even when other costs
        // stand beside it.
        var offer = MerchantOffer("""{"Costs": [{"class": "ThreadEnd"}, {"class": "ThreadChange"}], "Rewards": []}""");

        f.World.Interaction.AcceptOffer(7, 2, offer);
        Assert.Equal(["ask menu.threadendconfirm.title"], f.Shown.Events);
        // Zero declines and 1 continues. The assertion follows without waiting, so the code after
        // the question has to run inside SetResult.
        f.Shown.Answer!.SetResult(0);
        Assert.Empty(f.Pushed);

        // An answer can be set just once, so the second attempt has to ask anew and supply a fresh
        // Answer.
        f.World.Interaction.AcceptOffer(7, 2, offer);
        f.Shown.Answer!.SetResult(1);
        var accepted = Assert.IsType<AcceptOfferData>(Assert.Single(f.Pushed));
        Assert.Equal((7u, (byte)2), (accepted.EntityId, accepted.Index));

        // Without a thread end among the costs the offer is accepted at once, with no question to
        // answer.
        f.World.Interaction.AcceptOffer(8, 0, MerchantOffer("""{"Costs": [], "Rewards": []}"""));
        Assert.Equal(8u, Assert.IsType<AcceptOfferData>(f.Pushed[^1]).EntityId);
    }

    [Fact]
    public void Tokens_fill_their_placeholders_and_a_mod_warning_uses_up_the_gathered_speaker()
    {
        using var f = Make();
        var gnome = f.Spawn(9, Gnome, 3, 3);
        f.World.Life.Options.NpcChatBubbles.Set(true);

        // The speaker and tokens arrive ahead of their line. Tokens are numbered by arrival: "Ann"
        // becomes {0} and "gold" {1}.
        f.Core.Deliver(new ChatOwnerData(9, Gnome, "Gnome"));
        f.Core.Deliver(new ChatTokenNameData("Ann"));
        f.Core.Deliver(new ChatTokenString16Data("gold"));
        f.Core.Deliver(new Chat64Data(ChatType.Npc, "{0} found {1} and {0} kept it; {2} stays"));

        // A token may be used more than once, and {2}, which has no token, stays as written.
        Assert.Equal("Ann found gold and Ann kept it; {2} stays", f.Shown.Chat[^1].Message);
        Assert.Empty(f.World.Chat.Tokens);
        Assert.Equal(9u, f.Shown.Chat[^1].Owner!.Value.Id);

        // The warning's speaker must not stick to the next line.
        f.Core.Deliver(new ChatOwnerData(9, Gnome, "Gnome"));
        f.Core.Deliver(new ChatTokenNameData("Bob"));
        f.Core.Deliver(new Chat32Data(ChatType.ModWarning, "Be kind"));
        Assert.Contains("alert menu.warning: Be kind", f.Shown.Events);
        // Counted after the warning, so the next assertion measures the following line alone.
        int lines = f.Shown.Chat.Count;
        f.Core.Deliver(new Chat16Data(ChatType.WorldChat, "hello {0}"));
        Assert.Equal(lines + 1, f.Shown.Chat.Count);
        Assert.Null(f.Shown.Chat[^1].Owner);
        // The placeholder stays as written, which shows that the warning used up the token "Bob"
        // along with the speaker.
        Assert.Equal("hello {0}", f.Shown.Chat[^1].Message);
        Assert.NotNull(gnome);
    }

    [Fact]
    public void Placeholders_name_a_gathered_token_only_as_a_plain_index_and_a_token_s_own_text_is_never_read_for_them()
    {
        using var f = Make();
        f.Core.Define("""{"class": "item", "Type": 301, "Name": "Relic", "SlotType": "Sword", "Rarity": "Mythic"}""");
        f.Core.Define("""{"class": "item", "Type": 302, "Name": "Stick", "SlotType": "Sword"}""");
        // Tokens: 0 "{1}", 1 "a<b&c", 2 the mythic item, 3 the plain item, 4 a name past 127, 5 an unknown type.
        (string Message, string Shown)[] cases =
        [
            ("{0}|{1}", "{1}|a&lt;b&amp;c"),
            ("{00}{01}{+1}{ 1}{1 }{-1}", "{00}{01}{+1}{ 1}{1 }{-1}"),
            ("{2}", "<sprite name=\"container-mythic\"><color=#FFFFFF>Relic</color>"),
            ("{3}{4}{5}", "StickA?Unknown"),
            ("{6}{10}{64}{99999999999}", "{6}{10}{64}{99999999999}"),
            ("{{1}}{", "{a&lt;b&amp;c}{"),
            ("{1", "{1"),
            ("", ""),
        ];
        foreach (var (message, shown) in cases)
        {
            // Each line uses up its tokens, so they are gathered again for every case.
            f.Core.Deliver(new ChatTokenString16Data("{1}"));
            f.Core.Deliver(new ChatTokenString32Data("a<b&c"));
            f.Core.Deliver(new ChatTokenTypeData(301));
            f.Core.Deliver(new ChatTokenTypeData(302));
            var name = new ChatTokenNameData("A");
            // Puts a value outside ASCII right after the "A"; it is shown as a question mark,
            // giving "A?".
            name.Name.Characters[1] = 200;
            f.Core.Deliver(name);
            // No definition has type 999, so this token reads "Unknown".
            f.Core.Deliver(new ChatTokenTypeData(999));
            f.Core.Deliver(new Chat64Data(ChatType.WorldChat, message));
            // Both the text and the emptied token list are checked in one go, with the message
            // named on failure.
            Assert.True((shown, 0) == (f.Shown.Chat[^1].Message, f.World.Chat.Tokens.Count), $"{message}: {f.Shown.Chat[^1].Message}");
        }
    }

    [Fact]
    public void Gathering_a_line_s_tokens_allocates_nothing_once_warm_and_its_line_makes_only_its_strings()
    {
        using var f = Make();
        f.Core.Define("""{"class": "item", "Type": 301, "Name": "Relic", "SlotType": "Sword", "Rarity": "Limited"}""");
        var named = new ChatTokenNameData("<Ann>");
        var text = new ChatTokenString128Data("a&b <i>gold</i>");
        var item = new ChatTokenTypeData(301);
        // Gathers 24 tokens, 8 rounds of three. The records are made once outside and passed by
        // reference straight to the chat, which keeps the fixture's delivery out of the
        // measurement.
        void Gather()
        {
            for (int i = 0; i < 8; i++)
            {
                f.World.Chat.HandleData(ref named);
                f.World.Chat.HandleData(ref text);
                f.World.Chat.HandleData(ref item);
            }
        }
        // The first round is the warm-up: buffers and compiled code it creates are not counted
        // later.
        Gather();
        // The opening bracket and the ampersand are escaped, while the closing bracket stays as it
        // is.
        Assert.Equal(["&lt;Ann>", "a&amp;b &lt;i>gold&lt;/i>"], f.World.Chat.Tokens.Take(2));
        f.World.Chat.Clear();
        // Counts this thread's allocations alone. No assertion may stand between the two readings,
        // since it could allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 200; n++)
        {
            Gather();
            f.World.Chat.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A line with tokens makes its message and the line shown, as long as it is; the fake's list keeps its room.
        const string Message = "{0} gave {1} to {2}!";
        string shown = "&lt;Ann> gave a&amp;b &lt;i>gold&lt;/i> to <sprite name=\"container-limited\"><color=#FFFFFF>Relic</color>!";
        long Line()
        {
            // Gathering and clearing happen before the first reading, so the number returned
            // covers the line itself.
            Gather();
            f.Shown.Chat.Clear();
            long start = GC.GetAllocatedBytesForCurrentThread();
            f.World.Chat.Received(ChatType.WorldChat, Message);
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }
        // A first line warms this path; its bytes are thrown away.
        Line();
        long start = GC.GetAllocatedBytesForCurrentThread();
        // Copying from a span forces a new string of the same length, whose size then serves as
        // the measure for one line.
        string copy = new(shown.AsSpan());
        long oneString = GC.GetAllocatedBytesForCurrentThread() - start;
        for (int n = 0; n < 50; n++)
        {
            // Equality is strict: one temporary string or array while building the line would push
            // the number over.
            Assert.Equal(oneString, Line());
        }
        Assert.Equal(copy, f.Shown.Chat[^1].Message);
    }

    [Fact]
    public void Ignored_lines_show_nothing_after_their_sound_and_unnamed_speakers_give_no_line()
    {
        using var f = Make();
        f.Shown.Ignored.Add(42);
        f.Core.Deliver(new ChatIdData(42));
        f.Core.Deliver(new Chat8Data(ChatType.Error, "oops"));
        // The sound belongs to the chat type and is played even though speaker 42 is ignored and
        // the line dropped.
        Assert.Contains("sfx ui-error", f.Events);
        Assert.Empty(f.Shown.Chat);

        // The knight's definition has no "Named" flag, unlike the gnome's, and its enemy line is
        // not shown.
        f.Core.Deliver(new ChatOwnerData(5, Knight, "Kay"));
        f.Core.Deliver(new Chat8Data(ChatType.Enemy, "grr"));
        Assert.Empty(f.Shown.Chat);

        // Information goes out as given, without placeholders being filled.
        f.World.Chat.Information("{0} stays");
        Assert.Equal((ChatType.Information, "{0} stays"), (f.Shown.Chat[^1].Type, f.Shown.Chat[^1].Message));
    }

    [Fact]
    public void The_chat_filter_masks_in_place_and_keeps_inner_zero_units_only_when_on()
    {
        using var f = Make();
        f.World.Chat.WordFilter.AddBlacklist("darn");
        // The zero sits inside the text, with more characters after it, and the rest of the
        // fixed-size record is zeros.
        var record = new Chat16Data(ChatType.WorldChat, "oh darn\0it");

        f.World.Life.Options.ChatFilter.Set(false);
        // With the filter off, the text ends at the first zero and the word is left unmasked.
        Assert.Equal("oh darn", f.World.Chat.Filter(record.Message.Characters));
        f.World.Life.Options.ChatFilter.Set(true);
        // With it on, the inner zero and what follows are kept, and the mask has as many stars as
        // the word has letters. Trailing zeros are still dropped.
        Assert.Equal("oh ****\0it", f.World.Chat.Filter(record.Message.Characters));
        var empty = default(Chat8Data);
        Assert.Equal("", f.World.Chat.Filter(empty.Message.Characters));
    }

    [Fact]
    public void The_data_files_block_and_allow_lists_join_the_filter_when_the_world_is_made()
    {
        static Stream Text(string words) => new MemoryStream(System.Text.Encoding.UTF8.GetBytes(words));
        (string Case, Func<string, Stream?> Open, string Filtered, int Blocked)[] cases =
        [
            ("both files", name => name switch
            {
                "chat-block.txt" => Text("darn,heck\n,crud"),
                "chat-allow.txt" => Text("darned"),
                _ => null,
            }, "**** **** darned ****", 3),
            ("no files", _ => null, "darn heck darned crud", 0),
            ("unreadable", _ => throw new IOException("locked"), "darn heck darned crud", 0),
        ];
        foreach (var (name, open, filtered, blocked) in cases)
        {
            // The lists are read while the world is being made, so each case needs its own fixture
            // with its own OpenData.
            using var f = new LifeFixture(new WorldLifeServices
            {
                OpenData = open,
                Account = NullWorldLife.Instance,
                Assets = NullWorldLife.Instance,
                Loading = NullWorldLife.Instance,
                Options = WorldOptions.Detached(),
            });
            f.World.Life.Options.ChatFilter.Set(true);
            var record = new Chat32Data(ChatType.WorldChat, "darn heck darned crud");
            Assert.True(filtered == f.World.Chat.Filter(record.Message.Characters), name);
            Assert.True(blocked == f.World.Chat.WordFilter.BlacklistCount, name);
        }
    }

    /// <summary>
    /// A text that fits exactly keeps the smaller record: 8 goes into the 8 record, 9 needs the 16
    /// one. Beyond 128 the rest is lost.
    /// </summary>
    [Theory]
    [InlineData(9, "Chat16Data", 9)]
    [InlineData(8, "Chat8Data", 8)]
    [InlineData(64, "Chat64Data", 64)]
    [InlineData(200, "Chat128Data", 128)]
    public void Pushed_chat_takes_the_smallest_record_and_long_text_is_cut_to_128(int length, string record, int kept)
    {
        using var f = Make();
        f.World.Chat.Push(new string('a', length));
        var pushed = Assert.Single(f.Pushed);
        Assert.Equal(record, pushed.GetType().Name);
        // A record type not listed here yields an empty text, so the length check below would
        // fail.
        string text = pushed switch
        {
            Chat8Data c => c.Message.GetString(),
            Chat16Data c => c.Message.GetString(),
            Chat64Data c => c.Message.GetString(),
            Chat128Data c => c.Message.GetString(),
            _ => "",
        };
        Assert.Equal(kept, text.Length);
    }

    [Fact]
    public void The_cut_never_splits_a_surrogate_pair()
    {
        // The emoji takes two UTF-16 units, at positions 127 and 128. Cutting at 128 would keep
        // half of it, so the cut moves back to 127.
        string text = new string('a', 127) + "\U0001F600" + "tail";
        Assert.Equal(127, ChatRecords.Cut(text).Length);
        Assert.Equal(128, ChatRecords.Cut(new string('b', 300)).Length);
    }

    [Fact]
    public void Quest_progress_shows_started_and_progressed_notices_only_when_they_apply()
    {
        using var f = Make();
        f.Player(1, Knight, 1, 1);
        // Spawning the player may leave events behind; the list starts empty for the notices.
        f.Events.Clear();
        var five = new QuestProgressData { Type = 5, Phase = 0 };
        f.Core.Deliver(five);
        var seven = new QuestProgressData { Type = 7, Phase = 0 };
        f.Core.Deliver(seven);
        // The record is a struct, so this makes a copy and the change below leaves the delivered
        // one alone.
        var more = seven;
        more[0] = 3;
        f.Core.Deliver(more);
        f.Core.Deliver(more);
        var phase = more;
        phase.Phase = 1;
        f.Core.Deliver(phase);
        f.Core.Deliver(default(QuestProgressData));
        f.Core.Deliver(more);
        // Seven records are delivered and four notices come out. A new quest type starts, a
        // changed count progresses, and an unchanged repeat stays silent.
        Assert.Equal(["quest started 1", "quest started 1", "quest progressed 1", "quest started 1"], f.Events.Where(e => e.StartsWith("quest", StringComparison.Ordinal)));
        // The last record delivered remains the current progress.
        Assert.Equal(7, f.World.QuestProgress.Type);
        Assert.Equal(3, f.World.QuestProgress[0]);
        Assert.True(f.World.IsCurrentQuest(7));
        // Clearing the world resets the progress to an empty record, whose type is 0.
        f.World.ClearWorld();
        Assert.Equal(0, f.World.QuestProgress.Type);
    }

    [Fact]
    public void Screen_edges_count_as_on_screen_and_a_boss_without_a_share_gives_zero()
    {
        using var f = Make();
        // Half the height is 5 and the aspect 2, so half the width is 10: the top edge lies at y
        // 15 and the right one at x 20. Both edges still count.
        f.World.CameraSystem.CameraView.WorldPosition = new Vec2(10, 10);
        f.World.CameraSystem.CameraView.HalfHeight = 5;
        f.World.CameraSystem.CameraView.Aspect = 2;
        Assert.True(f.World.Services.Steps.IsOnScreen(new Vec2(10, 15)));
        Assert.True(f.World.Services.Steps.IsOnScreen(new Vec2(20, 10)));
        Assert.False(f.World.Services.Steps.IsOnScreen(new Vec2(10, 15.01f)));
        // Nothing with id 77 was added, and the answer is 0 instead of a failure.
        Assert.Equal(0, f.World.Interaction.GetRewardShare(77));
    }

    /// <summary>
    /// Opacity is (distance − start) / fading, held between the minimum and 1: (4.5 − 3) / 3 = 0.5.
    /// With a fading of 0 it becomes a step at the start, so distance 3 gives 1 where 0 / 0 would
    /// be no number. A negative fading gives −0.67 for distance 5, which ends at the minimum.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 0f, 0.05f, 1f)]
    [InlineData(3f, 3f, 0f, 0.05f, 1f)]
    [InlineData(4.5f, 3f, 3f, 0.05f, 0.5f)]
    [InlineData(3f, 3f, 3f, 0.05f, 0.05f)]
    [InlineData(30f, 3f, 3f, 0.05f, 1f)]
    [InlineData(1f, 3f, 0f, 0.05f, 0.05f)]
    [InlineData(5f, 3f, -3f, 0.05f, 0.05f)]
    public void Fading_near_a_boss_is_a_number_for_every_fading_distance(float distance, float start, float fading, float minimum, float expected) =>
        Assert.Equal(expected, WorldInteraction.FadeOpacity(distance, start, fading, minimum), 4);

    /// <summary>
    /// The type's full name is needed because this method has the same name. Clone detaches the
    /// element from its JsonDocument, so it does not depend on that document's lifetime.
    /// </summary>
    private static Quarn.Model.Merchant.MerchantOffer MerchantOffer(string json)
    {
        var offer = new Quarn.Model.Merchant.MerchantOffer();
        offer.Parse(new Quarn.Model.Serialization.Json.JsonDataNode(System.Text.Json.JsonDocument.Parse(json).RootElement.Clone()));
        return offer;
    }

    [Fact]
    public void As_many_loot_bags_as_a_fight_keeps_lying_at_once_join_the_pickup_table_without_growing_it()
    {
        using var f = Make();
        // As many bags as the limit allows, taken from the pool before measuring so that the
        // pool's own work is not counted.
        var bags = new Entity[WorldInteraction.HeldAtOnce];
        for (int i = 0; i < bags.Length; i++)
        {
            bags[i] = f.Core.Pools.Take(Core.Definitions.WorldObjectType.Container)!;
        }
        // Read once here, so the measured loop contains nothing but the calls to Added.
        var interaction = f.World.Interaction;
        // The newest bag first, which plays its drop sound; the others are older ids coming back into view.
        uint newest = 100 + (uint)bags.Length;
        interaction.Added(bags[0], newest);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < bags.Length; i++)
        {
            // Ids count down from newest − 1 to 101. Being older than the first, they leave out
            // the drop sound and its cost.
            interaction.Added(bags[i], newest - (uint)i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(bags.Length, interaction.PickupContainers.Count);
        // Distinct values show that no bag was entered under two ids.
        Assert.Equal(bags.Length, interaction.PickupContainers.Values.Distinct().Count());
        // A growing table would have to allocate new storage, so zero bytes means it had the room
        // from the start.
        Assert.Equal(0, allocated);
    }
}

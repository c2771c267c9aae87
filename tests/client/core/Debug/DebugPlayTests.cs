/*
 * Checks how DebugPlay picks a character slot and how it walks the steps that lead straight into
 * play. Two tests call ChooseSlot and TimeKey directly on slots built by Slot. The others run
 * DebugPlayAsync against FakeSteps, which answers from memory and records the steps in Calls, so
 * comparing that list checks both which steps ran and their order. Failing selects the step that
 * refuses. A successful run also leaves the account and the slots in the static Session.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.State;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Debug;

public sealed class DebugPlayTests : CoreTestBase
{
    /// <summary>
    /// A null death makes an empty slot without a Character, and played is then ignored. Id repeats
    /// the ordinal.
    /// </summary>
    private static GetCharacterSlotResponse Slot(int ordinal, DateTime created, DeathType? death = null, DateTime played = default) => new()
    {
        Id = ordinal,
        Ordinal = ordinal,
        CreatedAt = created,
        Character = death is { } d ? new GetCharacterResponse { DeathType = d, LastPlayedAt = played } : null,
    };

    private static readonly DateTime s_day = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The losing slots would win under simpler rules: dead has the newest play time, and both dead
    /// and empty were created five years after the living ones.
    /// </summary>
    [Fact]
    public void The_latest_played_living_character_wins_whatever_its_ordinal()
    {
        var earlier = Slot(0, s_day, DeathType.None, s_day.AddDays(1));
        var later = Slot(3, s_day, DeathType.None, s_day.AddDays(2));
        var dead = Slot(1, s_day.AddYears(5), DeathType.LoseItems, s_day.AddDays(9));
        var empty = Slot(2, s_day.AddYears(5));
        Assert.Same(later, DebugPlay.ChooseSlot([earlier, dead, empty, later]));
        // An empty slot is keyed by its creation time moved back 999 years, here from 2031 to
        // 1032, which puts it behind the characters played in 2026.
        Assert.Equal(s_day.AddYears(5).AddYears(-999), DebugPlay.TimeKey(empty));
    }

    [Fact]
    public void With_only_dead_and_empty_slots_the_last_created_wins_and_ties_keep_ordinal_order()
    {
        // Played on day 9, after both empty slots were created on day 3, yet it must lose, so a
        // dead character's play time does not count.
        var dead = Slot(0, s_day, DeathType.LoseItems, s_day.AddDays(9));
        var emptyLater = Slot(1, s_day.AddDays(3));
        var emptyTwin = Slot(2, s_day.AddDays(3));
        // Both empty slots have the same key, so the one listed first is expected; letting an
        // equal key replace the best so far would return emptyTwin.
        Assert.Same(emptyLater, DebugPlay.ChooseSlot([dead, emptyLater, emptyTwin]));
        Assert.Null(DebugPlay.ChooseSlot([]));
        // A slot created before year 1000 cannot move back 999 years; it still sorts last.
        Assert.Equal(DateTime.MinValue, DebugPlay.TimeKey(Slot(0, new DateTime(500, 1, 1))));
    }

    [Fact]
    public async Task Matching_data_hashes_skip_the_update_and_the_chosen_slot_is_played()
    {
        // Equal hashes are what skips the update, and the library is then loaded with that same
        // 42.
        var steps = new FakeSteps { HelloHash = 42, LocalDataHash = 42 };
        var living = Slot(1, s_day, DeathType.None, s_day.AddDays(1));
        steps.Slots = [Slot(0, s_day), living];
        await new DebugPlay { Steps = steps }.DebugPlayAsync();

        // Slot 0 is empty, so the living slot 1 is played. No menu entry follows a successful
        // play.
        Assert.Equal(["hello", "library 42", "account", "slots", "region", "play 1"], steps.Calls);
        Assert.Contains("Game data is up to date.", steps.Logs);
        Assert.Same(steps.Account, Session.Account);
        Assert.Equal([0, 1], Session.CharacterSlots!.Select(static s => s.Ordinal));
    }

    [Theory]
    [InlineData("hello", new[] { "hello", "menu" })]
    [InlineData("update", new[] { "hello", "update", "menu" })]
    [InlineData("account", new[] { "hello", "update", "library 7", "account", "menu" })]
    [InlineData("slots", new[] { "hello", "update", "library 7", "account", "slots", "menu" })]
    [InlineData("region", new[] { "hello", "update", "library 7", "account", "slots", "region", "menu" })]
    [InlineData("noslot", new[] { "hello", "update", "library 7", "account", "slots", "region", "menu" })]
    [InlineData("play", new[] { "hello", "update", "library 7", "account", "slots", "region", "play 0", "menu" })]
    public async Task Each_refusal_goes_back_to_the_menu(string failing, string[] expected)
    {
        // The hashes differ, so update runs. The later library 7 shows that the local hash is
        // loaded, not the 1 that hello reported.
        var steps = new FakeSteps { HelloHash = 1, LocalDataHash = 7, Failing = failing };
        // No step in FakeSteps tests for noslot, so they all succeed and the run stops only
        // because there is no slot to choose. In the play row the single slot is empty but still
        // chosen, hence play 0.
        steps.Slots = failing == "noslot" ? [] : [Slot(0, s_day)];
        await new DebugPlay { Steps = steps }.DebugPlayAsync();
        Assert.Equal(expected, steps.Calls);
    }

    [Fact]
    public async Task A_thrown_error_ends_the_task_without_the_menu()
    {
        // A refusal is an answer that DebugPlay handles; an exception has to reach the caller
        // instead, without a menu step on the way.
        var steps = new FakeSteps { Failing = "throw" };
        await Assert.ThrowsAsync<InvalidOperationException>(() => new DebugPlay { Steps = steps }.DebugPlayAsync());
        Assert.DoesNotContain("menu", steps.Calls);
    }

    /// <summary>
    /// Steps add themselves to Calls before their answer is decided, so a refusing step still shows
    /// up in the list.
    /// </summary>
    private sealed class FakeSteps : IDebugPlaySteps
    {
        public List<string> Calls { get; } = [];

        public List<string> Logs { get; } = [];

        public long? HelloHash { get; init; }

        public long LocalDataHash { get; init; }

        /// <summary>
        /// Compared with the step names; throw is special and makes HelloAsync raise an exception
        /// instead of answering.
        /// </summary>
        public string Failing { get; init; } = "";

        public List<GetCharacterSlotResponse> Slots { get; set; } = [];

        public GetAccountResponse Account { get; } = new();

        private ServiceResponse<T> Answer<T>(string step, T value) =>
            Failing == step ? new ServiceResponse<T>(500, "no") : new ServiceResponse<T>(200, value);

        public Task<ServiceResponse<HelloResponse>> HelloAsync()
        {
            Calls.Add("hello");
            return Failing == "throw" ? throw new InvalidOperationException("boom") : Task.FromResult(Answer("hello", new HelloResponse { Hash = HelloHash }));
        }

        public Task<ServiceResponse> UpdateDataAsync()
        {
            Calls.Add("update");
            return Task.FromResult<ServiceResponse>(Failing == "update" ? new ServiceResponse(500) : new ServiceResponse(200));
        }

        public Task LoadLibraryAsync(long hash)
        {
            Calls.Add("library " + hash.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return Task.CompletedTask;
        }

        public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync()
        {
            Calls.Add("account");
            return Task.FromResult(Answer("account", Account));
        }

        public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync()
        {
            Calls.Add("slots");
            return Task.FromResult(Answer("slots", new GetAllCharacterSlotResponse { CharacterSlots = Slots }));
        }

        public Task<GetRegionResponse?> GetCurrentRegionAsync()
        {
            Calls.Add("region");
            // This step returns no status code, so null is its refusal.
            return Task.FromResult(Failing == "region" ? null : new GetRegionResponse());
        }

        public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot)
        {
            Calls.Add("play " + slot.Ordinal.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Refuses with 400 where the other steps use 500, so the return to the menu is not
            // tied to one code.
            return Task.FromResult(Failing == "play" ? new ServiceResponse(400) : new ServiceResponse(200));
        }

        public void GotoMenu() => Calls.Add("menu");

        /// <summary>
        /// Kept apart from Calls so that messages cannot disturb the exact list comparisons.
        /// </summary>
        public void Log(string message) => Logs.Add(message);
    }
}

/*
 * Checks the questions asked of the server's answers: whether a character slot can continue, what
 * a bundle costs once owned content is taken off, and how quickly a region answers, plus the
 * squared volume of an audio source. Costs read the account in the current session, so each of
 * those tests sets it first. The ping tests run on fake time: the test clock tells the fake pinger
 * of its moves, and the pinger completes its pending reply once the set time is reached.
 */
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Engine.Audio;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Testing;

namespace Quarn.Client.Core.ApiModel;

public sealed class ApiModelTests : CoreTestBase
{
    private readonly FakePinger _pinger = new();
    private readonly TestClock _clock = new();

    public ApiModelTests()
    {
        Context.Pinger = _pinger;
        // Without this link the pinger would not learn that time has passed, and a reply would
        // stay pending whatever AnswerAt says.
        _clock.Moved = _pinger.ClockMoved;
        Context.Clock = _clock;
    }

    /// <summary>
    /// A null death makes a slot with no character at all, which is a different case from a
    /// character whose death is None.
    /// </summary>
    private static GetCharacterSlotResponse Slot(DeathType? death) =>
        new() { Character = death is { } d ? new GetCharacterResponse { DeathType = d } : null };

    /// <summary>
    /// None is a character still in play: there is nothing to continue and no new thread either.
    /// ThreadEnd is the one death here that starts a thread.
    /// </summary>
    [Theory]
    [InlineData(DeathType.None, false, false)]
    [InlineData(DeathType.Continuable, true, false)]
    [InlineData(DeathType.LoseItems, true, false)]
    [InlineData(DeathType.ThreadEnd, false, true)]
    public void Slot_questions_follow_the_death(DeathType death, bool canContinue, bool startsThread) =>
        Assert.Equal((canContinue, startsThread), (Slot(death).CanContinueThread(), Slot(death).NextCharacterStartsThread()));

    [Fact]
    public void No_slot_or_no_character_cannot_continue_and_starts_a_thread()
    {
        // The casts let the extension methods be called on a null slot, which they must accept.
        Assert.Equal((false, true), (((GetCharacterSlotResponse?)null).CanContinueThread(), ((GetCharacterSlotResponse?)null).NextCharacterStartsThread()));
        Assert.Equal((false, true), (Slot(null).CanContinueThread(), Slot(null).NextCharacterStartsThread()));
    }

    /// <summary>
    /// The account owns both classes of the bundle, 3 and 4; class 9 is not in it and takes nothing
    /// off. For id 1 that is 500 - 200 = 300, for id 2 it is 500 - 600 = -100, and the negative
    /// cost is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, -100)]
    public void Owned_classes_reduce_the_cost_without_a_floor(int id, int expected)
    {
        ClientContext.Current.Session.Account = new GetAccountResponse { UnlockedClasses = [3, 4, 9] };
        var bundle = new GetBundleResponse { Id = id, Cost = 500, Classes = [3, 4] };
        Assert.Equal(expected, bundle.GetReducedCost());
    }

    [Fact]
    public void Owned_wardrobe_items_take_175_each()
    {
        // Unlock records each item in this list, which starts empty, and the account then carries
        // it as its wardrobe. Two owned items take 2 * 175 = 350 off.
        var bits = new List<ulong>();
        Wardrobe.Unlock(45057, bits);
        Wardrobe.Unlock(45060, bits);
        ClientContext.Current.Session.Account = new GetAccountResponse { Stats = new GetAccountStatsResponse { Wardrobe = bits } };
        Assert.Equal(2000 - 350, Session.Bundles[5].GetReducedCost());

        // Null lists must count as nothing owned, for bundles of classes as well as of wardrobe
        // items.
        ClientContext.Current.Session.Account = new GetAccountResponse { UnlockedClasses = null, Stats = null };
        Assert.Equal(2000, Session.Bundles[5].GetReducedCost());
        Assert.Equal(2000, Session.Bundles[1].GetReducedCost());
    }

    [Fact]
    public void Without_an_account_the_full_cost_stands()
    {
        ClientContext.Current.Session.Account = null;
        Assert.Equal(2100, Session.Bundles[4].GetReducedCost());
    }

    [Theory]
    [InlineData("127.0.0.1", 0)]
    [InlineData("localhost", 0)]
    [InlineData("localhost:7000", 0)]
    [InlineData(null, 1000)]
    [InlineData("", 1000)]
    [InlineData("   ", 1000)]
    public async Task This_machine_answers_0_and_no_address_counts_as_unreachable(string? address, int expected)
    {
        Assert.Equal(expected, await new GetRegionResponse { PingIp = address }.GetPingAsync());
        // Neither kind of address may reach the pinger. An address that is missing gets 1000, the
        // value of a timeout, so it cannot pass for a near region.
        Assert.Equal(0, _pinger.Started);
    }

    [Fact]
    public async Task A_ping_that_answers_after_700_ms_reports_at_the_second_check()
    {
        _pinger.AnswerAt = 700;
        // The checks come at 500 and 1000 ms. The reply due at 700 is seen at the second, and the
        // result is the pinger's own 700, not the time of the check.
        Assert.Equal(700, await new GetRegionResponse { PingIp = "10.1.2.3" }.GetPingAsync());
        Assert.Equal((1000L, "10.1.2.3", 1000), (_clock.Milliseconds, _pinger.Address, _pinger.Timeout));
        // The token has to be cancelled after a good answer too, not just after a timeout.
        Assert.True(_pinger.Released);
    }

    [Fact]
    public async Task A_ping_that_never_answers_reports_1000_after_a_second_and_is_released()
    {
        // AnswerAt stays null, so the pinger leaves its reply pending and the wait must end by the
        // clock.
        Assert.Equal(1000, await new GetRegionResponse { PingIp = "10.1.2.3" }.GetPingAsync());
        Assert.Equal(1000L, _clock.Milliseconds);
        Assert.True(_pinger.Released);
    }

    [Theory]
    [InlineData(FakePinger.Outcome.Lost)]
    [InlineData(FakePinger.Outcome.Faults)]
    [InlineData(FakePinger.Outcome.ThrowsAtStart)]
    public async Task A_failed_ping_counts_as_1000_never_as_a_fast_region(FakePinger.Outcome outcome)
    {
        // The three failures take different routes: a null result, a faulted task, and an
        // exception thrown before any task exists. With AnswerAt at 100 the first two arrive
        // early, and must not be read as a 100 ms answer.
        _pinger.Mode = outcome;
        _pinger.AnswerAt = 100;
        Assert.Equal(1000, await new GetRegionResponse { PingIp = "10.9.9.9" }.GetPingAsync());
    }

    /// <summary>
    /// 1.5 squared is 2.25, which is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Set_sqr_volume_squares_and_caps_at_1(float volume, float expected)
    {
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        var source = runtime.Scene.CreateObject("sound").Add<AudioSource>();
        source.SetSqrVolume(volume);
        Assert.Equal(expected, source.Volume);
    }

    public sealed class FakePinger : IPinger
    {
        private TaskCompletionSource<long?>? _reply;
        private CancellationToken _release;

        public enum Outcome
        {
            Answers,
            Lost,
            Faults,
            ThrowsAtStart,
        }

        public Outcome Mode { get; set; }

        /// <summary>When the echo comes back, in fake milliseconds; never when null.</summary>
        public long? AnswerAt { get; set; }

        public int Started { get; private set; }

        public string? Address { get; private set; }

        public int Timeout { get; private set; }

        /// <summary>
        /// Before a ping has started the token is the default one, which is never cancelled, so
        /// this reads false.
        /// </summary>
        public bool Released => _release.IsCancellationRequested;

        public Task<long?> PingAsync(string address, int timeoutMilliseconds, CancellationToken cancellation)
        {
            // Counted before the throw, so an attempt that fails at the start still shows.
            Started++;
            if (Mode == Outcome.ThrowsAtStart)
            {
                throw new InvalidOperationException("no raw sockets here");
            }
            Address = address;
            Timeout = timeoutMilliseconds;
            _release = cancellation;
            _reply = new TaskCompletionSource<long?>();
            return _reply.Task;
        }

        public void ClockMoved(long now)
        {
            // Does nothing until a ping is pending, a time is set and the clock has reached it.
            if (_reply == null || AnswerAt is not { } at || now < at)
            {
                return;
            }
            // The clock may move again after the reply is complete, so the Try forms are needed:
            // the plain ones throw on a second completion.
            switch (Mode)
            {
                case Outcome.Lost:
                    _reply.TrySetResult(null);
                    break;
                case Outcome.Faults:
                    _reply.TrySetException(new System.Net.NetworkInformation.PingException("unreachable"));
                    break;
                default:
                    // Reports the set time rather than now, which may be later: 700 when the clock
                    // has jumped to 1000.
                    _reply.TrySetResult(at);
                    break;
            }
        }
    }
}

/*
 * Checks how CharacterMakingSteps reorders the calls it passes to the service it wraps. The tests
 * call the wrapper in the road's order while HeldSteps keeps the library load open until the test
 * completes or fails it. That makes visible which calls go out during the load and which wait for
 * it, and where a failed load comes to light.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.Debug;
using Quarn.Client.Scenes;
using Quarn.Model.Enums;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The debug road's steps overlap the library's load with the account's calls, and never hand on slots before the library is loaded.</summary>
public sealed class CharacterMakingStepsTests
{
    [Fact]
    public async Task The_account_and_regions_are_asked_for_while_the_library_loads_and_the_slots_wait_for_it()
    {
        var inner = new HeldSteps();
        var steps = new CharacterMakingSteps(inner);

        // The road's order: the library, then the account, the slots and the region.
        Task library = steps.LoadLibraryAsync(7);
        Task<ServiceResponse<GetAccountResponse>> account = steps.AccountGetAsync();
        Task<ServiceResponse<GetAllCharacterSlotResponse>> slots = steps.CharacterSlotGetAllAsync();
        // Gives the slots step time to finish too early; whether it did is noted before the load
        // is released, since afterwards it would be complete in either case.
        await Task.Delay(50);
        bool slotsBeforeLibrary = slots.IsCompleted;

        inner.Library.SetResult();
        ServiceResponse<GetAllCharacterSlotResponse> listed = await slots;
        GetRegionResponse? region = await steps.GetCurrentRegionAsync();

        Assert.True(library.IsCompleted);
        Assert.True(account.IsCompletedSuccessfully);
        Assert.Equal(7, inner.LibraryHash);
        // One call although the region was asked for above: the request sent during the load
        // answered that first ask.
        Assert.Equal(1, inner.RegionCalls);
        Assert.True(inner.RegionAskedBeforeLibrary);
        Assert.False(slotsBeforeLibrary);
        Assert.Same(inner.Slots, listed.Object);
        Assert.Equal(3, region?.Id);

        // A second ask goes to the service again rather than handing back the old answer.
        _ = await steps.GetCurrentRegionAsync();
        Assert.Equal(2, inner.RegionCalls);
    }

    [Fact]
    public async Task A_failed_library_load_fails_the_slots_step()
    {
        var inner = new HeldSteps();
        var steps = new CharacterMakingSteps(inner);
        // This await returns while the inner load is still open, so the wrapper's step does not
        // wait for the library. The failure set below therefore surfaces only at the slots step.
        await steps.LoadLibraryAsync(1);
        _ = await steps.AccountGetAsync();

        inner.Library.SetException(new InvalidDataException("the library is damaged"));

        var failure = await Assert.ThrowsAsync<InvalidDataException>(steps.CharacterSlotGetAllAsync);
        Assert.Equal("the library is damaged", failure.Message);
    }

    /// <summary>A service with one living character whose library load the test completes.</summary>
    private sealed class HeldSteps : IDebugPlaySteps
    {
        /// <summary>
        /// Continuations run asynchronously so that completing the load does not run the waiting
        /// steps inside the test's own SetResult or SetException call.
        /// </summary>
        public TaskCompletionSource Library { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public long LibraryHash { get; private set; }

        public int RegionCalls { get; private set; }

        public bool RegionAskedBeforeLibrary { get; private set; }

        public GetAllCharacterSlotResponse Slots { get; } = new()
        {
            CharacterSlots = [new GetCharacterSlotResponse { Id = 1, Character = new GetCharacterResponse { Id = 4, DeathType = DeathType.None } }],
        };

        public long LocalDataHash => 0;

        /// <summary>
        /// Steps the tests do not expect throw, so a stray call fails the test instead of passing
        /// unnoticed.
        /// </summary>
        public Task<ServiceResponse<HelloResponse>> HelloAsync() => throw new InvalidOperationException("not reached");

        public Task<ServiceResponse> UpdateDataAsync() => throw new InvalidOperationException("not reached");

        /// <summary>
        /// Notes the hash and hands out the held task, so the load ends only when the test says so.
        /// </summary>
        public Task LoadLibraryAsync(long hash)
        {
            LibraryHash = hash;
            return Library.Task;
        }

        public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync() =>
            Task.FromResult(new ServiceResponse<GetAccountResponse>(200, new GetAccountResponse()));

        public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync() =>
            Task.FromResult(new ServiceResponse<GetAllCharacterSlotResponse>(200, Slots));

        public Task<GetRegionResponse?> GetCurrentRegionAsync()
        {
            RegionCalls++;
            // Once true it stays true, so the later call made after the load does not wipe out
            // what the first one showed.
            RegionAskedBeforeLibrary |= !Library.Task.IsCompleted;
            return Task.FromResult<GetRegionResponse?>(new GetRegionResponse { Id = 3 });
        }

        public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot) => throw new InvalidOperationException("not reached");

        public void GotoMenu() => throw new InvalidOperationException("not reached");

        public void Log(string message)
        {
        }
    }
}

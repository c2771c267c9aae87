/*
 * Checks how the death flow writes its outcome into the shared session: the death type on the
 * selected character, earned honour on the account, and the wish for a new character. The tests
 * write through the context's session and read back through the static Session, so both must reach
 * the same state. That state outlives a test, so it is saved before and put back after each one.
 */
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Enums;
using Quarn.Client.Core;

namespace Quarn.Client.Ui.Tests.Hud.Death;

public sealed class SessionDeathFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so these initializers capture the session
    /// before the test body changes it.
    /// </summary>
    private readonly GetCharacterSlotResponse? _slot = Session.SelectedCharacterSlot;
    private readonly GetAccountResponse? _account = Session.Account;
    private readonly bool _create = Session.CreateNewCharacter;

    public void Dispose()
    {
        OwnContext.Get().Session.SelectedCharacterSlot = _slot;
        OwnContext.Get().Session.Account = _account;
        OwnContext.Get().Session.CreateNewCharacter = _create;
    }

    [Theory]
    [InlineData(DeathType.Continuable, true)]
    [InlineData(DeathType.LoseItems, true)]
    [InlineData(DeathType.ThreadEnd, false)]
    public void The_death_type_is_recorded_on_the_slot_and_decides_whether_the_thread_goes_on(DeathType type, bool goesOn)
    {
        OwnContext.Get().Session.SelectedCharacterSlot = new GetCharacterSlotResponse { Character = new GetCharacterResponse() };
        // The callback only counts, which shows below that Disconnect and CreateNewCharacter
        // together invoke it once.
        int disconnects = 0;
        var flow = new SessionDeathFlow(() => disconnects++);
        flow.SetSelectedDeathType(type);
        Assert.Equal(type, Session.SelectedCharacterSlot!.Character!.DeathType);
        Assert.Equal(goesOn, flow.CanContinueThread);

        flow.Disconnect();
        flow.CreateNewCharacter();
        Assert.Equal(1, disconnects);
        Assert.True(Session.CreateNewCharacter);
    }

    [Fact]
    public void Earned_honour_joins_the_balance_and_an_empty_slot_stays_empty()
    {
        OwnContext.Get().Session.Account = new GetAccountResponse { Honor = 100 };
        // The slot exists but holds no character, so setting a death type must neither throw nor
        // create one, and the thread cannot go on. The honour is still added: 100 + 40 = 140.
        OwnContext.Get().Session.SelectedCharacterSlot = new GetCharacterSlotResponse();
        var flow = new SessionDeathFlow(static () => { });
        flow.AddHonor(40);
        flow.SetSelectedDeathType(DeathType.Continuable);
        Assert.Equal(140, Session.Account!.Honor);
        Assert.Null(Session.SelectedCharacterSlot!.Character);
        Assert.False(flow.CanContinueThread);

        OwnContext.Get().Session.SelectedCharacterSlot = null;
        // With no slot selected, PlayAsync must hand back a task that has already finished without
        // error.
        Assert.True(flow.PlayAsync().IsCompletedSuccessfully);
    }
}

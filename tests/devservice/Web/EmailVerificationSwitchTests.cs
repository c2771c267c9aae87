/*
 * Follows an account's setup step through registration, with and without the VerifyEmail switch. A
 * guest registers an address, the step is read back from the account, and a post to the service's
 * dev/verify path takes the place of opening the message. xUnit makes a new instance, and so a new
 * service, for each test, which keeps the switch set in one from reaching the other.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>Registrations that wait for their address to be verified, and the local stand-in for the message's link.</summary>
public sealed class EmailVerificationSwitchTests : IAsyncLifetime
{
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    /// <summary>
    /// Registers a fresh guest and hands back its client still open; the caller disposes it.
    /// </summary>
    private async Task<QuarnApiClient> RegisteredAsync(string email)
    {
        (_, string token) = await _fixture.GuestAsync();
        QuarnApiClient client = _fixture.Client(token);
        ServiceResponse registered = await client.AccountRegisterAsync(new RegisterAccountRequest
        {
            Email = email,
            Password = "Quarn!2026x",
            DateOfBirth = new DateTime(1990, 5, 17),
            AgreedToTerms = true,
        });
        Assert.True(registered.Successful, registered.StatusCode + " " + registered.Error);
        return client;
    }

    private async Task<AccountSetupStep> StepAsync(QuarnApiClient client)
    {
        ServiceResponse<GetAccountResponse> account = await client.AccountGetAsync();
        Assert.True(account.Successful, account.StatusCode + " " + account.Error);
        return account.Object!.SetupStep;
    }

    /// <summary>
    /// Returns the status instead of throwing, so a 404 can be asserted like a 200. Escaping turns
    /// the @ into %40, which keeps the address a single path segment, and the call carries neither
    /// token nor body.
    /// </summary>
    private async Task<int> VerifyAsync(string email)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        using HttpResponseMessage answer = await http.PostAsync(new Uri(new Uri(_fixture.Service.BaseUrl), "dev/verify/" + Uri.EscapeDataString(email)), null);
        return (int)answer.StatusCode;
    }

    [Fact]
    public async Task With_the_switch_a_registration_waits_until_its_address_is_verified()
    {
        // Set before the registration, so the account starts out waiting. The step is then read
        // after a failed and after a successful verification, showing that only the matching
        // address moves it on.
        _fixture.Service.Switches.VerifyEmail = true;
        using QuarnApiClient waiting = await RegisteredAsync("wren@example.org");
        Assert.Equal(AccountSetupStep.VerifyEmail, await StepAsync(waiting));

        // An address nobody registered verifies nothing.
        Assert.Equal(404, await VerifyAsync("nobody@example.org"));
        Assert.Equal(AccountSetupStep.VerifyEmail, await StepAsync(waiting));

        Assert.Equal(200, await VerifyAsync("wren@example.org"));
        Assert.Equal(AccountSetupStep.ChooseUsername, await StepAsync(waiting));
    }

    [Fact]
    public async Task Without_the_switch_a_registration_counts_as_verified_at_once()
    {
        using QuarnApiClient verified = await RegisteredAsync("ash@example.org");
        // Relies on the switch being off in a newly started service; no verify call is made before
        // the step is read.
        Assert.Equal(AccountSetupStep.ChooseUsername, await StepAsync(verified));
    }
}

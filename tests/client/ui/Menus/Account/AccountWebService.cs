/*
 * Answers the requests of the account menu tests from settable properties, through six routes
 * registered on a FakeWebService. StartAsync is the way in, as the constructor is private: it
 * starts the service, then ties the routes to the new instance. The handlers read the properties
 * when a request arrives, so a test can change an answer while a menu is open. Disposing this
 * object disposes the service it holds.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Analytics;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Region;
using Quarn.Testing;

namespace Quarn.Client.Ui.Tests.Menus.Account;

/// <summary>
/// The account, slot, consent, password and region endpoints on the fake service at 127.0.0.1, answering as the
/// test says. A status of 0 drops the connection without an answer, as a service that went away would.
/// </summary>
internal sealed class AccountWebService : IAsyncDisposable
{
    private readonly FakeWebService _service;

    private AccountWebService(FakeWebService service) => _service = service;

    public string BaseUrl => _service.BaseUrl;

    public GetAccountResponse Account { get; set; } = new() { Id = 1, Username = "Rowan", Email = "rowan@example.org", SetupStep = Model.Enums.AccountSetupStep.None };

    /// <summary>Answers taken in turn before <see cref="Account"/>: the service moving the account through its steps.</summary>
    public ConcurrentQueue<GetAccountResponse> Accounts { get; } = new();

    public int AccountStatus { get; set; } = 200;

    public List<GetCharacterSlotResponse> Slots { get; set; } = [new() { Id = 7, Ordinal = 0 }];

    public int SlotStatus { get; set; } = 200;

    public int ConsentStatus { get; set; } = 200;

    /// <summary>
    /// Filled before the answer goes out, so a consent is recorded even when ConsentStatus fails
    /// the request or drops the connection.
    /// </summary>
    public ConcurrentQueue<bool> Consents { get; } = new();

    public int ChangePasswordStatus { get; set; } = 200;

    public List<GetRegionResponse> Regions { get; set; } = [];

    public List<GetStatusRegionResponse> Statuses { get; set; } = [];

    public int StatusesStatus { get; set; } = 200;

    /// <summary>
    /// Built anew from the recorded requests on each read, as strings such as "GET
    /// /v1/region/status"; a test that waits for a request has to read it again.
    /// </summary>
    public IReadOnlyList<string> Paths => [.. _service.Requests.Select(static r => r.Method + " " + r.Path)];

    public static async Task<AccountWebService> StartAsync()
    {
        var service = new AccountWebService(await FakeWebService.StartAsync());
        var routes = service._service;
        // The queue is read before the status is looked at, so a request answered with a failure
        // uses up a queued account too.
        routes.Route("GET", "/v1/account", (c, _) =>
            Answer(c, service.AccountStatus, service.Accounts.TryDequeue(out var next) ? next : service.Account));
        routes.Route("GET", "/v1/character-slot", (c, _) =>
            Answer(c, service.SlotStatus, new GetAllCharacterSlotResponse { CharacterSlots = service.Slots }));
        routes.Route("POST", "/v1/analytics/consent", (c, seen) =>
        {
            if (JsonSerializer.Deserialize<ConsentAnalyticsRequest>(seen.Body, FakeWebService.Wire) is { } request)
            {
                service.Consents.Enqueue(request.Consent);
            }
            return Answer(c, service.ConsentStatus, new { });
        });
        routes.Route("POST", "/v1/account/change-password", (c, _) => Answer(c, service.ChangePasswordStatus, new { }));
        // This route has no status of its own to set: it answers 200 whatever the other statuses
        // are.
        routes.Route("GET", "/v1/region", (c, _) => Answer(c, 200, new GetAllRegionResponse { Regions = service.Regions }));
        routes.Route("GET", "/v1/region/status", (c, _) => Answer(c, service.StatusesStatus, new GetAllStatusRegionResponse { Statuses = service.Statuses }));
        return service;
    }

    private static Task Answer<T>(HttpContext context, int status, T value)
    {
        if (status == 0)
        {
            context.Abort();
            return Task.CompletedTask;
        }
        return FakeWebService.JsonAsync(context.Response, status, value);
    }

    public ValueTask DisposeAsync() => _service.DisposeAsync();
}

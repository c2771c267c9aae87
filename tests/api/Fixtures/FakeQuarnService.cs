using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Graveyard;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Leaderboard;
using Quarn.Api.Model.Nonce;
using Quarn.Api.Model.Purchase;
using Quarn.Api.Model.Region;
using Quarn.Api.Model.SignIn.Apple;
using Quarn.Api.Model.SignIn.Google;
using Quarn.Api.Model.SignIn.Steam;
using Quarn.Api.Model.Token;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Api.Tests.Fixtures;

/// <summary>
/// The game's web-service endpoints with small canned answers, under a path base. A canned answer
/// can be replaced per method and path to play errors, odd bodies and redirects.
/// </summary>
public sealed class FakeQuarnService : IAsyncDisposable
{
    /// <summary>How the fake writes its answers: camel-cased names, as the real service does.</summary>
    public static readonly JsonSerializerOptions Wire = new(JsonSerializerDefaults.Web);

    private readonly ConcurrentDictionary<(string Method, string Path), Func<HttpContext, Task>> _overrides = new();

    private FakeQuarnService(FakeWebService host, string pathBase)
    {
        Host = host;
        BaseUrl = new Uri(host.Root, pathBase.TrimStart('/')).AbsoluteUri;
    }

    public FakeWebService Host { get; }

    /// <summary>The service's base URL, with the path base and no trailing slash.</summary>
    public string BaseUrl { get; }

    public SeenWebRequest Last => Host.Last;

    /// <summary>Data files served by "/v1/data/fetch/{key}", by key.</summary>
    public ConcurrentDictionary<string, byte[]> DataFiles { get; } = new(StringComparer.Ordinal);

    public static async Task<FakeQuarnService> StartAsync(string pathBase = "/api")
    {
        FakeQuarnService? service = null;
        FakeWebService host = await FakeWebService.StartAsync(
            app => MapEndpoints(app.MapGroup(pathBase), () => service!),
            (context, next) => service!.OverrideOrNext(context, next, pathBase));
        service = new FakeQuarnService(host, pathBase);
        return service;
    }

    /// <summary>Answers this method and path (below the path base) with a fixed status, body and content type.</summary>
    public void Answer(string method, string path, int status, string? body = null, string contentType = "application/json") =>
        _overrides[(method, path)] = async context =>
        {
            context.Response.StatusCode = status;
            if (body is not null)
            {
                context.Response.ContentType = contentType;
                await context.Response.WriteAsync(body, Encoding.UTF8);
            }
        };

    /// <summary>Answers this method and path with a handler of the test's own.</summary>
    public void Answer(string method, string path, Func<HttpContext, Task> handler) => _overrides[(method, path)] = handler;

    public ValueTask DisposeAsync() => Host.DisposeAsync();

    private Task OverrideOrNext(HttpContext context, Func<Task> next, string pathBase)
    {
        string path = context.Request.Path.Value ?? string.Empty;
        if (path.StartsWith(pathBase, StringComparison.Ordinal))
        {
            path = path[pathBase.Length..];
        }

        return _overrides.TryGetValue((context.Request.Method, path), out Func<HttpContext, Task>? handler) ? handler(context) : next();
    }

    private static IResult Json<T>(T value) => Results.Json(value, Wire);

    private static void MapEndpoints(IEndpointRouteBuilder api, Func<FakeQuarnService> service)
    {
        api.MapPost("/v1/hello", () => Json(FakeQuarnData.Hello));
        api.MapPost("/v1/account", () => Json(new CreateAccountResponse { Id = FakeQuarnData.AccountId, Token = FakeQuarnData.Token }));
        api.MapGet("/v1/account", () => Json(FakeQuarnData.Account));
        api.MapPost("/v1/account/change-password", () => Results.Ok());
        api.MapPost("/v1/account/forgot-password", () => Results.Ok());
        api.MapPost("/v1/account/register", () => Results.Ok());
        api.MapPost("/v1/account/resend-verification", () => Results.Ok());
        api.MapPost("/v1/analytics/consent", () => Results.Ok());
        api.MapPost("/v1/sign-in/apple", () => Json(new AppleSignInResponse { Token = FakeQuarnData.Token }));
        api.MapPost("/v1/sign-in/google", () => Json(new GoogleSignInResponse { Token = FakeQuarnData.Token }));
        api.MapPost("/v1/sign-in/steam", () => Json(new SteamSignInResponse { Token = FakeQuarnData.Token }));
        api.MapPost("/v1/sign-in/steam/link", () => Json(new SteamLinkResponse()));
        api.MapPost("/v1/token", () => Json(FakeQuarnData.Token));
        api.MapGet("/v1/nonce", () => Json(new GetNonceResponse { Nonce = "n-0001" }));
        api.MapPost("/v1/character", () => Json(FakeQuarnData.Character(FakeQuarnData.FirstCharacterId)));
        api.MapGet("/v1/character/{id:long}", (long id) => Json(FakeQuarnData.Character(id)));
        api.MapPost("/v1/character/lineage", () => Json(new LineageCharacterResponse { Characters = [FakeQuarnData.Character(FakeQuarnData.FirstCharacterId)] }));
        api.MapPost("/v1/character-slot", () => Json(FakeQuarnData.Slot(2, null)));
        api.MapGet("/v1/character-slot", () => Json(new GetAllCharacterSlotResponse { CharacterSlots = [FakeQuarnData.Slot(1, FakeQuarnData.Character(FakeQuarnData.FirstCharacterId)), FakeQuarnData.Slot(2, null)] }));
        api.MapPost("/v1/connection", () => Json(new CreateConnectionResponse { Ip = "127.0.0.1", Port = 7777, Key = "connection-key" }));
        api.MapPost("/v1/data/sync", () => Json(new SyncDataResponse { Removed = [], Updated = [new GetDataResponse { Key = "definitions", Version = "2" }] }));
        api.MapGet("/v1/data/fetch/{key}", (string key) =>
            service().DataFiles.TryGetValue(key, out byte[]? bytes)
                ? Results.Bytes(bytes, "application/octet-stream")
                : Results.Json(new { error = "No such data" }, Wire, statusCode: 404));
        api.MapGet("/v1/graveyard/{page:long}", (long page) => Json(new GetGraveyardResponse { NextPageId = page < 1 ? page + 1 : null, Characters = [FakeQuarnData.Character(90 + page)] }));
        api.MapGet("/v1/leaderboard/{span}/{thread:int}/{date}", (string span, int thread, string date) =>
            Json(new GetLeaderboardResponse { Names = [$"{span}-{thread}-{date}"], Characters = [FakeQuarnData.Character(FakeQuarnData.FirstCharacterId)] }));
        api.MapPost("/v1/purchase/class", () => Results.Ok());
        api.MapPost("/v1/purchase/bundle", () => Json(new BundlePurchaseResponse { CharacterSlots = [FakeQuarnData.Slot(1, null)] }));
        api.MapGet("/v1/region", () => Json(new GetAllRegionResponse { Regions = [FakeQuarnData.Region] }));
        api.MapGet("/v1/region/status", () => Json(new GetAllStatusRegionResponse { Statuses = [new GetStatusRegionResponse { Id = 1, Lobby = 3, Count = 12 }] }));
        api.MapPost("/v1/username/check", () => Results.Ok());
        api.MapPost("/v1/username", () => Results.Ok());
    }
}

/// <summary>The canned records the fake service answers with.</summary>
public static class FakeQuarnData
{
    public const long AccountId = 1001;
    public const long FirstCharacterId = 42;

    public static CreateTokenResponse Token => new() { Value = "token-for-1001", Expiration = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc) };

    public static HelloResponse Hello => new() { Hash = 123456789, AllowGuests = true };

    public static GetAccountResponse Account => new()
    {
        Id = AccountId,
        Email = "player@example.test",
        Username = "Player1",
        UnlockedClasses = [1, 2],
        UnlockedThreads = [0],
        PurchasedBundles = [],
        SetupStep = AccountSetupStep.None,
        MaxCharacterSlots = 8,
        MaxBankRows = 4,
        Honor = 250,
        Rank = RankType.Player,
    };

    public static GetRegionResponse Region => new() { Id = 1, Name = "Local", Group = "Development", PingIp = "127.0.0.1", LobbyMax = -1 };

    public static GetCharacterResponse Character(long id) => new()
    {
        Id = id,
        Type = 1,
        Health = 100,
        Level = 1,
        EquipTypes = [0, 0, 0, 0],
        EquipCounts = [0, 0, 0, 0],
        BlessingTypes = [],
        BlessingCounts = [],
        CharacterSlotId = 1,
        LastPlayedAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        CreatedAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
    };

    public static GetCharacterSlotResponse Slot(long id, GetCharacterResponse? character) => new()
    {
        Id = id,
        Ordinal = (int)id,
        Character = character,
        CreatedAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
    };
}

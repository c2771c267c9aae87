/*
 * Turns typed request records into HTTP calls on "/v1" paths and hands back a ServiceResponse,
 * using the Get, Post and ExecuteStreamAsync helpers of the base class. Before a call goes out,
 * its options pass through GetRequestOptions, directly or by way of Secret, which also switches
 * body logging off. Identity is state of the client: ClientId and Token write into one header
 * provider. Calls that obtain a token only return it, so the caller has to assign its Value to
 * Token before making calls that need a signed-in account.
 */
using System.Globalization;
using Brindlecraft.Common.Http;
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Analytics;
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
using Quarn.Api.Model.Username;
using Quarn.Model.Client;
using Quarn.Model.Enums;

namespace Quarn.Api.Model;

/// <summary>
/// The game's web-service client: one call per endpoint. Every request carries the client id and
/// the access token set here. Calls that carry or return passwords or tokens never log their bodies.
/// </summary>
public sealed class QuarnApiClient : ServiceClientBase
{
    /// <summary>
    /// Status of a call turned down locally, before any request is sent; by its number alone a
    /// caller cannot tell it from a 400 sent by the service.
    /// </summary>
    private const int ClientRefusal = 400;

    /// <summary>
    /// One provider serves the client for its whole life, so setting ClientId or Token changes this
    /// object and the options need no update.
    /// </summary>
    private readonly ClientHeaderProvider _headerProvider = new();

    /// <summary>
    /// The provider is attached after the base constructor has run, so the headers depend on the
    /// base class reading HeaderProvider from this same options object later. The object is changed
    /// in place: building two clients from one set of options leaves it pointing at the second
    /// client's provider.
    /// </summary>
    public QuarnApiClient(ServiceClientOptions options)
        : base(options)
    {
        options.HeaderProvider = _headerProvider;
    }

    public string? ClientId
    {
        set => _headerProvider.ClientId = value;
    }

    public string? Token
    {
        set => _headerProvider.Token = value;
    }

    /// <summary>
    /// The caller's options (a fresh set when absent) with the given log switches applied; the
    /// caller's object itself is changed.
    /// </summary>
    public static ServiceRequestOptions GetRequestOptions(ServiceRequestOptions? inputOptions, bool? logResponseBody = null, bool? logRequestBody = null)
    {
        ServiceRequestOptions options = inputOptions ?? new ServiceRequestOptions();
        // A null switch leaves the caller's own setting alone. A switch set here stays set on the
        // caller's object: options passed to TokenCreateAsync and then reused for HelloAsync still
        // have both body logs off.
        if (logResponseBody.HasValue)
        {
            options.LogResponseBody = logResponseBody.Value;
        }

        if (logRequestBody.HasValue)
        {
            options.LogRequestBody = logRequestBody.Value;
        }

        return options;
    }

    public Task<ServiceResponse> AccountChangePasswordAsync(ServiceRequestOptions? options = null) =>
        Post("/v1/account/change-password", Secret(options));

    /// <summary>
    /// Sends no body, but the result holds the new account's token, hence Secret.
    /// AccountRegisterAsync can later turn this account into a registered one, once Token has been
    /// set to the returned value.
    /// </summary>
    public Task<ServiceResponse<CreateAccountResponse>> AccountCreateAsync(ServiceRequestOptions? options = null) =>
        Post<CreateAccountResponse>("/v1/account", Secret(options));

    public Task<ServiceResponse> AccountForgotPasswordAsync(ForgotPasswordAccountRequest request, ServiceRequestOptions? options = null) =>
        Post("/v1/account/forgot-password", request, Secret(options));

    public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync(ServiceRequestOptions? options = null) =>
        Get<GetAccountResponse>("/v1/account", GetRequestOptions(options));

    public Task<ServiceResponse> AccountRegisterAsync(RegisterAccountRequest request, ServiceRequestOptions? options = null) =>
        Post("/v1/account/register", request, Secret(options));

    public Task<ServiceResponse> AccountResendVerificationAsync(ServiceRequestOptions? options = null) =>
        Post("/v1/account/resend-verification", GetRequestOptions(options));

    public Task<ServiceResponse<AppleSignInResponse>> AppleSignInAsync(AppleSignInRequest request, ServiceRequestOptions? options = null) =>
        Post<AppleSignInRequest, AppleSignInResponse>("/v1/sign-in/apple", request, Secret(options));

    public Task<ServiceResponse> AnalyticsConsentAsync(ConsentAnalyticsRequest request, ServiceRequestOptions? options = null) =>
        Post("/v1/analytics/consent", request, Secret(options));

    /// <summary>
    /// The result is the full character as GetCharacterResponse, not the CreateCharacterResponse
    /// record, which holds only an id.
    /// </summary>
    public Task<ServiceResponse<GetCharacterResponse>> CharacterCreateAsync(CreateCharacterRequest request, ServiceRequestOptions? options = null) =>
        Post<CreateCharacterRequest, GetCharacterResponse>("/v1/character", request, GetRequestOptions(options));

    public Task<ServiceResponse<GetCharacterResponse>> CharacterGetAsync(long characterId, ServiceRequestOptions? options = null) =>
        Get<GetCharacterResponse>(string.Format(CultureInfo.InvariantCulture, "/v1/character/{0}", characterId), GetRequestOptions(options));

    public Task<ServiceResponse<LineageCharacterResponse>> CharacterLineageAsync(LineageCharacterRequest request, ServiceRequestOptions? options = null) =>
        Post<LineageCharacterRequest, LineageCharacterResponse>("/v1/character/lineage", request, GetRequestOptions(options));

    public Task<ServiceResponse<GetCharacterSlotResponse>> CharacterSlotCreateAsync(CreateCharacterSlotRequest request, ServiceRequestOptions? options = null) =>
        Post<CreateCharacterSlotRequest, GetCharacterSlotResponse>("/v1/character-slot", request, GetRequestOptions(options));

    public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync(ServiceRequestOptions? options = null) =>
        Get<GetAllCharacterSlotResponse>("/v1/character-slot", GetRequestOptions(options));

    /// <summary>
    /// Goes through Secret because the result holds the key for the game server along with its
    /// address and port.
    /// </summary>
    public Task<ServiceResponse<CreateConnectionResponse>> ConnectionCreateAsync(CreateConnectionRequest request, ServiceRequestOptions? options = null) =>
        Post<CreateConnectionRequest, CreateConnectionResponse>("/v1/connection", request, Secret(options));

    /// <summary>
    /// The body stream of one data file, which the caller reads and closes. The key travels as one
    /// escaped path segment; a key that would name another path ("", ".", "..") is refused with 400.
    /// </summary>
    public async Task<ServiceResponse<Stream>> DataFetchAsync(string key, ServiceRequestOptions? options = null)
    {
        // Escaping leaves dots as they are, and URI handling treats "." and ".." as path steps, so
        // "/v1/data/fetch/.." would end up at another endpoint. The pattern covers both names, and
        // a null key is caught by the first test, so nothing below sees one.
        if (string.IsNullOrEmpty(key) || key is "." or "..")
        {
            return new ServiceResponse<Stream>(ClientRefusal);
        }

        // Only the response log is forced off, since the body is a stream meant for the caller to
        // read; the request log keeps the caller's setting.
        ServiceRequestOptions requestOptions = GetRequestOptions(options, logResponseBody: false);
        // Escaping turns a slash inside the key into %2F, so "a/b" is sent as the single segment
        // "a%2Fb" rather than as two.
        ServiceHttpRequest request = CreateRequest("/v1/data/fetch/" + Uri.EscapeDataString(key), ServiceHttpMethod.Get);
        return await ExecuteStreamAsync(request, requestOptions, null).ConfigureAwait(false);
    }

    /// <summary>
    /// Removed in the result refers to positions in the request's Datas, so the caller must keep
    /// that list unchanged until the result is applied: 0 and 2 mean its first and third entries.
    /// The keys in Updated are then fetched one at a time with DataFetchAsync.
    /// </summary>
    public Task<ServiceResponse<SyncDataResponse>> DataSyncAsync(SyncDataRequest request, ServiceRequestOptions? options = null) =>
        Post<SyncDataRequest, SyncDataResponse>("/v1/data/sync", request, GetRequestOptions(options));

    public Task<ServiceResponse<GoogleSignInResponse>> GoogleSignInAsync(GoogleSignInRequest request, ServiceRequestOptions? options = null) =>
        Post<GoogleSignInRequest, GoogleSignInResponse>("/v1/sign-in/google", request, Secret(options));

    /// <summary>
    /// For the following page, pass NextPageId of the last result as pageId, and stop when it is
    /// null.
    /// </summary>
    public Task<ServiceResponse<GetGraveyardResponse>> GraveyardGetAsync(long pageId, ServiceRequestOptions? options = null) =>
        Get<GetGraveyardResponse>(string.Format(CultureInfo.InvariantCulture, "/v1/graveyard/{0}", pageId), GetRequestOptions(options));

    /// <summary>
    /// Test FailReason for null, not for zero: Maintenance has the value 0, so treating 0 as "no
    /// failure" would let the client go on during maintenance.
    /// </summary>
    public Task<ServiceResponse<HelloResponse>> HelloAsync(HelloRequest request, ServiceRequestOptions? options = null) =>
        Post<HelloRequest, HelloResponse>("/v1/hello", request, GetRequestOptions(options));

    /// <summary>
    /// The span's enum member name becomes part of the path, so renaming a member changes the
    /// request. The date's own calendar day is used without time-zone conversion: thread 7 on 5
    /// March 2024 ends in "/7/2024-03-05".
    /// </summary>
    public Task<ServiceResponse<GetLeaderboardResponse>> LeaderboardGetAsync(LeaderboardSpan span, ushort threadType, DateTime date, ServiceRequestOptions? options = null) =>
        Get<GetLeaderboardResponse>(LeaderboardPath(span, threadType, date), GetRequestOptions(options));

    public Task<ServiceResponse<GetNonceResponse>> NonceGetAsync(ServiceRequestOptions? options = null) =>
        Get<GetNonceResponse>("/v1/nonce", GetRequestOptions(options));

    public Task<ServiceResponse> PurchaseClassAsync(ClassPurchaseRequest request, ServiceRequestOptions? options = null) =>
        Post("/v1/purchase/class", request, GetRequestOptions(options));

    public Task<ServiceResponse<BundlePurchaseResponse>> PurchaseBundleAsync(BundlePurchaseRequest request, ServiceRequestOptions? options = null) =>
        Post<BundlePurchaseRequest, BundlePurchaseResponse>("/v1/purchase/bundle", request, GetRequestOptions(options));

    public Task<ServiceResponse<GetAllRegionResponse>> RegionGetAllAsync(ServiceRequestOptions? options = null) =>
        Get<GetAllRegionResponse>("/v1/region", GetRequestOptions(options));

    /// <summary>
    /// Each status is matched to a region of RegionGetAllAsync by Id; comparing Lobby with LobbyMax
    /// must allow for -1, a lobby that never fills.
    /// </summary>
    public Task<ServiceResponse<GetAllStatusRegionResponse>> RegionGetAllStatusAsync(ServiceRequestOptions? options = null) =>
        Get<GetAllStatusRegionResponse>("/v1/region/status", GetRequestOptions(options));

    /// <summary>
    /// Linking can take two calls. The first sends Override 0; if the result has Conflict 42,
    /// repeating the request with Override 42 goes ahead despite that other account.
    /// </summary>
    public Task<ServiceResponse<SteamLinkResponse>> SteamLinkAsync(SteamLinkRequest request, ServiceRequestOptions? options = null) =>
        Post<SteamLinkRequest, SteamLinkResponse>("/v1/sign-in/steam/link", request, Secret(options));

    public Task<ServiceResponse<SteamSignInResponse>> SteamSignInAsync(SteamSignInRequest request, ServiceRequestOptions? options = null) =>
        Post<SteamSignInRequest, SteamSignInResponse>("/v1/sign-in/steam", request, Secret(options));

    public Task<ServiceResponse<CreateTokenResponse>> TokenCreateAsync(CreateTokenRequest request, ServiceRequestOptions? options = null) =>
        Post<CreateTokenRequest, CreateTokenResponse>("/v1/token", request, Secret(options));

    /// <summary>
    /// There is no typed result, so the answer has to be read from the ServiceResponse itself.
    /// </summary>
    public Task<ServiceResponse> UsernameCheckAsync(CheckUsernameRequest request, ServiceRequestOptions? options = null) =>
        Post("/v1/username/check", request, GetRequestOptions(options));

    public Task<ServiceResponse> UsernameCreateAsync(CreateUsernameRequest request, ServiceRequestOptions? options = null) =>
        Post("/v1/username", request, GetRequestOptions(options));

    /// <summary>The span by name, the thread type in digits and the date as yyyy-MM-dd.</summary>
    internal static string LeaderboardPath(LeaderboardSpan span, ushort threadType, DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "/v1/leaderboard/{0}/{1}/{2:yyyy-MM-dd}", span, threadType, date);

    /// <summary>Options of a call whose bodies carry passwords, tokens or keys: neither body is logged.</summary>
    private static ServiceRequestOptions Secret(ServiceRequestOptions? options) =>
        GetRequestOptions(options, logResponseBody: false, logRequestBody: false);
}

/*
 * Covers a client's way into the game: hello, the region list and status, and the grant of a game
 * connection. Hello needs no token and reports the hash of the current data set; ConnectAsync
 * later compares the client's hash with a freshly read one, so a client that has not synced is
 * turned back. The service switches can force maintenance, version or full-server answers.
 * ConnectAsync asks the game server for a grant only after all its own checks have passed.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.Api.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.DevService.Shared;
using Quarn.DevService.Web.Http;
using Quarn.DevService.Web.Store;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Endpoints;

/// <summary>Hello, the regions and the game connection.</summary>
internal static class WorldEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/hello", (HttpContext c, ServiceState s) => HelloAsync(c, s));
        app.MapGet("/v1/region", (HttpContext c, ServiceState s) => Regions(c, s));
        app.MapGet("/v1/region/status", (HttpContext c, ServiceState s) => Statuses(c, s));
        app.MapPost("/v1/connection", (HttpContext c, ServiceState s) => ConnectAsync(c, s));
    }

    /// <summary>
    /// Builds the answer from its arguments alone. Hash and AllowGuests are always filled in, but
    /// at most one failure is reported, in the order maintenance, version, testing redirect: an old
    /// client during maintenance hears of the maintenance and gets no minimum version.
    /// </summary>
    internal static HelloResponse Hello(ServiceSwitches switches, string? clientVersion, long hash)
    {
        var hello = new HelloResponse { Hash = hash, AllowGuests = switches.AllowGuests };
        if (switches.Maintenance is MaintenanceWindow window)
        {
            hello.FailReason = HelloFailReason.Maintenance;
            hello.Maintenance = new MaintenanceResponse { StartEpoch = window.Start.ToUnixTimeSeconds(), DurationMin = window.DurationMinutes };
        }
        else if (switches.MinClientVersion is string min && IsOlder(clientVersion, min))
        {
            // Versions compare number by number, so 1.9 is older than 1.10, and a missing part
            // ranks below zero, so 1.2 is older than 1.2.0. If the minimum itself cannot be read,
            // every readable client version passes.
            hello.FailReason = HelloFailReason.VersionNotSupported;
            hello.MinClientVersion = min;
        }
        else if (switches.TestingRedirectUrl is string redirect
            && (switches.TestingClientVersion is null || string.Equals(switches.TestingClientVersion, clientVersion, StringComparison.Ordinal)))
        {
            // With no testing version set, every client that gets this far is redirected;
            // otherwise the text must match exactly, so 1.2 does not match 1.2.0.
            hello.FailReason = HelloFailReason.TestingVersion;
            hello.RedirectUrl = redirect;
        }

        return hello;
    }

    /// <summary>A version that cannot be read counts as older than any.</summary>
    internal static bool IsOlder(string? version, string minimum) =>
        !Version.TryParse(version, out Version? have) || (Version.TryParse(minimum, out Version? need) && have < need);

    private static async Task<IResult> HelloAsync(HttpContext c, ServiceState s)
    {
        (HelloRequest? request, IResult? bad) = await Wire.ReadAsync<HelloRequest>(c.Request).ConfigureAwait(false);
        // Refresh picks up changed data files first, so the hash describes what a sync would now
        // deliver.
        return bad ?? Wire.Ok(Hello(s.Switches, request!.ClientVersion, s.Data.Refresh().Hash));
    }

    private static IResult Regions(HttpContext c, ServiceState s)
    {
        IResult? refusal = s.Authenticate(c).Refusal;
        return refusal ?? Wire.Ok(new GetAllRegionResponse
        {
            Regions = s.Options.Regions.Select(r => new GetRegionResponse { Id = r.Id, Name = r.Name, Group = r.Group, PingIp = r.PingIp, LobbyMax = r.LobbyMax }).ToList(),
        });
    }

    private static IResult Statuses(HttpContext c, ServiceState s)
    {
        IResult? refusal = s.Authenticate(c).Refusal;
        bool full = s.Switches.ServerFull;
        // No real load is measured: Lobby is 0, or the region's LobbyMax when the ServerFull
        // switch is on, and Count stays 0. A negative LobbyMax is reported as 0.
        return refusal ?? Wire.Ok(new GetAllStatusRegionResponse
        {
            Statuses = s.Options.Regions.Select(r => new GetStatusRegionResponse { Id = r.Id, Lobby = full ? Math.Max(r.LobbyMax, 0) : 0, Count = 0 }).ToList(),
        });
    }

    private static async Task<IResult> ConnectAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (CreateConnectionRequest? request, IResult? bad) = await Wire.ReadAsync<CreateConnectionRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        ServiceRegion? region = s.Options.Regions.FirstOrDefault(r => r.Id == request!.RegionId);
        if (region is null)
        {
            return Wire.Error(StatusCodes.Status404NotFound, "There is no such region.");
        }

        if (!region.HostsGame)
        {
            return Wire.Error(StatusCodes.Status503ServiceUnavailable, "The servers of that region cannot be reached from here.");
        }

        (bool slotFound, GetCharacterResponse? character) = s.Characters.SlotCharacter(account!.Id, request!.CharacterSlotId);
        if (!slotFound)
        {
            return Wire.Error(StatusCodes.Status404NotFound, "There is no such character slot on this account.");
        }

        // The pattern fails both for an empty slot and for a dead character, and past this point
        // character is known to be present.
        if (character is not { DeathType: DeathType.None })
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "The slot has no living character to play.");
        }

        // The data folder may have changed since the client's hello, so the hash is taken afresh.
        // The special status tells the client to update its data, not that the request was
        // malformed.
        if (request.DataHash != s.Data.Refresh().Hash)
        {
            return Wire.Error(QuarnStatusCodes.OutdatedData, "The game data on this device is out of date; it will be updated.");
        }

        // The switch gives the same answer as a full game server, without asking that server.
        if (s.Switches.ServerFull)
        {
            return Wire.Error(QuarnStatusCodes.ServerFull, "The server is full.");
        }

        GameConnectionGrant grant = s.GameServer.Grant(account.Id, character.Id);
        // Any outcome not named here is answered as a game server that is not running.
        return grant.Outcome switch
        {
            GrantOutcome.Granted => Wire.Ok(new CreateConnectionResponse { Ip = grant.Ip, Port = grant.Port, Key = grant.Key }),
            GrantOutcome.ServerFull => Wire.Error(QuarnStatusCodes.ServerFull, "The server is full."),
            GrantOutcome.AlreadyConnected => Wire.Error(StatusCodes.Status409Conflict, "You are already logged in."),
            _ => Wire.Error(StatusCodes.Status503ServiceUnavailable, "The local game server is not running."),
        };
    }
}

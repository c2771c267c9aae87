using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.Api.Model.Data;
using Quarn.DevService.Web.Content;
using Quarn.DevService.Web.Http;

namespace Quarn.DevService.Web.Endpoints;

/// <summary>The data sync and the fetch of single data files.</summary>
internal static class DataEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/data/sync", (HttpContext c, ServiceState s) => SyncAsync(c, s));
        app.MapGet("/v1/data/fetch/{**key}", (ServiceState s, string? key) => Fetch(s, key));
    }

    /// <summary>
    /// Positions of what the client holds that the set no longer has, and every entry it lacks or
    /// holds in another version.
    /// </summary>
    internal static SyncDataResponse Sync(DataCatalog catalog, IReadOnlyList<GetDataResponse?> held)
    {
        var removed = new List<int>();
        var current = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < held.Count; i++)
        {
            GetDataResponse? data = held[i];
            if (data?.Key is not string key || !catalog.TryGet(key, out _))
            {
                removed.Add(i);
            }
            else
            {
                current.TryAdd(key, data.Version);
            }
        }

        var updated = new List<GetDataResponse>();
        foreach (DataEntry entry in catalog.Entries)
        {
            if (!current.TryGetValue(entry.Key, out string? version) || !string.Equals(version, entry.Version, StringComparison.Ordinal))
            {
                updated.Add(DataCatalog.ToResponse(entry));
            }
        }

        return new SyncDataResponse { Removed = removed, Updated = updated };
    }

    private static async Task<IResult> SyncAsync(HttpContext c, ServiceState s)
    {
        (SyncDataRequest? request, IResult? bad) = await Wire.ReadAsync<SyncDataRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        return Wire.Ok(Sync(s.Data.Refresh(), request!.Datas ?? []));
    }

    private static IResult Fetch(ServiceState s, string? key)
    {
        // The key names an entry of the set and nothing else: it is never joined to a path.
        if (!DataCatalog.IsServableKey(key))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "That is not a data key.");
        }

        if (!s.Data.Current.TryGet(key!, out DataEntry? entry))
        {
            return Wire.Error(StatusCodes.Status404NotFound, "There is no data file by that key.");
        }

        return Results.Bytes(entry!.Archive, "application/zip");
    }
}

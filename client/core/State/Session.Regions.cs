using Quarn.Engine.Platform;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Settings;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Core.State;

// The region search: the region list and its load figures with their lifetimes, and the choice of the best server.
public static partial class Session
{
    /// <summary>How long a fetched region list counts as fresh.</summary>
    public static readonly TimeSpan RegionTtl = TimeSpan.FromMinutes(1);

    /// <summary>How long fetched load figures count as fresh.</summary>
    public static readonly TimeSpan RegionStatusTtl = TimeSpan.FromSeconds(30);

    /// <summary>A region without load figures counts as this full: good enough for the second tier, not the first.</summary>
    public const double UnknownFill = 0.7;

    /// <summary>First tier: nearer than this many milliseconds …</summary>
    public const int NearPing = 200;

    /// <summary>… and emptier than this.</summary>
    public const double ComfortableFill = 0.666666;

    /// <summary>The time of the lifetimes: the context's clock.</summary>
    public static DateTime UtcNow => ClientContext.Current.Clock.UtcNow;

    /// <summary>The region list last fetched; null after a fetch that brought no list.</summary>
    public static List<GetRegionResponse>? Regions => State.Regions;

    /// <summary>The load figures last fetched, by region id.</summary>
    public static Dictionary<long, GetStatusRegionResponse> RegionStatuses => State.RegionStatuses;

    /// <summary>Stores load figures, fresh for 30 seconds.</summary>
    public static void SetRegionStatuses(Dictionary<long, GetStatusRegionResponse> statuses)
    {
        ArgumentNullException.ThrowIfNull(statuses);
        State.RegionStatuses = statuses;
        State.RegionStatusTtl = UtcNow + RegionStatusTtl;
    }

    public static bool RegionsExpired => UtcNow > State.RegionTtl;

    public static bool RegionStatusesExpired => UtcNow > State.RegionStatusTtl;

    /// <summary>The region of the stored selected id, or none.</summary>
    public static GetRegionResponse? SelectedRegion
    {
        get
        {
            if (State.Regions == null)
            {
                return null;
            }
            long id = Prefs.SelectedRegion;
            return State.Regions.FirstOrDefault(r => r.Id == id);
        }
    }

    /// <summary>Forgets the regions and statuses, both expired (a new process, or a test).</summary>
    public static void ResetRegions()
    {
        var state = State;
        state.Regions = [];
        state.RegionTtl = DateTime.MinValue;
        state.RegionStatuses = [];
        state.RegionStatusTtl = DateTime.MinValue;
    }

    /// <summary>Fetches the region list; whatever came (a list or none) counts as fresh for a minute.</summary>
    public static async Task GetRegionsAsync()
    {
        await WebApi.Delay();
        var response = await WebApi.GetClient().RegionGetAllAsync();
        List<GetRegionResponse>? list = response.Object?.Regions is { } regions ? [.. regions.Where(static r => r != null)] : null;
        SetRegions(list, RegionTtl);
        var log = ClientServices.Log;
        if (!response.Successful || list == null)
        {
            log.Error("Failed to setup regions");
        }
        else if (list.Count == 0)
        {
            log.Error("No regions received");
        }
        else
        {
            log.Info("Received region information");
        }
    }

    /// <summary>Fetches the load figures; a failure keeps the old ones and their expiry.</summary>
    public static async Task<Brindlecraft.Common.Model.ServiceResponse<GetAllStatusRegionResponse>> GetRegionStatusesAsync()
    {
        await WebApi.Delay();
        var response = await WebApi.GetClient().RegionGetAllStatusAsync();
        if (response.Successful)
        {
            var map = new Dictionary<long, GetStatusRegionResponse>();
            foreach (var status in response.Object?.Statuses ?? [])
            {
                if (status != null)
                {
                    map[status.Id] = status;
                }
            }
            SetRegionStatuses(map);
        }
        return response;
    }

    /// <summary>Refreshes what has expired and settles on a region: the stored choice, else the best server.</summary>
    public static async Task<GetRegionResponse?> GetCurrentRegionAsync()
    {
        if (RegionsExpired)
        {
            await GetRegionsAsync();
        }
        if (RegionStatusesExpired)
        {
            await GetRegionStatusesAsync();
        }
        var region = SelectedRegion;
        if (region == null)
        {
            ClientContext.Current.Prefs.SelectedRegion = -1;
            region = await GetBestServerAsync();
        }
        State.CurrentRegion = region;
        return region;
    }

    /// <summary>
    /// The nearest region of the best group, preferring regions that are not crowded, from the regions and statuses
    /// held. A lone region is taken without a ping. Regions without a group text form one group of their own.
    /// </summary>
    public static async Task<GetRegionResponse?> GetBestServerAsync()
    {
        var regions = State.Regions;
        if (regions == null || regions.Count == 0)
        {
            return null;
        }
        if (regions.Count == 1)
        {
            return regions[0];
        }
        var statuses = State.RegionStatuses;
        var groups = new List<List<GetRegionResponse>>();
        var byName = new Dictionary<string, List<GetRegionResponse>>(StringComparer.Ordinal);
        foreach (var region in regions)
        {
            string key = region.Group ?? "";
            if (!byName.TryGetValue(key, out var group))
            {
                group = [];
                byName.Add(key, group);
                groups.Add(group);
            }
            group.Add(region);
        }

        GetRegionResponse? representative = groups.Count == 1
            ? groups[0][0]
            : (await BestPingAsync(groups.Select(static g => g[0]))).Region;
        if (representative == null)
        {
            return null;
        }
        var chosen = groups.First(g => g.Contains(representative));
        if (chosen.Count < 2)
        {
            return chosen[0];
        }
        return (await OptimalRegionAsync(chosen, statuses)).Region;
    }

    /// <summary>How full a region is: lobby over lobby size; unknown counts as 0.7, a lobby size of 0 as empty.</summary>
    internal static double GetFill(GetRegionResponse region, IReadOnlyDictionary<long, GetStatusRegionResponse> statuses)
    {
        if (!statuses.TryGetValue(region.Id, out var status))
        {
            return UnknownFill;
        }
        return region.LobbyMax == 0 ? 0 : (double)status.Lobby / region.LobbyMax;
    }

    private static void SetRegions(List<GetRegionResponse>? regions, TimeSpan ttl)
    {
        State.Regions = regions;
        State.RegionTtl = UtcNow + ttl;
    }

    private static async Task<(GetRegionResponse Region, int Ping)> PingAsync(GetRegionResponse region) =>
        (region, await region.GetPingAsync());

    private static async Task<(GetRegionResponse? Region, int Ping)> BestPingAsync(IEnumerable<GetRegionResponse> regions)
    {
        var results = await Task.WhenAll(regions.Select(PingAsync));
        return Lowest(results);
    }

    private static async Task<(GetRegionResponse? Region, int Ping)> OptimalRegionAsync(
        List<GetRegionResponse> regions, IReadOnlyDictionary<long, GetStatusRegionResponse> statuses)
    {
        var results = await Task.WhenAll(regions.Select(PingAsync));
        var best = Lowest(results.Where(r => r.Ping < NearPing && GetFill(r.Region, statuses) < ComfortableFill));
        if (best.Region != null)
        {
            return best;
        }
        best = Lowest(results.Where(r => GetFill(r.Region, statuses) < 1.0));
        return best.Region != null ? best : Lowest(results);
    }

    /// <summary>The lowest time; ties go to the earlier entry.</summary>
    private static (GetRegionResponse? Region, int Ping) Lowest(IEnumerable<(GetRegionResponse Region, int Ping)> results)
    {
        (GetRegionResponse? Region, int Ping) best = (null, 0);
        foreach (var result in results)
        {
            if (best.Region == null || result.Ping < best.Ping)
            {
                best = result;
            }
        }
        return best;
    }
}

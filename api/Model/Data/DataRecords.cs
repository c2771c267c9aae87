namespace Quarn.Api.Model.Data;

/// <summary>One data file, used both ways.</summary>
public sealed class GetDataResponse
{
    /// <summary>The file's key, also its name in "/v1/data/fetch/" requests.</summary>
    public string? Key { get; set; }

    public string? Version { get; set; }
}

/// <summary>Body of "/v1/data/sync": every data file the client holds, with its version.</summary>
public sealed class SyncDataRequest
{
    public List<GetDataResponse>? Datas { get; set; }
}

public sealed class SyncDataResponse
{
    /// <summary>Positions (from 0) in the request's <see cref="SyncDataRequest.Datas"/> of the files to delete.</summary>
    public IReadOnlyList<int>? Removed { get; set; }

    /// <summary>Files to fetch, with their new versions.</summary>
    public IReadOnlyList<GetDataResponse>? Updated { get; set; }
}

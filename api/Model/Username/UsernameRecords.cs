namespace Quarn.Api.Model.Username;

/// <summary>Body of "/v1/username/check": is this username free?</summary>
public sealed class CheckUsernameRequest
{
    public string? Username { get; set; }
}

/// <summary>Body of "/v1/username": take this username.</summary>
public sealed class CreateUsernameRequest
{
    public string? Username { get; set; }
}

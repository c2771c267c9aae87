namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>Named credential values from a per-group text file under the user's profile folder.</summary>
public interface IStoredCredentialsProvider
{
    string? GetCredential(string group, string name);
}

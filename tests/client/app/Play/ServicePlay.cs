using System.Net.Http;
using System.Text.Json;

namespace Quarn.Client.Tests.Play;

/// <summary>Asking the local web service, behind the client's back, what a scenario's account now holds.</summary>
internal static class ServicePlay
{
    /// <summary>A first run through the menus: a new guest, whose empty account the slot menu sets up and plays at once.</summary>
    public const string NewGuest = """
        click-text Continue timeout=120
        click-text Play timeout=20
        click-text Play as guest timeout=20
        wait-world timeout=120
        quit
        """;

    /// <summary>The access token the client stored in the sandbox's preferences.</summary>
    public static string StoredToken(PlaySandbox sandbox)
    {
        string path = Path.Combine(sandbox.ConfigHome, "Quarn", "preferences.json");
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(path));
        foreach (JsonProperty p in prefs.RootElement.GetProperty("text").EnumerateObject())
        {
            if (p.Name.EndsWith("-token", StringComparison.Ordinal))
            {
                return p.Value.GetString()!;
            }
        }
        throw new InvalidOperationException("the client stored no access token in " + path);
    }

    /// <summary>A GET with the account's token; anything but success fails the test with the service's answer.</summary>
    public static async Task<JsonDocument> Get(HttpClient http, string token, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Token", token);
        using HttpResponseMessage response = await http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {body}");
        return JsonDocument.Parse(body);
    }
}

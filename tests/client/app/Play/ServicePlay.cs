using System.Net.Http;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;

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

    /// <summary>
    /// From the hub's arrival to the elder, whose first quest is taken (snapshot "accepted"), then through the hub's
    /// portal into the wilds.
    /// </summary>
    public const string ElderQuestToWilds = """
        wait-world Hub timeout=90
        walk-to 10 24 timeout=40
        walk-to 10 26 timeout=10
        walk-to 10 28 timeout=10
        wait 1.5
        interact
        wait-chat Quest accepted timeout=10
        wait 1.5
        snapshot accepted
        walk-to 10 24 timeout=20
        walk-to 22 36 timeout=30
        walk-to 24 37 timeout=15
        interact
        wait-world Wilds timeout=40
        """;

    /// <summary>From the title screen of a device signed in already, through its slot menu to the account hub.</summary>
    public const string ToHub = """
        click-text Continue timeout=120
        click-text Play timeout=20
        wait-text L: lineage timeout=60
        click-text Account
        wait-text Account info timeout=20
        """;

    /// <summary>
    /// From the title screen to the registration form, filled in with the address, a strong password twice and a date
    /// of birth, and not sent.
    /// </summary>
    public static string RegistrationForm(string email) => $"""
        click-text Continue timeout=120
        click-text Play
        click-text Register
        wait 0.5
        type {email}
        key tab
        type Abcdefg1!
        key tab
        type Abcdefg1!
        click-text 1970
        click-text 2011
        click-text Dec
        click-text 15
        """;

    /// <summary>
    /// Against a local service started here: a new guest through the menus, then the script on the same device, the
    /// service stopped as soon as the script has written the screenshot <paramref name="whileUp"/> (which shows
    /// <paramref name="what"/>). The second run as it ended, every step of it passed.
    /// </summary>
    public static async Task<PlayRun> PlayAsTheServiceGoesAsync(PlaySandbox sandbox, string script, string whileUp, string what, string? world = "Hub")
    {
        string state = Directory.CreateTempSubdirectory("quarn-play-service-gone-").FullName;
        try
        {
            var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, world);
            await using var _ = service;
            var first = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, NewGuest, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu"));
            Assert.True(first.ExitCode == 0, first.Describe());
            string shot = Path.Combine(sandbox.Folder, whileUp);
            var run = PlayHarness.RunAsync(sandbox, script, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu");
            for (int i = 0; i < 600 && !File.Exists(shot) && !run.IsCompleted; i++)
            {
                await Task.Delay(200);
            }
            Assert.True(File.Exists(shot), what + " was never shown");
            await service.DisposeAsync();
            var result = await run;
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.All(result.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
            return result;
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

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

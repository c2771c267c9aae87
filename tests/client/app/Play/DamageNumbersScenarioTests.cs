using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Play;
using Quarn.Client.Service;
using Quarn.DevService.Web;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// Damage as the player reads it, in the real client against the local game server: each number the client shows
/// for its own hit is the number the server sends for that hit, criticals included. The content set is tuned for
/// a long fight: the slimes hold out for many blows and barely scratch, and the armour strikes critically often.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class DamageNumbersScenarioTests
{
    private const int Hits = 50;

    [SkippableFact]
    public async Task Over_fifty_hits_each_damage_number_shown_is_the_servers_and_criticals_occur()
    {
        PlayHarness.RequireDisplay();
        string bursts = string.Concat(Enumerable.Repeat("walk-to 51 15 2 timeout=20\nattack-nearest Green Slime\n", 55));
        PlayRun run = await PlayHarness.RetriedAsync(() => PlayTuned("damage-numbers", $"""
            wait-world Wilds timeout=90
            walk-to 51 15 timeout=20
            wait-entity Green Slime timeout=20
            {bursts}
            wait 1
            snapshot fought
            screenshot fought.png
            quit
            """));
        Assert.True(run.ExitCode == 0, run.Describe());
        var shown = run.Snapshot("fought").Damage!;
        var own = shown.Where(d => d.Own).ToList();
        Assert.True(own.Count >= Hits, $"only {own.Count} hits shown: " + run.Describe());
        Assert.Contains(own, d => d.Critical);

        // Hit for hit, per slime: the client's own number, then the server's for the same blow.
        foreach (var slime in own.GroupBy(d => d.Entity))
        {
            var server = shown.Where(d => !d.Own && d.Entity == slime.Key).Select(d => d.Amount).ToList();
            var client = slime.Select(d => d.Amount).ToList();
            Assert.True(client.SequenceEqual(server), $"slime {slime.Key}: shown {string.Join(",", client)}, server {string.Join(",", server)}");
        }
    }

    /// <summary>One client against a local service started here on a tuned copy of the content set.</summary>
    private static async Task<PlayRun> PlayTuned(string scenario, string script)
    {
        using var sandbox = new PlaySandbox(scenario);
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        string data = Directory.CreateTempSubdirectory("quarn-play-data-").FullName;
        try
        {
            Tune(data);
            await using var service = await WebServiceChoice.ResolveAsync(null, state, data, NullLogger.Instance, "Wilds");
            _ = await service.GameServerStart ?? throw new InvalidOperationException("no local game server");
            return await PlayHarness.RunAsync(sandbox, script, TimeSpan.FromSeconds(320), WebServiceChoice.Switch, service.BaseUrl);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The bundled content, with green slimes of 4,000 health whose shots do 1, and armour striking critically three times in ten.</summary>
    private static void Tune(string folder)
    {
        foreach (string file in Directory.GetFiles(LocalServiceOptions.BundledDataFolder))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        Change(folder, "enemies.json", "Green Slime", slime =>
        {
            slime["Stats"]!["MaxHealth"] = 4000;
            foreach (JsonNode? attack in slime["Attacks"]!.AsArray())
            {
                attack!["Damage"] = 1;
            }
        });
        Change(folder, "items.json", "Worn Armor", armour =>
            armour["Modifiers"] = new JsonArray(new JsonObject { ["class"] = "CriticalStrike", ["Chance"] = 300 }));
    }

    private static void Change(string folder, string file, string name, Action<JsonObject> change)
    {
        string path = Path.Combine(folder, file);
        JsonNode root = JsonNode.Parse(File.ReadAllText(path))!;
        JsonObject entry = root["objects"]!.AsArray().Single(o => (string?)o!["Name"] == name)!.AsObject();
        change(entry);
        File.WriteAllText(path, root.ToJsonString());
    }
}

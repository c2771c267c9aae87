using System.Text;
using Quarn.Client.Service;
using Quarn.Testing;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// Two clients on one service trade as players do: a party invite, a few lines of chat, then the straw hat handed
/// back and forth five times through the trade menu, each round asked by the giver and accepted on the other's
/// request panel; then a trade cancelled by each side. Every round must close both screens and move the hat.
/// </summary>
public sealed class TradeRoundsScenarioTests
{
    private const int Rounds = 5;

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(420);

    [SkippableFact]
    public async Task Two_clients_trade_the_hat_five_times_and_a_cancel_by_either_side_closes_both_screens()
    {
        PlayHarness.RequireDisplay();
        using var a = new PlaySandbox("trade-rounds", "a");
        using var b = new PlaySandbox("trade-rounds", "b");
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        var log = new RecordingLog();
        PlayRun runA, runB;
        try
        {
            await using (var service = await WebServiceChoice.ResolveAsync(null, state, null, log, "Hub"))
            {
                var first = PlayHarness.RunAsync(a, Script(isA: true), s_timeout, WebServiceChoice.Switch, service.BaseUrl);
                // The second client starts once the first is in the world, so the guests' names are known.
                string inWorld = Path.Combine(a.Folder, "in.png");
                for (int i = 0; i < 1200 && !File.Exists(inWorld) && !first.IsCompleted; i++)
                {
                    await Task.Delay(100);
                }
                Assert.True(File.Exists(inWorld), "the first client never reached the world");
                runB = await PlayHarness.RunAsync(b, Script(isA: false), s_timeout, WebServiceChoice.Switch, service.BaseUrl);
                runA = await first;
            }
        }
        finally
        {
            Directory.Delete(state, recursive: true);
            File.WriteAllLines(Path.Combine(a.Folder, "..", "service.log"), log.Lines);
        }

        Assert.True(runA.ExitCode == 0, "first client: " + runA.Describe());
        Assert.True(runB.ExitCode == 0, "second client: " + runB.Describe());

        for (int r = 1; r <= Rounds; r++)
        {
            // Both screens closed after the round, and the hat is with the taker.
            var (afterA, afterB) = (runA.Snapshot($"after-{r}"), runB.Snapshot($"after-{r}"));
            Assert.True(afterA.Screen == "world" && afterB.Screen == "world", $"round {r}: screens {afterA.Screen} and {afterB.Screen}");
            int hatsA = afterA.Bag!.Count(i => i.Contains("Straw Hat", StringComparison.OrdinalIgnoreCase));
            int hatsB = afterB.Bag!.Count(i => i.Contains("Straw Hat", StringComparison.OrdinalIgnoreCase));
            // A starts with one hat, B with one; A gives on odd rounds, B on even ones.
            Assert.True((hatsA, hatsB) == (r % 2 == 1 ? (0, 2) : (1, 1)), $"round {r}: hats {hatsA} and {hatsB}\n{string.Join(", ", afterA.Bag!)}\n{string.Join(", ", afterB.Bag!)}");
        }

        foreach (var (run, who) in new[] { (runA, "first"), (runB, "second") })
        {
            var chat = run.State.Chat!;
            Assert.Equal(Rounds, chat.Count(l => l.Contains("Trade completed successfully", StringComparison.Ordinal)));
            Assert.Equal(2, chat.Count(l => l.Contains("Trade was cancelled", StringComparison.Ordinal)));
            // The cancelled trades closed on this side too.
            Assert.True(run.Snapshot("cancelled-by-b").Screen == "world", $"{who}: the trade B cancelled stayed open");
            Assert.True(run.Snapshot("cancelled-by-a").Screen == "world", $"{who}: the trade A cancelled stayed open");
        }
        Assert.Equal(2, runB.State.Bag!.Count(i => i.Contains("Straw Hat", StringComparison.OrdinalIgnoreCase)));
        Assert.DoesNotContain(runA.State.Bag!, i => i.Contains("Straw Hat", StringComparison.OrdinalIgnoreCase));
        // The server moved one item in each of the five, and opened the two cancelled ones.
        Assert.Equal(Rounds, log.Lines.Count(l => l.Contains("completed:", StringComparison.Ordinal) && l.Contains("gave 1 items", StringComparison.Ordinal)));
        Assert.Equal(Rounds + 2, log.Lines.Count(l => l.Contains("Trade ", StringComparison.Ordinal) && l.Contains(" opened between ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The script of one side. The giver asks for the trade, the taker accepts its request panel; the giver offers
    /// the hat and accepts, the taker accepts once it reads that the giver did. The giver's hat lies in the bag's last slot
    /// (9) at first and in the first free one (5) after it has come back.
    /// </summary>
    private static string Script(bool isA)
    {
        string other = isA ? "Guest2" : "Guest1";
        var s = new StringBuilder();
        s.AppendLine("wait-world Hub timeout=120");
        s.AppendLine("screenshot in.png");
        s.AppendLine($"wait-entity {other} timeout=120");
        if (isA)
        {
            Say(s, "/invite Guest2");
            s.AppendLine("wait-chat Party invitation sent to Guest2 timeout=30");
            Say(s, "hello, want to trade?");
            s.AppendLine("wait-chat Guest2: sure timeout=60");
        }
        else
        {
            s.AppendLine("wait-chat Guest1: hello, want to trade? timeout=120");
            Say(s, "/join Guest1");
            Say(s, "sure");
        }
        // The bag's tabs cannot change while trading, so the inventory opens first.
        s.AppendLine("key i");
        s.AppendLine("wait 1");
        for (int r = 1; r <= Rounds; r++)
        {
            bool giving = (r % 2 == 1) == isA;
            if (giving)
            {
                Say(s, $"/trade {other}");
                s.AppendLine("wait-screen trade timeout=40");
                // A hat taken lands in the bag's first free slot; the potions and food are on the consumables row.
                s.AppendLine($"click-slot slot:{(r == 1 ? 9 : 5)} timeout=20");
                // The accept control opens two seconds after the last change.
                s.AppendLine("wait 3");
                s.AppendLine("click-text Accept timeout=20");
                s.AppendLine("wait-text You accepted the trade timeout=20");
            }
            else
            {
                s.AppendLine("wait-text wants to trade timeout=60");
                // The panel grows open over 0.4 s; its button is pressed where it comes to rest.
                s.AppendLine("wait 1");
                s.AppendLine("click-text OK timeout=20");
                s.AppendLine("wait-screen trade timeout=40");
                s.AppendLine($"wait-text {other} accepted the trade timeout=40");
                s.AppendLine("wait 3");
                s.AppendLine("click-text Accept timeout=20");
            }
            s.AppendLine("wait-screen world timeout=40");
            s.AppendLine("wait 1");
            s.AppendLine($"snapshot after-{r}");
            if (r == 1)
            {
                s.AppendLine($"screenshot after-{r}.png");
            }
            if (!giving)
            {
                // The taker gives the next round: it says so once its screen has closed.
                Say(s, $"got {r}");
            }
        }
        // Then B asks and cancels, and A asks and cancels; each waits for its own screen to close.
        if (isA)
        {
            s.AppendLine($"wait-chat {other}: got {Rounds} timeout=60");
            s.AppendLine("wait-text wants to trade timeout=60");
                // The panel grows open over 0.4 s; its button is pressed where it comes to rest.
                s.AppendLine("wait 1");
            s.AppendLine("click-text OK timeout=20");
            s.AppendLine("wait-screen trade timeout=40");
            s.AppendLine("wait-screen world timeout=40");
            s.AppendLine("wait 1");
            s.AppendLine("snapshot cancelled-by-b");
            Say(s, "again?");
            s.AppendLine("wait-chat Guest2: ok timeout=60");
            Say(s, $"/trade {other}");
            s.AppendLine("wait-screen trade timeout=40");
            s.AppendLine("wait 2");
            s.AppendLine("click-text Cancel timeout=20");
            s.AppendLine("wait-screen world timeout=40");
            s.AppendLine("wait 1");
            s.AppendLine("snapshot cancelled-by-a");
            s.AppendLine("wait-chat Guest2: bye timeout=60");
        }
        else
        {
            s.AppendLine("wait 1");
            Say(s, $"/trade {other}");
            s.AppendLine("wait-screen trade timeout=40");
            s.AppendLine("wait 2");
            s.AppendLine("click-text Cancel timeout=20");
            s.AppendLine("wait-screen world timeout=40");
            s.AppendLine("wait 1");
            s.AppendLine("snapshot cancelled-by-b");
            s.AppendLine("wait-chat Guest1: again? timeout=60");
            Say(s, "ok");
            s.AppendLine("wait-text wants to trade timeout=60");
                // The panel grows open over 0.4 s; its button is pressed where it comes to rest.
                s.AppendLine("wait 1");
            s.AppendLine("click-text OK timeout=20");
            s.AppendLine("wait-screen trade timeout=40");
            s.AppendLine("wait-screen world timeout=40");
            s.AppendLine("wait 1");
            s.AppendLine("snapshot cancelled-by-a");
            Say(s, "bye");
            s.AppendLine("wait 2");
        }
        s.AppendLine("quit");
        return s.ToString();
    }

    private static void Say(StringBuilder s, string line)
    {
        s.AppendLine("key enter");
        s.AppendLine("type " + line);
        s.AppendLine("key enter");
        s.AppendLine("wait 0.5");
    }
}

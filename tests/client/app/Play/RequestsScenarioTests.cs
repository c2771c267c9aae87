using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>Two clients in the hub: the second's party invite and trade request reach the first as panels it accepts.</summary>
public sealed class RequestsScenarioTests
{
    // The second does not know the first's account id; asking every low id reaches the first (itself is refused).
    private static string AskEveryone(string word)
    {
        var lines = new System.Text.StringBuilder();
        for (int id = 1; id <= 3; id++)
        {
            lines.Append("key enter\ntype /").Append(word).Append(' ').Append(id).Append("\nkey enter\nwait 0.5\n");
        }
        return lines.ToString();
    }

    [SkippableFact]
    public async Task The_second_clients_invite_and_trade_request_show_as_panels_and_accepting_opens_the_party_and_the_trade()
    {
        PlayHarness.RequireDisplay();
        var (a, b) = await PlayHarness.RunTwoAsync("requests", """
            wait-world Hub timeout=90
            wait-text invites you to a party timeout=60
            wait 1
            snapshot invited
            screenshot request.png
            click-text OK timeout=10
            wait 2
            snapshot joined
            wait-text wants to trade timeout=60
            wait 1
            click-text OK timeout=10
            wait 2
            snapshot trading
            quit
            """, "wait-world Hub timeout=90\nwait 6\n" + AskEveryone("invite") + "wait 10\n" + AskEveryone("trade") + "wait 20\nquit\n", world: "Hub");
        Assert.True(a.ExitCode == 0, "first client: " + a.Describe());
        Assert.True(b.ExitCode == 0, "second client: " + b.Describe());

        var invited = a.Snapshot("invited");
        Assert.True(invited.Party == null || invited.Party.Count == 0, "in a party before accepting: " + a.Describe());
        var joined = a.Snapshot("joined");
        // The party display lists the other members: the second, who invited.
        Assert.True(joined.Party is { Count: 1 } && joined.Party[0].StartsWith("Guest", StringComparison.Ordinal), "accepting the invite made no party: " + a.Describe());
        Assert.NotEqual("trade", joined.Screen);
        Assert.Equal("trade", a.Snapshot("trading").Screen);

        using var shot = Picture.Read(Assert.Single(a.Screenshots, s => Path.GetFileName(s) == "request.png"));
        // At UI scale 2 the panel hangs at the top centre: its dark back around the text, the party icon at its
        // left, and the world above it.
        var back = Ui.Hud.Requests.RequestsBuilder.Back;
        Assert.True(Near(shot.At(515, 150), back), $"no panel back left of the buttons: {shot.At(515, 150)}");
        Assert.True(Near(shot.At(640, 84), back), $"no panel back above the text: {shot.At(640, 84)}");
        Assert.True(Near(shot.At(531, 124), Ui.Hud.Requests.RequestsBuilder.PartyColor, 20), $"no party icon: {shot.At(531, 124)}");
        Assert.False(Near(shot.At(640, 60), back), "the panel reaches above its place");
        Assert.False(Near(shot.At(640, 185), back), "the panel reaches below its place");
    }

    private static bool Near((int R, int G, int B) a, Engine.Rgba b, int tolerance = 30) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private sealed class Picture(ImageResult image) : IDisposable
    {
        public int Width => image.Width;

        public int Height => image.Height;

        public static Picture Read(string png)
        {
            using var stream = File.OpenRead(png);
            return new Picture(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
        }

        /// <summary>The pixel at x from the left and y from the top.</summary>
        public (int R, int G, int B) At(int x, int y)
        {
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(y, 0, image.Height - 1);
            int i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        public void Dispose()
        {
        }
    }
}

using System.Text.Json;

namespace Quarn.Client.Tests.Play;

/// <summary>The one replay a scenario gets: only for a client that died opening its window, and only once.</summary>
public sealed class PlayHarnessRetryTests
{
    // The first run's exit and whether it wrote a report; how many runs are played; the second always dies the same way.
    public static TheoryData<int, bool, int> Cases => new()
    {
        { 139, false, 2 },
        // A crash once the script ran is the script's or the client's fault: it stands.
        { 139, true, 1 },
        { 134, false, 1 },
        { 1, false, 1 },
        { 0, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_client_that_died_before_its_report_plays_again_and_only_once(int exit, bool report, int plays)
    {
        var runs = new[] { Run(exit, report, "first"), Run(139, false, "second"), Run(0, true, "third") };
        int played = 0;
        var logged = new List<PlayRun>();
        var sync = PlayHarness.Retried(() => runs[played++], allowed: true, logged.Add);
        Assert.Equal(plays, played);
        Assert.Same(runs[plays - 1], sync);
        // Every replay is told, with the run that died.
        Assert.Equal(plays == 2 ? [runs[0]] : [], logged);

        played = 0;
        logged.Clear();
        var async = await PlayHarness.RetriedAsync(async () =>
        {
            await Task.Yield();
            return runs[played++];
        }, allowed: true, logged.Add);
        Assert.Equal(plays, played);
        Assert.Same(runs[plays - 1], async);
        Assert.Equal(plays == 2 ? [runs[0]] : [], logged);
    }

    [Fact]
    public async Task Switched_off_a_client_that_died_opening_its_window_stands_as_it_ended()
    {
        var died = Run(139, false, "died");
        int played = 0;
        var logged = new List<PlayRun>();
        Assert.Same(died, PlayHarness.Retried(() => { played++; return died; }, allowed: false, logged.Add));
        Assert.Same(died, await PlayHarness.RetriedAsync(() => { played++; return Task.FromResult(died); }, allowed: false, logged.Add));
        Assert.Equal(2, played);
        Assert.Empty(logged);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_setting_switches_the_replay(string? value, bool allowed) =>
        Assert.Equal(allowed, PlayHarness.RetryAllowed(value));

    private static PlayRun Run(int exit, bool report, string name) =>
        new(exit, "", "", name, report ? JsonSerializer.SerializeToElement(new { }) : null, []);
}

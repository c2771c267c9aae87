using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The scripted player's own steps as a player's keys and eyes would have them: two Backspaces in a row delete two
/// characters, a window's title is seen, and a click on text never takes part of a longer word while a closer match
/// may still come.
/// </summary>
public sealed class ScriptedPlayerScenarioTests
{
    [Theory]
    [InlineData("Play", "Play", (int)PlayUi.Match.Exact)]
    [InlineData("  play ", "Play", (int)PlayUi.Match.Exact)]
    [InlineData("Play as guest", "Play", (int)PlayUi.Match.Words)]
    [InlineData("Leave a note...", "Leave a note", (int)PlayUi.Match.Words)]
    [InlineData("1/1/1970", "1970", (int)PlayUi.Match.Words)]
    [InlineData("Players", "Play", (int)PlayUi.Match.InWord)]
    [InlineData("Replay", "Play", (int)PlayUi.Match.InWord)]
    // A later whole-word place counts over an earlier one inside a word.
    [InlineData("Players: Play", "Play", (int)PlayUi.Match.Words)]
    [InlineData("Items", "Play", (int)PlayUi.Match.None)]
    public void A_shown_text_matches_exactly_by_whole_words_or_within_a_word(string shown, string wanted, int expected) =>
        Assert.Equal((PlayUi.Match)expected, PlayUi.Matches(shown, wanted));

    [SkippableFact]
    public void Backspaces_in_a_row_each_delete_and_a_click_on_play_in_the_world_does_not_press_the_players_tab()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("scripted-player-world", """
            wait-world timeout=90
            wait 1
            key enter
            wait 0.3
            type hello worldxx
            key backspace
            key backspace
            key enter
            wait-chat hello world timeout=20
            wait 0.5
            snapshot said
            key i
            wait-text Players timeout=10
            click-text Play timeout=1
            quit
            """, TimeSpan.FromSeconds(150));

        // The last step fails on its own: only "Players" holds the text, and within a word.
        Assert.True(run.ExitCode == 5, run.Describe());
        StepResult click = run.Steps.Single(s => s.Step.StartsWith("click-text", StringComparison.Ordinal));
        Assert.False(click.Ok);
        Assert.Contains("within a longer word", click.Message, StringComparison.Ordinal);
        Assert.All(run.Steps.Where(s => s != click), s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        var said = run.Snapshot("said");
        Assert.Contains(said.Chat!, l => l.EndsWith(": hello world", StringComparison.Ordinal));
        Assert.DoesNotContain(said.Chat!, l => l.Contains("hello worldx", StringComparison.Ordinal));
        Assert.Equal("world", run.State.Screen);
    }

    [SkippableFact]
    public void A_windows_title_is_waited_for_like_any_shown_text()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("scripted-player-title", """
            click-text Continue timeout=120
            click-text Play timeout=20
            click-text Log in timeout=20
            wait-text Sign in timeout=10
            screenshot sign-in.png
            quit
            """, TimeSpan.FromSeconds(150), "--menu");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
    }
}

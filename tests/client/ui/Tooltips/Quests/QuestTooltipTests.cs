/*
 * Checks the quest tooltips, both through the text helpers called directly and through whole
 * tooltips built on a stage with content loaded. Quests are composed as JSON, parsed by the
 * serializer and added to the definition library, while progress is a phase index with one counter
 * for each requirement. The callbacks handed to the builder only count, which shows what a
 * button's press runs. Where a test builds several tooltips, it returns each to the builder before
 * the next. xUnit creates the class anew for each test case, so each has its own stage and
 * disposes it.
 */
using System.Text.Json;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.Ui.Tooltips.Quests;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Serialization.Json;

namespace Quarn.Client.Ui.Tests.Tooltips.Quests;

public sealed class QuestTooltipTests : IDisposable
{
    /// <summary>
    /// The enemy that the kill requirements name. Expected texts look its name up instead of
    /// spelling it out.
    /// </summary>
    private const ushort Slime = 1536;
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    private static string Kill(ushort type, int count) => "{\"class\": \"kill\", \"Type\": " + type + ", \"Count\": " + count + "}";

    /// <summary>
    /// Joins ready-made phase fragments into one quest. It also adds the quest to the global
    /// library, so each test uses a type number of its own.
    /// </summary>
    private static QuestDefinition Quest(ushort type, params string[] phases)
    {
        string json = "{\"class\": \"quest\", \"Type\": " + type + ", \"Name\": \"Bandits\", \"Description\": \"Drive them off.\", \"Phases\": ["
            + string.Join(", ", phases) + "]}";
        // Clone detaches the element from its JsonDocument, to which no reference is kept.
        var quest = (QuestDefinition)ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
        Library.Definitions.Add(quest);
        return quest;
    }

    /// <summary>
    /// Both arguments are JSON fragments, already separated by commas. An empty string leaves an
    /// empty array, so a phase without the second argument has no rewards.
    /// </summary>
    private static string Phase(string requirements, string rewards = "") =>
        "{\"Requirements\": [" + requirements + "], \"Rewards\": [" + rewards + "]}";

    private static string ItemReward(ushort type) => "{\"class\": \"item\", \"Item\": {\"Type\": " + type + ", \"Count\": 1}}";

    /// <summary>
    /// Counters are matched to the phase's requirements by position. Those not passed keep the
    /// value they have in new progress data.
    /// </summary>
    private static QuestProgressData Progress(ushort type, byte phase, params int[] counters)
    {
        var progress = new QuestProgressData { Type = type, Phase = phase };
        for (int i = 0; i < counters.Length; i++)
        {
            progress[i] = counters[i];
        }
        return progress;
    }

    /// <summary>
    /// Looked up at each use, because the name comes from content that the stage must have loaded
    /// first.
    /// </summary>
    private string Slimes => QuestTooltipContent.EnemyName(Slime);

    /// <summary>
    /// The phase counts from 0 and the title from 1, so phase 1 of 3 reads "(2 / 3)". With a single
    /// phase the suffix is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Bandits")]
    [InlineData(1, 3, "Bandits (2 / 3)")]
    [InlineData(2, 3, "Bandits (3 / 3)")]
    public void The_title_names_the_phase_only_for_a_quest_of_several(byte phase, int phases, string title) =>
        Assert.Equal(title, QuestTooltipContent.ProgressTitle("Bandits", phase, phases));

    /// <summary>
    /// KillCount gives the number to show and whether the kill is done, and KillLine words them. An
    /// open line shows what is left, 5 - 2 = 3, and drops the number when one is left. A done line
    /// goes back to the full count, so 9 kills of 5 still read 5 and not -4.
    /// </summary>
    [Fact]
    public void Kill_lines_count_down_use_the_single_text_for_one_and_strike_a_done_one_at_its_full_count()
    {
        string enemy = Slimes;
        // If the slime were missing from the content, the lines below would still match with
        // "Unknown" in them, so this is ruled out first.
        Assert.NotEqual("Unknown", enemy);
        // (count, killed) → the line.
        (int Count, int Killed, string Line)[] cases =
        [
            (5, 2, "Defeat 3 " + enemy),
            (5, 4, "Defeat " + enemy),
            (1, 0, "Defeat " + enemy),
            (5, 5, "<s> Defeat 5 " + enemy + " </s>"),
            (5, 9, "<s> Defeat 5 " + enemy + " </s>"),
            (1, 1, "<s> Defeat " + enemy + " </s>"),
        ];
        foreach (var (count, killed, line) in cases)
        {
            var (shown, done) = QuestTooltipContent.KillCount(count, killed);
            Assert.Equal(line, QuestTooltipContent.KillLine(enemy, shown, done));
        }
        // A type with no definition gets the fallback name.
        Assert.Equal("Unknown", QuestTooltipContent.EnemyName(65000));
    }

    [Fact]
    public void The_tracked_quest_shows_the_current_phase_its_first_five_kills_and_abandon_while_any_is_left()
    {
        // Only the middle phase, the current one, lacks rewards. Its six kills name the same
        // enemy, so the lines differ by number and order alone.
        var quest = Quest(60001,
            Phase(Kill(Slime, 2), ItemReward(3369)),
            Phase(string.Join(", ", Kill(Slime, 5), Kill(Slime, 1), Kill(Slime, 2), Kill(Slime, 3), Kill(Slime, 4), Kill(Slime, 6))),
            Phase(Kill(Slime, 1), ItemReward(1280)));
        int abandoned = 0, collected = 0;
        // Phase 1 with counters 2, 1, 0, 3, 1 against counts 5, 1, 2, 3, 4 leaves 3, done, 2,
        // done, 3. The sixth counter is not set.
        var tooltip = _s.BuildNow(b => b.BuildQuestProgress(quest, Progress(60001, 1, 2, 1, 0, 3, 1), _s.World, () => collected++, () => abandoned++));
        var texts = _s.Texts(tooltip);
        Assert.Equal("Bandits (2 / 3)", texts[0]);
        string enemy = Slimes;
        string[] kills = [.. texts.Where(t => t.Contains(enemy, StringComparison.Ordinal))];
        // The sixth requirement (6 to kill) never shows.
        Assert.Equal(["Defeat 3 " + enemy, "<s> Defeat " + enemy + " </s>", "Defeat 2 " + enemy, "<s> Defeat 3 " + enemy + " </s>", "Defeat 3 " + enemy], kills);
        // Each shown objective has the enemy's picture.
        Assert.Equal(5, _s.Builder.ElementsOf(tooltip)!.Textures.Count(t => t.Get<Image>()!.Sprite != null));
        // The current phase has no rewards: the last phase's are shown.
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Slots);

        var button = Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons);
        Assert.Equal("Abandon", TooltipStage.StripPosition(button.Get<Label>()!.Text));
        button.Get<Button>()!.Press();
        // The two callbacks have separate counters, so a button wired to the wrong one is noticed.
        Assert.Equal((1, 0), (abandoned, collected));
    }

    [Fact]
    public void Every_kill_done_or_no_kill_to_make_offers_collect()
    {
        // The second phase asks only for a talk, which has no kills to count, and so it can be
        // collected at once.
        var quest = Quest(60002, Phase(Kill(Slime, 2)), Phase("{\"class\": \"talk\"}"));
        // Both kills made; a phase of no kill requirement; past the last phase.
        QuestProgressData[] cases = [Progress(60002, 0, 2), Progress(60002, 1), Progress(60002, 2)];
        // The quest has phases 0 and 1, so the last case, phase 2, is one beyond the end and must
        // still build. The counter is new in each round, so every press has to count exactly 1.
        foreach (var progress in cases)
        {
            int collected = 0;
            var tooltip = _s.BuildNow(b => b.BuildQuestProgress(quest, progress, _s.World, () => collected++, () => { }));
            var button = Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons);
            Assert.Equal("Collect", TooltipStage.StripPosition(button.Get<Label>()!.Text));
            button.Get<Button>()!.Press();
            Assert.Equal(1, collected);
            // No phase has rewards: only the heading.
            Assert.Contains("Rewards", _s.Texts(tooltip));
            Assert.Empty(_s.Builder.ElementsOf(tooltip)!.Slots);
            _s.Builder.Return(tooltip);
        }
    }

    [Fact]
    public void The_offer_lists_each_phase_with_its_kill_counts_and_rewards_and_accepts_through_the_caller()
    {
        var quest = Quest(60003, Phase(Kill(Slime, 1), ItemReward(3369)), Phase(Kill(Slime, 4), ItemReward(1280)));
        int accepted = 0;
        var tooltip = _s.BuildNow(b => b.BuildQuestOffer(quest, _s.World, () => accepted++));
        var texts = _s.Texts(tooltip);
        string enemy = Slimes;
        Assert.Equal("Bandits", texts[0]);
        Assert.Contains("Drive them off.", texts);
        // The offer always gives the count, even of one.
        Assert.Equal(["1", "Defeat 1 " + enemy, "2", "Defeat 4 " + enemy],
            texts.Where(t => t is "1" or "2" || t.Contains(enemy, StringComparison.Ordinal)));
        // One reward in each of the two phases, so the offer shows the rewards of all phases and
        // not just of the first.
        Assert.Equal(2, _s.Builder.ElementsOf(tooltip)!.Slots.Count);
        var button = Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons);
        // Only the beginning is compared, as more text follows the dash here. After the switch to
        // handheld below, the label is the bare word.
        Assert.StartsWith("Accept - ", TooltipStage.StripPosition(button.Get<Label>()!.Text), StringComparison.Ordinal);
        button.Get<Button>()!.Press();
        Assert.Equal(1, accepted);

        _s.Builder.Return(tooltip);
        _s.Handheld();
        tooltip = _s.BuildNow(b => b.BuildQuestOffer(quest, _s.World, () => accepted++));
        Assert.Equal("Accept", TooltipStage.StripPosition(Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons).Get<Label>()!.Text));
    }

    /// <summary>
    /// Button 0 backs out and button 1 cancels the quest. Both choices must complete the task.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Abandon_asks_first_and_only_the_red_button_cancels_the_quest(int pressed, int cancels)
    {
        int cancelled = 0;
        // Not awaited here: the task waits for a choice that the test makes further down, in
        // frames that the test itself has to run.
        var task = QuestTooltipContent.ConfirmAbandonAsync(() => cancelled++);
        var alert = _s.T.Runtime.Scene.FindFirst<Quarn.Client.Ui.Frame.AlertFrame>();
        Assert.NotNull(alert);
        Assert.Equal(2, alert.Buttons.Count);
        Assert.Equal(0, cancelled);
        alert.Select(alert.Buttons[pressed]);
        // Runs frames until the task is done, with a pause for work off this thread. After 100
        // rounds it gives up, so a stuck task fails the check below and doesn't hang the test.
        for (int i = 0; i < 100 && !task.IsCompleted; i++)
        {
            _s.T.Frame();
            Thread.Sleep(5);
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(cancels, cancelled);
    }
}

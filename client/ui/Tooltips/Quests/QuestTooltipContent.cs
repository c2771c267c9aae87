using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Quests;
using Quarn.Model.Quests.Requirements;
using Quarn.Model.Rewards;

namespace Quarn.Client.Ui.Tooltips.Quests;

/// <summary>
/// The quest offer shown near its giver and the tracked quest's panel on the HUD. What the buttons send is
/// given by the caller (the world), so these stay free of the connection.
/// </summary>
public static class QuestTooltipContent
{
    /// <summary>Only this many requirements of a phase are drawn; the progress record holds no more counters.</summary>
    public const int ShownRequirements = QuestProgressData.ProgressLength;

    public const float OfferWidth = 120f;

    public const float ProgressWidth = 60f;

    public const string StrikeOpen = "<s> ";

    public const string StrikeClose = " </s>";

    /// <summary>The tracked quest's title: the bare name for a one-phase quest, else "Name (phase / phases)".</summary>
    public static string ProgressTitle(string name, byte phase, int phases) =>
        phases > 1 ? string.Format(CultureInfo.InvariantCulture, "{0} ({1} / {2})", name, phase + 1, phases) : name;

    /// <summary>What is left of a kill objective and whether it is done; a done one keeps its full count.</summary>
    public static (int Shown, bool Done) KillCount(int count, int progress)
    {
        int left = count - progress;
        bool done = left < 1;
        return (done ? count : left, done);
    }

    /// <summary>The objective's line: the single-kill text for one, the counted one otherwise, struck through when done.</summary>
    public static string KillLine(string enemy, int shown, bool done)
    {
        string text = shown == 1
            ? new System.Text.StringBuilder().AppendLocalFormat(LocalizationMethods.GetLocalString("tooltip.kill"), "{enemy}", enemy).ToString()
            : CountedKill(enemy, shown);
        return done ? StrikeOpen + text + StrikeClose : text;
    }

    /// <summary>The enemy's shown name; "Unknown" for a type without a name.</summary>
    public static string EnemyName(ushort type)
    {
        var definition = LibraryExtensions.GetDefinition(type);
        string? name = definition?.GetNameAndDescription(false).Name;
        return string.IsNullOrEmpty(name) ? "Unknown" : name;
    }

    /// <summary>The rewards still to come: those of the first phase from <paramref name="phase"/> on that has any.</summary>
    public static Reward?[]? PendingRewards(QuestDefinition quest, byte phase)
    {
        ArgumentNullException.ThrowIfNull(quest);
        for (int i = phase; i < quest.Phases.Length; i++)
        {
            if (quest.Phases[i].Rewards.Length > 0)
            {
                return quest.Phases[i].Rewards;
            }
        }
        return null;
    }

    /// <summary>The offer of a quest: name, description, each phase's kills and rewards, and the accept button.</summary>
    public static TooltipBuilder BuildQuestOffer(this TooltipBuilder builder, QuestDefinition quest, ITooltipWorld world, Action accept)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(accept);
        builder.Width(OfferWidth);
        builder.Background(Library.Sprite?.QuestBackround ?? default);
        var (name, description) = quest.GetNameAndDescription(false);
        builder.Label(l => l.Text(name).RtlSupport(true, false).Align(Alignment.Top).Size(8));
        builder.NewLine();
        if (!string.IsNullOrWhiteSpace(description))
        {
            builder.Label(l => l.Text(description).RtlSupport(true, false).Align(Alignment.Top).Color(TooltipExtensions.Sub).Size(6));
        }
        for (int p = 0; p < quest.Phases.Length; p++)
        {
            var phase = quest.Phases[p];
            builder.BuildSeparator();
            string number = (p + 1).ToString(CultureInfo.InvariantCulture);
            builder.Label(l => l.Text(number).RtlSupport(true, false).Align(Alignment.Top).Size(8));
            int shown = Math.Min(ShownRequirements, phase.Requirements.Length);
            for (int j = 0; j < shown; j++)
            {
                if (phase.Requirements[j] is KillQuestRequirement kill)
                {
                    builder.NewLine();
                    string line = CountedKill(EnemyName(kill.Type), kill.Count);
                    builder.Label(l => l.Text(line).Color(TooltipExtensions.Sub).RtlSupport(true, false).Align(Alignment.Top).Size(5));
                }
            }
            builder.BuildRewards(world, phase.Rewards, out _);
        }
        builder.NewLine(6);
        string button = AcceptText();
        builder.Button(b => b.OnClick(accept).Text(button).Align(Alignment.Top).RtlSupport(true, false).Size(10));
        return builder;
    }

    /// <summary>
    /// The tracked quest: its title, what is left to kill in the current phase, the rewards to come, the hide
    /// hint and either collect (everything done) or abandon.
    /// </summary>
    public static TooltipBuilder BuildQuestProgress(this TooltipBuilder builder, QuestDefinition quest, in QuestProgressData progress, ITooltipWorld world,
        Action collect, Action abandon)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(collect);
        ArgumentNullException.ThrowIfNull(abandon);
        builder.Width(ProgressWidth);
        builder.Background(Library.Sprite?.QuestBackround ?? default);
        string title = ProgressTitle(quest.GetNameAndDescription(false).Name ?? string.Empty, progress.Phase, quest.Phases.Length);
        builder.Label(l => l.Text(title).RtlSupport(true, false).Align(Alignment.Top).Size(6));
        builder.NewLine();
        string objectives = LocalizationMethods.GetLocalString("tooltip.objectives", true);
        builder.Label(l => l.Text(objectives).RtlSupport(true, false).Align(Alignment.Top).Size(5));
        builder.NewLine();
        bool allDone = true;
        if (progress.Phase < quest.Phases.Length)
        {
            var requirements = quest.Phases[progress.Phase].Requirements;
            int shown = Math.Min(ShownRequirements, requirements.Length);
            for (int j = 0; j < shown; j++)
            {
                if (requirements[j] is not KillQuestRequirement kill)
                {
                    continue;
                }
                var (count, done) = KillCount(kill.Count, progress[j]);
                allDone &= done;
                builder.NewLine();
                builder.Column(0.5f);
                var enemy = LibraryExtensions.GetDefinition(kill.Type);
                builder.Texture(t => t.Texture(enemy).Dead(done).Scale(new Vector2(0.7f, 0.7f)).Pivot(new Vector2(0.5f, 0)).OffsetByTextureSize(new Vector2(0, -0.7f)));
                string line = KillLine(EnemyName(kill.Type), count, done);
                builder.NewLine();
                builder.Label(l => l.Text(line).Color(TooltipExtensions.Sub).RtlSupport(true, false).Align(Alignment.Top).Size(4));
            }
        }
        builder.BuildSeparator();
        string rewards = LocalizationMethods.GetLocalString("tooltip.rewards", true);
        builder.Label(l => l.Text(rewards).Align(Alignment.Top).RtlSupport(true, false).Size(5));
        var pending = PendingRewards(quest, progress.Phase);
        if (pending != null)
        {
            builder.BuildRewards(world, pending, out _);
        }
        string hint = new System.Text.StringBuilder(LocalizationMethods.GetLocalString(
                TooltipExtensions.GetDeviceKey("tooltip.clicktohide", "tooltip.taptohide") ?? "tooltip.clicktohide"))
            .AppendOptionKeyCode(OptionType.ToggleQuest).ToString();
        builder.NewLine(2);
        builder.Label(l => l.Text(hint).Align(Alignment.Top).Color(TooltipExtensions.Sub).RtlSupport(true, false).Size(4));
        builder.NewLine(4);
        if (allDone)
        {
            string text = LocalizationMethods.GetLocalString("tooltip.collect", true);
            builder.Button(b => b.OnClick(collect).Text(text).Align(Alignment.Top).RtlSupport(true, false).Size(8).Outlined().Color(Rgba.White));
        }
        else
        {
            string text = LocalizationMethods.GetLocalString("tooltip.abandon", true);
            builder.Button(b => b.OnClick(abandon).Text(text).Align(Alignment.Top).RtlSupport(true, false).Size(8).Color(Rgba.Black));
        }
        return builder;
    }

    /// <summary>Asks before abandoning; only the red button runs <paramref name="cancelQuest"/>.</summary>
    public static async Task ConfirmAbandonAsync(Action cancelQuest)
    {
        ArgumentNullException.ThrowIfNull(cancelQuest);
        var frame = Alert.Show(LocalizationMethods.TryLocalize("menu.abandonquest.title"), LocalizationMethods.TryLocalize("menu.abandonquest.message"),
            [new AlertButtonDescriptor(AlertButtonType.Normal, LocalizationMethods.TryLocalize("menu.cancel")),
             new AlertButtonDescriptor(AlertButtonType.Red, LocalizationMethods.TryLocalize("tooltip.abandon"))],
            AlertInputDescriptor.Disabled);
        if (await frame.ButtonAsync().ConfigureAwait(true) == 1)
        {
            cancelQuest();
        }
    }

    /// <summary>The accept text with the interact key's hint on a desktop.</summary>
    public static string AcceptText() =>
        new System.Text.StringBuilder(LocalizationMethods.GetLocalString("tooltip.accept")).AppendOptionKeyCode(OptionType.Interact).ToString();

    private static string CountedKill(string enemy, int count) =>
        new System.Text.StringBuilder().AppendLocalFormat(LocalizationMethods.GetLocalString("tooltip.killcount"),
            "{enemy}", enemy, "{count}", count.ToString(CultureInfo.InvariantCulture).InlineReverseRtl()).ToString();
}

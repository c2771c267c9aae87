using System.Collections.Immutable;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Hud.Context;
using Quarn.Engine;
using Quarn.Engine.Text;
using Quarn.Model.Cache;
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>The small one-line tooltips of the HUD's displays and the player list.</summary>
public static partial class TooltipExtensions
{
    /// <summary>Levels stop here; the experience tooltip then shows only that the cap is reached.</summary>
    public const int LevelCap = 20;

    /// <summary>Honor experience to one honor point.</summary>
    public const ulong HonorPerPoint = 1000;

    private static readonly ImmutableArray<string> s_periodKeys = ["tooltip.day", "tooltip.dusk", "tooltip.night", "tooltip.dawn"];

    /// <summary>
    /// The period of the day's cycle: day is centred on 0 (0.875 to 0.125), then dusk, night and dawn a quarter
    /// each.
    /// </summary>
    public static string GetPeriodKey(float timeProgress)
    {
        float shifted = (timeProgress + 0.125f) % 1f;
        if (shifted < 0)
        {
            shifted += 1f;
        }
        int quarter = Math.Clamp((int)MathF.Floor(shifted * 4f), 0, 3);
        return s_periodKeys[quarter];
    }

    /// <summary>The clock's angle in whole degrees.</summary>
    public static int GetClockAngle(float timeProgress) => (int)MathF.Floor(timeProgress * 360f);

    public static void BuildClock(this TooltipBuilder builder, float timeProgress)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Width(120);
        string text = string.Concat(LocalizationMethods.GetLocalString(GetPeriodKey(timeProgress)), "\n",
            Number(GetClockAngle(timeProgress), "0"), "°");
        builder.Label(l => l.Text(text).RtlSupport(true, false).Size(6));
        builder.FitWidth();
    }

    /// <summary>"Level N" over the progress to the next level; past the cap only the cap's text.</summary>
    public static string ExperienceText(int currentLevel, ulong experience)
    {
        if (currentLevel >= LevelCap)
        {
            return LocalizationMethods.GetLocalString("tooltip.maxlevel", true);
        }
        var buffer = StringBuilderCache.Get();
        string level = Format(buffer, "menu.level", "{level}", Number(currentLevel, "0"));
        buffer = StringBuilderCache.Get();
        string progress = Format(buffer, "tooltip.progressexperience",
            "{exp}", Number(experience, "n0"), "{goal}", Number(Experience.RequirementForNextLevel(currentLevel), "n0"));
        return string.Concat(level, "\n", progress);
    }

    public static void BuildExperience(this TooltipBuilder builder, int currentLevel, ulong experience)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Width(120);
        string text = ExperienceText(currentLevel, experience);
        builder.Label(l => l.Text(text).Size(6));
        builder.FitWidth();
    }

    /// <summary>Whole honor points over the progress to the next one.</summary>
    public static string HonorText(ulong honor)
    {
        var buffer = StringBuilderCache.Get();
        string points = Format(buffer, "tooltip.progresshonor", "{honor}", Number(honor / HonorPerPoint, "n0"));
        buffer = StringBuilderCache.Get();
        string progress = Format(buffer, "tooltip.progressexperience",
            "{exp}", Number(honor % HonorPerPoint, "n0"), "{goal}", Number(HonorPerPoint, "n0"));
        return string.Concat(points, "\n", progress);
    }

    public static void BuildHonor(this TooltipBuilder builder, ulong honor)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Width(120);
        string text = HonorText(honor);
        builder.Label(l => l.Text(text).Size(6));
        builder.FitWidth();
    }

    /// <summary>A message with the named sprite centred above it; a name the library lacks leaves the text alone.</summary>
    public static TooltipBuilder BuildMessage(this TooltipBuilder builder, string message, bool rtlSupport, string? icon)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Width(84);
        if (!string.IsNullOrEmpty(icon) && Library.Sprite?.Get(icon) is { } sprite)
        {
            builder.Column(0.5f);
            builder.Sprite(s => s.Sprite(sprite).Pivot(new System.Numerics.Vector2(0.5f, 1f)));
            builder.NewLine();
        }
        builder.Label(l => l.Text(message).Size(6).RtlSupport(rtlSupport, false).Align(Alignment.Top).Offset(0, -1));
        return builder.FitWidth();
    }

    /// <summary>What a stat means; a stat without its own text reads as speed.</summary>
    public static string GetStatInfoKey(StatType stat) => stat switch
    {
        StatType.Defense => "info.defense",
        StatType.Dexterity => "info.dexterity",
        StatType.MaxHealth => "info.maxhealth",
        StatType.Strength => "info.strength",
        StatType.Vigor => "info.vigor",
        _ => "info.speed",
    };

    public static TooltipBuilder BuildStat(this TooltipBuilder builder, StatType stat)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Width(84);
        builder.Column(0.5f);
        builder.Sprite(s => s.Sprite(stat).Pivot(new System.Numerics.Vector2(0.5f, 1f)));
        builder.NewLine();
        string text = LocalizationMethods.GetLocalString(GetStatInfoKey(stat), true);
        return builder.Label(l => l.Text(text).Size(6).RtlSupport(true, false).Align(Alignment.Top).Offset(0, -1));
    }

    /// <summary>One button of a player's options; its icon, when it has one, sits left of the label, centred on it.</summary>
    public static void BuildOption(this TooltipBuilder builder, ContextActionsOptionState option, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(onClick);
        builder.NewLine(2.5f);
        const float FontSize = 10f;
        if (option.Icon is { } icon)
        {
            builder.Sprite(s => s.Sprite(icon).Offset(6, (icon.Rect.Height - FontSize) * 0.5f));
            builder.Column(0);
        }
        string label = LocalizationMethods.TryLocalize(option.Label);
        builder.Button(b => b.OnClick(onClick).Text(label).Size(FontSize));
    }

    /// <summary>The head line of a player's options: the name as text, never as markup.</summary>
    public static void BuildPlayerName(this TooltipBuilder builder, string playerName)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Width(80);
        string name = RichText.Escape(playerName ?? string.Empty);
        var font = Library.Font?.MainOutline ?? default;
        var colour = Colors.Name(RankType.Player);
        builder.Label(l => l.Text(name).Font(font).Align(Alignment.Top).Color(colour).Size(8));
    }
}

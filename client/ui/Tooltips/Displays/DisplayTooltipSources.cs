using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.Ui.Widgets.Displays;

namespace Quarn.Client.Ui.Tooltips.Displays;

/// <summary>The day clock's tooltip: the period of the day and the dial's angle, as the clock last heard them.</summary>
public sealed class ClockTooltipSource : TooltipSource
{
    public Clock? Clock { get; set; }

    public override bool CanShow => Clock != null;

    protected override void OnCreated() => Clock ??= Object.Get<Clock>();

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Clock is { } clock)
        {
            builder.BuildClock(clock.Progress);
        }
    }
}

/// <summary>The experience bar's tooltip: the level's progress, the cap's text once it is reached.</summary>
public sealed class ExperienceTooltipSource : TooltipSource
{
    public ExperienceContainer? Display { get; set; }

    public override bool CanShow => Display != null;

    protected override void OnCreated() => Display ??= Object.Get<ExperienceContainer>();

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Display is { } display)
        {
            builder.BuildExperience(display.Level, display.Experience);
        }
    }
}

/// <summary>The honor count's tooltip: whole points and the progress to the next, from the experience display.</summary>
public sealed class HonorTooltipSource : TooltipSource
{
    public ExperienceContainer? Display { get; set; }

    public override bool CanShow => Display != null;

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Display is { } display)
        {
            builder.BuildHonor(display.Honor);
        }
    }
}

/// <summary>What a stat means, under its icon.</summary>
public sealed class StatTooltipSource : TooltipSource
{
    public Model.Enums.StatType StatType { get; set; }

    public override bool CanShow => true;

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.BuildStat(StatType);
    }
}

/// <summary>
/// A message under an optional icon, while its object is active. A key is read from the "Game" strings in the
/// locale's direction; a plain message is shown as it is.
/// </summary>
public sealed class MessageTooltipSource : TooltipSource
{
    public string? Icon { get; set; }

    public string Message { get; set; } = "";

    public bool LocalizedKey { get; set; }

    public override bool CanShow => Object.ActiveInHierarchy;

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        string message = LocalizedKey ? Core.Localization.LocalizationMethods.GetLocalString(Message) : Message;
        builder.BuildMessage(message, LocalizedKey, Icon);
    }
}

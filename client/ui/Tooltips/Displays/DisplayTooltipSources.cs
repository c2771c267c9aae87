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

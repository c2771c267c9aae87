using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>The orb counter: the level in a partly filled orb, and the whole honour.</summary>
public sealed class ExperienceOrbs : Behavior
{
    /// <summary>The orb image fills to seven eighths of its height.</summary>
    public const float OrbFillShare = 7f / 8f;

    /// <summary>The marker riding the fill's top edge.</summary>
    public UiRect? PartialAnimation { get; set; }

    /// <summary>A vertically filling image.</summary>
    public Image? PartialFill { get; set; }

    public Label? OrbCount { get; set; }

    public Label? HonorCount { get; set; }

    public int Level { get; private set; } = -1;

    public ulong Exp { get; private set; }

    public ulong Honor { get; private set; } = ulong.MaxValue;

    public void SetExperience(int level, ulong experience, ulong honor)
    {
        int previousLevel = Level;
        ulong previousHonor = Honor;
        Level = level;
        Exp = experience;
        Honor = honor;
        float p = GetFill(level, experience);
        bool belowTop = level < Quarn.Model.Functions.Experience.MaxLevel;
        if (PartialFill != null)
        {
            PartialFill.FillAmount = p;
        }
        if (PartialAnimation != null)
        {
            PartialAnimation.Object.SetActive(belowTop);
            if (PartialFill != null)
            {
                UiRect fill = PartialFill.Rect;
                PartialAnimation.AnchoredPosition = fill.AnchoredPosition + new Vector2(0, p * fill.Size.Y);
            }
        }
        if (level != previousLevel && OrbCount != null)
        {
            OrbCount.SetText(level);
        }
        if (honor != previousHonor && HonorCount != null)
        {
            // The whole honour with group separators, written into the label's own text without a string.
            HonorCount.SetText(honor / Quarn.Model.Functions.Honor.ExpHonorConversionRate, "N0");
        }
    }

    /// <summary>Full from the top level; below it the share of the requirement, at most 1, times the orb's fill share.</summary>
    public static float GetFill(int level, ulong experience) =>
        level >= Quarn.Model.Functions.Experience.MaxLevel
            ? 1f
            : OrbFillShare * ExperienceContainer.GetProgress(level, experience, 0);
}

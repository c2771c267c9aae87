using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>The level bar: progress to the next level below the top level, to the next whole honour from it.</summary>
public sealed class ExperienceContainer : Behavior
{
    public const string LevelHonorKey = "menu.levelhonor";
    public const string HonorSpriteTag = "<sprite name=\"honor\">";

    private BlessingsData _blessings;

    public int Level { get; private set; }

    public ulong Experience { get; private set; }

    public ulong Honor { get; private set; }

    public BlessingsData Blessings => _blessings;

    public Label? LevelLabel { get; set; }

    private Label? _labelled;
    private int _labelledLevel;
    private ulong _labelledHonor;

    /// <summary>The bar's fill, scaled horizontally by the progress.</summary>
    public Image? Fill { get; set; }

    public Rgba LevelingColor { get; set; } = new(120, 200, 255);

    public Rgba HonorColor { get; set; } = new(240, 200, 90);

    /// <summary>Stores the values and redraws; returns false when nothing changed and force is off.</summary>
    public bool SetExperience(int level, ulong experience, ulong honor, in BlessingsData blessings, bool force = false)
    {
        if (!force && level == Level && experience == Experience && honor == Honor && blessings.Equals(_blessings))
        {
            return false;
        }
        Level = level;
        Experience = experience;
        Honor = honor;
        _blessings = blessings;
        float p = GetProgress(level, experience, honor);
        if (Fill != null)
        {
            Fill.Object.LocalScale = new Vector3(p, 1, 1);
            Fill.Color = level < Quarn.Model.Functions.Experience.MaxLevel ? LevelingColor : HonorColor;
        }
        // The label shows the level and whole honour only: experience gained within a level leaves its text alone.
        ulong wholeHonor = honor / Quarn.Model.Functions.Honor.ExpHonorConversionRate;
        if (LevelLabel != null && (force || !ReferenceEquals(LevelLabel, _labelled) || level != _labelledLevel || wholeHonor != _labelledHonor))
        {
            LevelLabel.Text = BuildLabel(level, honor);
            (_labelled, _labelledLevel, _labelledHonor) = (LevelLabel, level, wholeHonor);
        }
        return true;
    }

    public void LanguageChanged() => SetExperience(Level, Experience, Honor, _blessings, force: true);

    /// <summary>Below the top level the share of the next level's requirement (at most 1); from it the part of the next whole honour.</summary>
    public static float GetProgress(int level, ulong experience, ulong honor)
    {
        if (level < Quarn.Model.Functions.Experience.MaxLevel)
        {
            return Math.Min(1f, (float)((double)experience / Quarn.Model.Functions.Experience.RequirementForNextLevel(level)));
        }
        return honor % Quarn.Model.Functions.Honor.ExpHonorConversionRate / (float)Quarn.Model.Functions.Honor.ExpHonorConversionRate;
    }

    /// <summary>The whole honour with group separators.</summary>
    public static string FormatWholeHonor(ulong honor) =>
        (honor / Quarn.Model.Functions.Honor.ExpHonorConversionRate).ToString("N0", CultureInfo.InvariantCulture);

    public static string BuildLabel(int level, ulong honor) =>
        LocalizationMethods.TryLocalize(LevelHonorKey)
            .Replace("{level}", level.InlineReverseRtl(), StringComparison.Ordinal)
            .Replace("{honor}", "+" + HonorSpriteTag + FormatWholeHonor(honor).InlineReverseRtl(), StringComparison.Ordinal);
}

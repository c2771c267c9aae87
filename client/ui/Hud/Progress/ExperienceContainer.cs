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
    // The label's text is composed here and copied into the label's own buffer: a level-up in a fight makes no string.
    private char[] _labelText = new char[128];

    /// <summary>Characters of the level line a label is given room for: the words, a level, the icon and an honour of twenty digits.</summary>
    private const int LabelRoom = 64;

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
            if (!ReferenceEquals(LevelLabel, _labelled))
            {
                // Room for the longest line from the start: a level or honour with more digits lays out without allocating.
                LevelLabel.Reserve(LabelRoom);
            }
            int length;
            while ((length = WriteLabel(_labelText, level, honor)) < 0)
            {
                _labelText = new char[_labelText.Length * 2];
            }
            LevelLabel.SetText(_labelText.AsSpan(0, length));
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

    /// <summary>
    /// The label's text written into <paramref name="into"/>: the localized line with its level and its "+", honour
    /// icon and whole honour put in (the numbers reversed in a right-to-left locale); its length, or −1 when it does
    /// not fit.
    /// </summary>
    private static int WriteLabel(Span<char> into, int level, ulong honor)
    {
        ReadOnlySpan<char> template = LocalizationMethods.TryLocalize(LevelHonorKey);
        bool rtl = LocalizationMethods.Service.IsRightToLeft;
        int n = 0;
        while (template.Length > 0)
        {
            int brace = template.IndexOf('{');
            ReadOnlySpan<char> plain = brace < 0 ? template : template[..brace];
            if (!plain.TryCopyTo(into[n..]))
            {
                return -1;
            }
            n += plain.Length;
            if (brace < 0)
            {
                break;
            }
            template = template[brace..];
            int written;
            if (template.StartsWith(LevelPlaceholder, StringComparison.Ordinal))
            {
                if (!level.TryFormat(into[n..], out written, default, CultureInfo.InvariantCulture))
                {
                    return -1;
                }
                Reverse(into.Slice(n, written), rtl);
                template = template[LevelPlaceholder.Length..];
            }
            else if (template.StartsWith(HonorPlaceholder, StringComparison.Ordinal))
            {
                ReadOnlySpan<char> prefix = "+" + HonorSpriteTag;
                if (!prefix.TryCopyTo(into[n..]))
                {
                    return -1;
                }
                n += prefix.Length;
                ulong whole = honor / Quarn.Model.Functions.Honor.ExpHonorConversionRate;
                if (!whole.TryFormat(into[n..], out written, "N0", CultureInfo.InvariantCulture))
                {
                    return -1;
                }
                Reverse(into.Slice(n, written), rtl);
                template = template[HonorPlaceholder.Length..];
            }
            else
            {
                // A brace of the text's own.
                if (n == into.Length)
                {
                    return -1;
                }
                into[n] = '{';
                written = 1;
                template = template[1..];
            }
            n += written;
        }
        return n;
    }

    private const string LevelPlaceholder = "{level}";
    private const string HonorPlaceholder = "{honor}";

    /// <summary>A number inside right-to-left text reads the right way with its characters reversed.</summary>
    private static void Reverse(Span<char> number, bool rtl)
    {
        if (rtl && number.Length >= 2)
        {
            number.Reverse();
        }
    }
}

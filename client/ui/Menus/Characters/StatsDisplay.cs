using System.Globalization;
using Quarn.Api.Model.Character;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>
/// The panel beside a character or class in the slot and class menus: the class name, the level in the birth
/// thread's colour, the six stats with what the equipment adds, and the equipment in a row of item slots whose
/// tooltips read the panel's stats. Dexterity and Vigor take the equipment's share as a percentage of the base; the
/// other four add it.
/// </summary>
public sealed class StatsDisplay : Behavior
{
    public const int StatCount = 6;

    private readonly int[] _totals = new int[StatCount];
    private readonly int[] _increases = new int[StatCount];
    private readonly WorldUIStat?[] _lines = new WorldUIStat?[StatCount];
    private Func<StatType, int>? _statGetter;

    public Label? TitleLabel { get; set; }

    public Label? LevelLabel { get; set; }

    public WorldUIStat? Defense { get => _lines[(int)StatType.Defense]; set => _lines[(int)StatType.Defense] = value; }

    public WorldUIStat? Dexterity { get => _lines[(int)StatType.Dexterity]; set => _lines[(int)StatType.Dexterity] = value; }

    public WorldUIStat? MaxHealth { get => _lines[(int)StatType.MaxHealth]; set => _lines[(int)StatType.MaxHealth] = value; }

    public WorldUIStat? Speed { get => _lines[(int)StatType.Speed]; set => _lines[(int)StatType.Speed] = value; }

    public WorldUIStat? Strength { get => _lines[(int)StatType.Strength]; set => _lines[(int)StatType.Strength] = value; }

    public WorldUIStat? Vigor { get => _lines[(int)StatType.Vigor]; set => _lines[(int)StatType.Vigor] = value; }

    /// <summary>The equipment row: one slot per equipment position.</summary>
    public Slot?[] Slots { get; set; } = [];

    /// <summary>The panel as its slots' stat source (made once).</summary>
    public Func<StatType, int> StatGetter => _statGetter ??= GetStat;

    /// <summary>Sets the six stat lines from <paramref name="lines"/>, indexed by stat type.</summary>
    public void SetLines(IReadOnlyList<WorldUIStat?> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        for (int t = 0; t < StatCount; t++)
        {
            _lines[t] = t < lines.Count ? lines[t] : null;
        }
    }

    private SceneObject? _target;
    private System.Numerics.Vector2 _position;

    /// <summary>Bob gently around the target while following it.</summary>
    public bool Float { get; set; } = true;

    /// <summary>The eased position, before it is put on whole pixels.</summary>
    public System.Numerics.Vector2 FollowPosition => _position;

    /// <summary>Follows <paramref name="target"/>; the first target makes the panel jump to it.</summary>
    public void SetTarget(SceneObject? target)
    {
        if (target != null && _target == null)
        {
            var p = target.WorldPosition;
            _position = new System.Numerics.Vector2(p.X, p.Y);
        }
        _target = target;
    }

    /// <summary>Counts the label from one value to the other over 0.3 s, each whole number written.</summary>
    public static Core.Tweens.DurationTask AnimateLabel(Label label, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(label);
        return Core.Tweens.Animate.Int(from, to, 0.3f, v => label.SetText(v));
    }

    protected override void OnEnabled()
    {
        var p = Object.WorldPosition;
        _position = new System.Numerics.Vector2(p.X, p.Y);
    }

    protected override void OnLateUpdate() => Follow((float)Runtime.Time.Time, Runtime.Time.Delta);

    /// <summary>Eases after the target (with a 20-second bob when floating) and stands on whole pixels.</summary>
    internal void Follow(float gameTime, float frameTime)
    {
        if (_target is not { IsDestroyed: false } target)
        {
            return;
        }
        var w = target.WorldPosition;
        var goal = new System.Numerics.Vector2(w.X, w.Y);
        if (Float)
        {
            float f = (0.05f * gameTime) - MathF.Floor(0.05f * gameTime);
            goal += 2f * Core.Animation.Animations.Shake(MathF.Abs(1f - (2f * f)), 0);
        }
        _position += (goal - _position) * Math.Clamp(2f * frameTime, 0f, 1f);
        Object.WorldPosition = new System.Numerics.Vector3(MathF.Floor(_position.X), MathF.Floor(_position.Y), 0f);
    }

    public static bool IsMultiplier(StatType t) => t is StatType.Dexterity or StatType.Vigor;

    /// <summary>The six totals: the base at the level plus the equipment's flat or percentage increase.</summary>
    public static (int[] Totals, int[] Increases) Compute(ObjectDefinition definition, int level, IEnumerable<ushort> itemTypes, Func<ushort, ObjectDefinition?> lookup)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(itemTypes);
        ArgumentNullException.ThrowIfNull(lookup);
        var increases = new int[StatCount];
        foreach (ushort type in itemTypes)
        {
            if (lookup(type) is not { } item)
            {
                continue;
            }
            for (int t = 0; t < StatCount; t++)
            {
                increases[t] += item.Stats.Get((StatType)t) + item.Multipliers.Get((StatType)t);
            }
        }
        var totals = new int[StatCount];
        for (int t = 0; t < StatCount; t++)
        {
            int b = definition.GetStatBase((StatType)t, level);
            totals[t] = IsMultiplier((StatType)t) ? b + (b * increases[t] / 100) : b + increases[t];
        }
        return (totals, increases);
    }

    public void SetCharacter(GetCharacterResponse? character)
    {
        if (character == null)
        {
            return;
        }
        int level = character.DeathType == DeathType.None ? character.Level : 0;
        ushort thread = character.BlessingTypes is { Count: > 0 } b ? b[0] : SlotRules.DefaultThread;
        SetLevel(level, thread);
        SetTitle(character.Type);
        var equips = character.EquipTypes ?? [];
        if (LibraryExtensions.GetDefinition(character.Type) is { } definition)
        {
            SetStatValues(definition, level, equips);
        }
        EquipmentRow.Show(Slots, character.Type, thread, equips, character.EquipCounts);
    }

    public void SetClass(ObjectDefinition definition, int level, int ordinal, ushort threadType)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (TitleLabel != null)
        {
            TitleLabel.Text = definition.Name;
        }
        SetTitle(definition.Type);
        SetLevel(level, threadType);
        ushort[] items = definition is CharacterDefinition c ? c.DefaultItems : [];
        SetStatValues(definition, level, items);
        EquipmentRow.Show(Slots, definition.Type, threadType, items, null);
    }

    public void SetLevel(int level, ushort birthBlessing)
    {
        if (LevelLabel == null)
        {
            return;
        }
        LevelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        LevelLabel.Color = Engine.Rgba.FromVector(DefinitionExtensions.GetLevelColor(LibraryExtensions.GetDefinition(birthBlessing) as BlessingDefinition));
    }

    public void SetTitle(ushort characterType)
    {
        if (TitleLabel == null)
        {
            return;
        }
        var definition = LibraryExtensions.GetDefinition(characterType);
        TitleLabel.Text = definition == null ? "Unknown" : Engine.Text.RichText.Escape(definition.GetNameAndDescription(false).Name);
        TitleLabel.RightToLeft = Core.Localization.LocalizationMethods.Service.IsRightToLeft;
    }

    public void SetStatValues(ObjectDefinition definition, int level, IEnumerable<ushort> itemTypes)
    {
        var (totals, increases) = Compute(definition, level, itemTypes, LibraryExtensions.GetDefinition);
        SetStatValues(totals, increases);
    }

    public void SetStatValues(int[] stats, int[] increases)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(increases);
        for (int t = 0; t < StatCount; t++)
        {
            _totals[t] = stats[t];
            _increases[t] = increases[t];
            _lines[t]?.SetStat(stats[t], increases[t], IsMultiplier((StatType)t));
        }
    }

    /// <summary>The stored total: the equipment is already in it.</summary>
    public int GetStat(StatType statType) => (int)statType is >= 0 and < StatCount ? _totals[(int)statType] : 0;

    public int GetIncrease(StatType statType) => (int)statType is >= 0 and < StatCount ? _increases[(int)statType] : 0;
}

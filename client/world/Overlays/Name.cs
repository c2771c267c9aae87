using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Chat;
using Quarn.Client.Core.Libraries;
using Quarn.Client.World.Effects;
using Quarn.Client.Core.Definitions;
using Quarn.Client.World.Objects;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.World.Overlays;

/// <summary>The name label over an entity: level prefix, rich-text name and, for a dead character, the death note.</summary>
public sealed class Name : Behavior
{
    private readonly StringBuilder _builder = new(64);

    /// <summary>The blocked-word filter applied to death notes while the chat-filter option is on; none filters nothing.</summary>
    public static ChatFilter? Filter { get; set; }

    /// <summary>Whether the chat-filter option is on, read when the label is created.</summary>
    public static Func<bool> FilterOption { get; set; } = () => Quarn.Client.Core.PlayerOptions.Options.GetOption(Quarn.Client.Core.PlayerOptions.OptionType.ChatFilter).Bool;

    private bool _chatFilterOption;

    public ObjectFollow Follow { get; private set; } = null!;

    public WorldLabel Label { get; private set; } = null!;

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        Label = Object.Get<WorldLabel>() ?? Object.Add<WorldLabel>();
        Label.Pivot = Quarn.Engine.Alignment.Bottom;
        _chatFilterOption = FilterOption();
    }

    public void Setup(Entity entity, float height, ref String16 deathNote)
    {
        ArgumentNullException.ThrowIfNull(entity);
        Follow.PositionOffset = Follow.PositionOffset with { Z = -height };
        Follow.SetTarget(entity);
        Label.Text = BuildText(entity, ref deathNote, _chatFilterOption ? Filter : null, _builder);
        Label.Color = OverlayText.ToRgba(LabelColor(entity));
    }

    public void SetHeight(float height) => Follow.PositionOffset = Follow.PositionOffset with { Z = -height };

    /// <summary>The label's text; a filter masks blocked words in the stored note itself.</summary>
    public static string BuildText(Entity entity, ref String16 deathNote, ChatFilter? filter, StringBuilder? builder = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        builder ??= new StringBuilder(64);
        builder.Clear();
        if (entity.EntityId != 0 && entity.Level != 0)
        {
            builder.Append("<size=80%><color=#");
            OverlayText.AppendHex(builder, LevelColor(entity));
            builder.Append('>').Append(entity.Level.ToString(CultureInfo.InvariantCulture)).Append("</size></color> ");
        }
        builder.Append(entity.RichTextName);
        if (!deathNote.IsEmpty)
        {
            if (filter != null)
            {
                filter.Process(deathNote.Characters, ChatFilter.MaskCharacter);
            }
            string note = deathNote.GetString();
            if (note.Length > 0)
            {
                builder.Append("\n<size=80%><color=#");
                OverlayText.AppendHex(builder, OverlayText.Colors.DeathNote);
                // The note is the player's own text: escaped, it cannot open tags of its own.
                builder.Append(">\"").Append(RichText.Escape(note)).Append("\"</size></color>");
            }
        }
        return builder.ToString();
    }

    /// <summary>An enemy's level against the player's: six or more above is red, six or more below green.</summary>
    public static Vector4 LevelColor(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var colors = OverlayText.Colors;
        if (entity.Type == WorldObjectType.Enemy && entity.World?.GetControlledEntity() is { } controlled)
        {
            int d = entity.Level - controlled.Level;
            return d >= 6 ? colors.Get(ColorType.Red) : d <= -6 ? colors.Get(ColorType.Green) : colors.Level;
        }
        if (entity.InWorld)
        {
            ushort birth = entity.State.Blessings.GetBlessing(0);
            if (entity.World!.GetDefinition(birth) is BlessingDefinition blessing)
            {
                return Quarn.Client.Core.Definitions.DefinitionExtensions.GetLevelColor(blessing);
            }
        }
        return colors.Level;
    }

    public static Vector4 LabelColor(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var colors = OverlayText.Colors;
        return entity.Type switch
        {
            WorldObjectType.Character => colors.Name(entity.Rank),
            WorldObjectType.Enemy => colors.EnemyName,
            _ => colors.EntityName,
        };
    }

    /// <summary>The name, then one space and the rank and badge sprites when there are any.</summary>
    public static string GetRichTextName(string name, BadgeType badge, RankType rank)
    {
        string rankTag = SpriteLibrary.GetRank(rank);
        string badgeTag = SpriteLibrary.GetBadge(badge);
        return rankTag.Length == 0 && badgeTag.Length == 0 ? name : string.Concat(name, " ", rankTag, badgeTag);
    }
}

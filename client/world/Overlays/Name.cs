using System.Numerics;
using System.Text;
using Quarn.Client.Core.Chat;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>
/// The name label over an entity: level prefix, rich-text name and, for a dead character, the death note. It stands
/// above the entity's head, in small type a fixed height in world units (so it grows with the pixel scale as the
/// sprites do), over the world's objects; labels that would print over each other are stacked (see
/// <see cref="NameLayout"/>).
/// </summary>
public sealed class Name : Behavior
{
    /// <summary>The height of a line of the label's text, in world units (a tile is 1).</summary>
    public const float LineHeight = 0.4f;

    /// <summary>Between the top of the entity's picture and the bottom of its label.</summary>
    public const float HeadGap = 0.1f;

    /// <summary>Orders within the overlay layers: over health bars, under notices.</summary>
    public const int OthersOrder = 4;
    public const int PlayerOrder = 7;

    /// <summary>Seconds a label crowded out of its place takes to fade, and to come back.</summary>
    public const float FadeTime = 0.15f;

    private readonly StringBuilder _builder = new(64);
    private NameLayout? _layout;
    private float _height;
    private float _raise;

    /// <summary>The blocked-word filter applied to death notes while the chat-filter option is on; none filters nothing.</summary>
    public static ChatFilter? Filter => WorldViewState.Current.NameFilter;

    /// <summary>Whether the chat-filter option is on, read when the label is created.</summary>
    public static bool FilterOption => Quarn.Client.Core.PlayerOptions.Options.GetOption(Quarn.Client.Core.PlayerOptions.OptionType.ChatFilter).Bool;

    private bool _chatFilterOption;

    public ObjectFollow Follow { get; private set; } = null!;

    public WorldLabel Label { get; private set; } = null!;

    /// <summary>The entity named, while the label is set up for one.</summary>
    public Entity? Entity { get; private set; }

    /// <summary>The height the label's entity asks for: the bottom of the text above the ground.</summary>
    public float Height => _height;

    /// <summary>How far the label is lifted above <see cref="Height"/> to clear the labels placed before it.</summary>
    public float Raise => _raise;

    /// <summary>Where the label stood on screen at the last layout: the sort key of its placement.</summary>
    internal float SortKey { get; set; }

    /// <summary>Set while no place clears the other labels: the label fades out instead of printing over them.</summary>
    public bool Crowded { get; private set; }

    /// <summary>Whether the label is drawn in its place: set up, with text, and not crowded out.</summary>
    public bool Shown => Entity != null && !Crowded && Label.Font != null && HasText && Object.ActiveInHierarchy;

    /// <summary>Whether the label has markup to show; read from the builder it was set from, which makes no string.</summary>
    internal bool HasText => _builder.Length > 0;

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        Label = Object.Get<WorldLabel>() ?? Object.Add<WorldLabel>();
        Label.Pivot = Quarn.Engine.Alignment.Bottom;
        Label.SortingLayer = Presentation.WorldSortingLayers.Overlays;
        Label.SortingOrder = OthersOrder;
        // As much room as the name's builder has, made with the pooled label rather than when a name first shows.
        Label.ReserveText(_builder.Capacity);
        // A dark rim keeps small light text readable on grass, stone and sand alike.
        Label.Material ??= s_outlines.GetValue(Runtime.Graphics, static g => TextOutline.CreateMaterial(g, OutlineColor, 1.5f, "name outline"));
        _chatFilterOption = FilterOption;
    }

    /// <summary>The rim drawn round a label's glyphs.</summary>
    public static readonly Quarn.Engine.Rgba OutlineColor = new(24, 20, 32);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Quarn.Engine.Rendering.Graphics, Quarn.Engine.Rendering.Material> s_outlines = [];

    protected override void OnEnabled()
    {
        _layout = NameLayout.Of(Runtime);
        _layout.Add(this);
    }

    protected override void OnDisabled()
    {
        _layout?.Remove(this);
        _layout = null;
        Entity = null;
        Crowded = false;
        _raise = 0;
        Label.Alpha = 1;
    }

    public void Setup(Entity entity, float height, ref String16 deathNote)
    {
        ArgumentNullException.ThrowIfNull(entity);
        Entity = entity;
        Follow.SetTarget(entity);
        // Into the label's own buffer: a name taken from the pool for each entity coming into view makes no string.
        AppendText(_builder, entity, ref deathNote, _chatFilterOption ? Filter : null);
        Label.SetText(_builder);
        Label.Color = OverlayText.ToRgba(LabelColor(entity));
        // The size in font pixels comes from the template; the scale makes a line LineHeight world units high.
        Label.PixelsPerUnit = Label.Size / LineHeight;
        Label.SortingLayer = entity.Controlled ? Presentation.WorldSortingLayers.Player : Presentation.WorldSortingLayers.Overlays;
        Label.SortingOrder = entity.Controlled ? PlayerOrder : OthersOrder;
        SetHeight(height);
    }

    public void SetHeight(float height)
    {
        _height = height;
        Place();
    }

    /// <summary>Lifts the label clear of others (the layout's answer), or marks it crowded out.</summary>
    internal void Arrange(float raise, bool crowded)
    {
        _raise = crowded ? 0 : raise;
        Crowded = crowded;
        Place();
    }

    private void Place()
    {
        Follow.PositionOffset = Follow.PositionOffset with { Z = -(_height + _raise) };
        Follow.Snap();
    }

    /// <summary>The label's text on the window (pixels, top-left origin) under the world camera; false while not shown.</summary>
    public bool TryGetScreenRect(Quarn.Client.Core.Cameras.WorldCamera camera, out Quarn.Engine.RectF rect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!Shown)
        {
            rect = default;
            return false;
        }
        return camera.TryGetScreenRect(Label, out rect);
    }

    /// <summary>
    /// The top of the label's text above its entity's ground point, in world units, as it stands after the layout's
    /// lift; false while the label is not shown.
    /// </summary>
    public bool TryGetTop(out float top)
    {
        if (!Shown)
        {
            top = 0;
            return false;
        }
        var box = Label.TextBounds;
        top = _height + _raise + box.Y + box.Height;
        return true;
    }

    /// <summary>The point the label's text stands on before any lift, in the screen's plane (see <see cref="NameLayout"/>).</summary>
    internal bool TryGetBase(out System.Numerics.Vector2 point)
    {
        if (Follow.Goal is not { } goal)
        {
            point = default;
            return false;
        }
        goal.Z += _raise;
        point = NameLayout.ToPlane(goal);
        return true;
    }

    protected override void OnLateUpdate()
    {
        _layout?.Arrange(Runtime.Time.FrameCount);
        float step = FadeTime > 0 ? Runtime.Time.Delta / FadeTime : 1;
        Label.Alpha = Crowded ? Math.Max(0, Label.Alpha - step) : Math.Min(1, Label.Alpha + step);
    }

    /// <summary>The label's text; a filter masks blocked words in the stored note itself.</summary>
    public static string BuildText(Entity entity, ref String16 deathNote, ChatFilter? filter, StringBuilder? builder = null)
    {
        builder ??= new StringBuilder(64);
        AppendText(builder, entity, ref deathNote, filter);
        return builder.ToString();
    }

    /// <summary>The markup of <see cref="BuildText"/>, written over <paramref name="builder"/>.</summary>
    private static void AppendText(StringBuilder builder, Entity entity, ref String16 deathNote, ChatFilter? filter)
    {
        ArgumentNullException.ThrowIfNull(entity);
        builder.Clear();
        if (entity.EntityId != 0 && entity.Level != 0)
        {
            builder.Append("<size=80%><color=#");
            OverlayText.AppendHex(builder, LevelColor(entity));
            OverlayText.AppendNumber(builder.Append('>'), entity.Level).Append("</size></color> ");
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

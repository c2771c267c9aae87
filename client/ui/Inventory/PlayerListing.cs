using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Party;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Inventory;

/// <summary>
/// One row of the players and ignore lists: a portrait, the name and an "ignored" marker. A press opens the
/// player's options, each a chat command to the game server, except report, which asks first.
/// </summary>
public sealed class PlayerListing : Behavior, IPointerPress
{
    private readonly List<string> _labels = [];
    private readonly List<string> _commands = [];

    public Image? Portrait { get; set; }

    public Label? Name { get; set; }

    public IPlayerListWorld? World { get; set; }

    /// <summary>Shows the options and answers which one the player chose.</summary>
    public IContextActions? Options { get; set; }

    public SceneObject? Ignored { get; set; }

    /// <summary>Describes the listed character when the row is hovered.</summary>
    public Tooltips.CharacterTooltipSource? CharacterTooltipSource { get; set; }

    /// <summary>The listed character, for its tooltip.</summary>
    public IListedCharacter? Character { get; private set; }

    public uint EntityId { get; private set; }

    public long PlayerId { get; private set; }

    public bool CanTrade { get; private set; }

    /// <summary>The player's name as given, before escaping.</summary>
    public string PlainName { get; private set; } = "";

    /// <summary>The options of the last press, in order, by their command words ("report" asks first).</summary>
    public IReadOnlyList<string> LastOptions => _commands;

    public void Setup(IListedCharacter? character)
    {
        Character = character;
        CharacterTooltipSource?.SetCharacter(character as Tooltips.ITooltipCharacter);
        if (character == null)
        {
            return;
        }
        EntityId = character.EntityId;
        PlayerId = character.PlayerId;
        CanTrade = character.TradeEnabled;
        SetName(character.Name);
        if (Name != null)
        {
            Name.Color = NameColor(character.Rank);
        }
        SetPortrait(character.Portrait, character.DisplayPivotX, move: true);
        UpdateIgnored();
    }

    public void Setup(long playerId, string playerName)
    {
        EntityId = 0;
        PlayerId = playerId;
        CanTrade = false;
        SetName(playerName ?? "");
        SetPortrait(World?.DefaultPortrait, 0, move: false);
        UpdateIgnored();
    }

    public void OnPointerDown(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        DoOptions(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
    }

    /// <summary>The options of the row's player at the pointer; nothing for a row without a name or anyone to name.</summary>
    public void DoOptions(Vector2 at)
    {
        string name = PlainName;
        if (string.IsNullOrWhiteSpace(name) || World is not { } world)
        {
            return;
        }
        var character = EntityId != 0 ? world.GetCharacter(EntityId) : null;
        if (character == null && PlayerId == 0)
        {
            return;
        }
        long playerId = character?.PlayerId ?? PlayerId;
        _labels.Clear();
        _commands.Clear();
        if (character != null)
        {
            Add("Report", "report");
            if (world.TradeEnabled && CanTrade)
            {
                Add("Trade", "trade");
            }
            if (world.AccountRank > RankType.PlayerModerator)
            {
                Add("Kick", "kick");
            }
        }
        if (IsIgnored(world, playerId))
        {
            Add("Unignore", "unignore");
        }
        else
        {
            Add("Ignore", "ignore");
        }
        string[] commands = [.. _commands];
        if (Tooltips.Tooltip.Builder(Object.Scene) is { } builder)
        {
            ShowTooltip(builder, at, character as Tooltips.ITooltipCharacter, commands, name, playerId, world);
            return;
        }
        if (Options == null)
        {
            return;
        }
        _ = ChooseAsync(Options, at, RichText.Escape(name), [.. _labels], commands, name, playerId, world);
    }

    /// <summary>The options tooltip open now, if any.</summary>
    public Tooltips.Tooltip? OpenTooltip { get; private set; }

    private static readonly FrozenDictionary<string, (string Icon, string Key)> s_options = new Dictionary<string, (string Icon, string Key)>(StringComparer.Ordinal)
    {
        ["report"] = ("world-ui-icon-flag", "menu.action.report"),
        ["trade"] = ("world-ui-icon-inventory", "menu.action.trade"),
        ["kick"] = ("world-ui-icon-players", "menu.action.kick"),
        ["ignore"] = ("world-ui-icon-ignore", "menu.action.ignore"),
        ["unignore"] = ("world-ui-icon-unignore", "menu.action.unignore"),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// A floating tooltip at the pointer, shown at once: the player's card (or name alone for a listing by id) over
    /// one button per option, which runs it.
    /// </summary>
    private void ShowTooltip(Tooltips.TooltipBuilder builder, Vector2 at, Tooltips.ITooltipCharacter? character, string[] commands, string name,
        long playerId, IPlayerListWorld world)
    {
        var tooltip = builder.Build(at, b =>
        {
            if (character != null)
            {
                Tooltips.TooltipExtensions.BuildCharacter(b, character, false);
            }
            else
            {
                Tooltips.TooltipExtensions.BuildPlayerName(b, name);
            }
            b.NewLine(2);
            foreach (string command in commands)
            {
                var (icon, key) = s_options[command];
                var option = new Hud.Context.ContextActionsOptionState(Core.Libraries.Library.Sprite?.Get(icon), key);
                Tooltips.TooltipExtensions.BuildOption(b, option, () => Run(world, command, name, playerId));
            }
        });
        tooltip.ScreenAnchor = at;
        tooltip.SetFloating(builder);
        tooltip.ClearScaleAnimation();
        OpenTooltip = tooltip;
    }

    private static async Task ChooseAsync(IContextActions options, Vector2 at, string title, string[] labels, string[] commands, string name, long playerId, IPlayerListWorld world)
    {
        int chosen = await options.GetOptionAsync(at.X, at.Y, title, labels).ConfigureAwait(true);
        if ((uint)chosen < (uint)commands.Length)
        {
            Run(world, commands[chosen], name, playerId);
        }
    }

    /// <summary>A chosen option: report asks first; the others go to the server as "/word id".</summary>
    public static void Run(IPlayerListWorld world, string command, string name, long playerId)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (command == "report")
        {
            world.Report(name, playerId);
            return;
        }
        world.PushChat("/" + command + " " + playerId.ToString(CultureInfo.InvariantCulture));
    }

    public static bool IsIgnored(IPlayerListWorld world, long playerId)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.IgnoreIds is { } ids && Contains(ids, playerId);
    }

    private static bool Contains(IReadOnlyList<long> ids, long id)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id)
            {
                return true;
            }
        }
        return false;
    }

    private void Add(string label, string command)
    {
        _labels.Add(label);
        _commands.Add(command);
    }

    private void SetName(string name)
    {
        if (name == PlainName && Name != null && Name.Text.Length > 0)
        {
            return;
        }
        PlainName = name;
        if (Name != null)
        {
            Name.Text = RichText.Escape(name);
        }
    }

    private void SetPortrait(Sprite? sprite, float pivotX, bool move)
    {
        if (Portrait == null)
        {
            return;
        }
        if (sprite == null)
        {
            Portrait.Object.SetActive(false);
            return;
        }
        Portrait.Object.SetActive(true);
        Portrait.Sprite = sprite;
        Portrait.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        if (move)
        {
            Portrait.Rect.AnchoredPosition = new Vector2(4 - pivotX, Portrait.Rect.AnchoredPosition.Y);
        }
    }

    private void UpdateIgnored()
    {
        if (Ignored != null && World != null)
        {
            bool shown = IsIgnored(World, PlayerId);
            if (Ignored.ActiveSelf != shown)
            {
                Ignored.SetActive(shown);
            }
        }
    }

    /// <summary>The colour library's name colour of the rank, by its range: staff stand out from players and guests.</summary>
    public static Engine.Rgba NameColor(RankType rank)
    {
        Vector4 c = Core.Libraries.Library.Color?.Name(rank) ?? Vector4.One;
        return new Engine.Rgba((byte)(Math.Clamp(c.X, 0, 1) * 255), (byte)(Math.Clamp(c.Y, 0, 1) * 255), (byte)(Math.Clamp(c.Z, 0, 1) * 255),
            (byte)(Math.Clamp(c.W, 0, 1) * 255));
    }
}

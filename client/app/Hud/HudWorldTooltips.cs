using System.Numerics;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.Ui.Tooltips.Quests;
using Quarn.Client.Ui.Tooltips.World;
using Quarn.Client.WorldView;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;

namespace Quarn.Client.Hud;

/// <summary>
/// The tooltips of the world on the HUD's shared builder: an object's or quest giver's tooltip hangs beside the
/// object on screen and follows it; the tracked quest's panel hangs from the screen's left edge below the portrait.
/// Every button sends its request to the game server through the world; what the server answers shows elsewhere.
/// </summary>
public sealed class HudWorldTooltips : IWorldTooltips, IQuestTooltips, IObjectTooltipActions
{
    /// <summary>The tracked quest's panel: its top-left corner this far from the screen's top-left, in pixels.</summary>
    public static readonly Vector2 QuestCorner = new(8, 150);

    private readonly TooltipBuilder _builder;
    private readonly World _world;
    private readonly Func<Vector3, Vector2?> _toScreen;
    private readonly List<Placed> _placed = [];

    public HudWorldTooltips(TooltipBuilder builder, World world, Func<Vector3, Vector2?> toScreen)
    {
        _builder = builder ?? throw new ArgumentNullException(nameof(builder));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _toScreen = toScreen ?? throw new ArgumentNullException(nameof(toScreen));
        builder.Object.Add(new Follow { Owner = this });
    }

    /// <summary>Fills the manager's two tooltip seams with this.</summary>
    public static HudWorldTooltips Join(UIManager ui, TooltipBuilder builder, World world, Func<Vector3, Vector2?> toScreen)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var tooltips = new HudWorldTooltips(builder, world, toScreen);
        ui.WorldTooltips = tooltips;
        ui.QuestTooltips = tooltips;
        return tooltips;
    }

    /// <summary>Window pixels from the top-left of a world point, through the scene's world camera; none without one.</summary>
    public static Func<Vector3, Vector2?> CameraPoint(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        WorldCamera? camera = null;
        return world =>
        {
            camera ??= scene.FindFirst<WorldCamera>();
            if (camera?.Camera is not { } view || view.TargetSize.Width <= 0 || view.TargetSize.Height <= 0)
            {
                return null;
            }
            var p = view.WorldToScreenPoint(world);
            // The world is drawn into its own image, stretched over the window.
            var (w, h) = scene.Runtime.Graphics.ScreenSize;
            return new Vector2(p.X * w / view.TargetSize.Width, (view.TargetSize.Height - p.Y) * h / view.TargetSize.Height);
        };
    }

    /// <summary>The tooltips out now, for tests and scripted play.</summary>
    public int Out => _placed.Count;

    public IWorldTooltip? BuildObject(ObjectDefinition definition, WorldObject worldObject)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        var target = new TooltipObject((worldObject as Entity)?.EntityId, (worldObject as Shop)?.Data);
        if (!WorldTooltipContent.HasContent(definition, target))
        {
            return null;
        }
        return Place(_builder.Build(Vector2.Zero, b => b.BuildObject(definition, target, this)), worldObject);
    }

    public IWorldTooltip? BuildQuestOffer(QuestDefinition quest, QuestProgressData progress, World world, Entity? entity)
    {
        ArgumentNullException.ThrowIfNull(quest);
        // The offer is taken by activating its giver; without an entity there is nobody to ask.
        if (entity == null)
        {
            return null;
        }
        uint id = entity.EntityId;
        return Place(_builder.Build(Vector2.Zero, b => b.BuildQuestOffer(quest, _builder.World, () => Activate(id))), entity);
    }

    public IQuestTooltip? BuildQuestProgress(QuestDefinition quest, in QuestProgressData progress, World world, bool popIn, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(onClick);
        var data = progress;
        var tooltip = _builder.Build(Vector2.Zero, b => b.BuildQuestProgress(quest, data, _builder.World,
            () => _world.Push(new QuestActionData(QuestAction.Complete)),
            () => _ = QuestTooltipContent.ConfirmAbandonAsync(() => _world.Push(new QuestActionData(QuestAction.Cancel)))));
        if (!popIn)
        {
            tooltip.ClearScaleAnimation();
        }
        tooltip.OnClick(onClick);
        var placed = new Placed(this, tooltip, null) { };
        placed.SetPivotOverride(new Vector2(0, 1));
        _placed.Add(placed);
        placed.Track();
        return placed;
    }

    public void Return(IWorldTooltip tooltip) => Return(tooltip as Placed);

    public void Return(IQuestTooltip tooltip) => Return(tooltip as Placed);

    public void AcceptOffer(uint entityId, byte offerIndex, MerchantOffer offer) => _world.Interaction.AcceptOffer(entityId, offerIndex, offer);

    public void Activate(uint entityId) => _world.Push(new ActivateData(entityId));

    private Placed Place(Tooltip tooltip, WorldObject target)
    {
        var placed = new Placed(this, tooltip, target);
        _placed.Add(placed);
        placed.Track();
        return placed;
    }

    private void Return(Placed? placed)
    {
        if (placed != null && _placed.Remove(placed))
        {
            _builder.Return(placed.Tooltip);
        }
    }

    private void TrackAll()
    {
        foreach (var placed in _placed)
        {
            placed.Track();
        }
    }

    /// <summary>A built tooltip and what it hangs from: a world object, or the quest corner.</summary>
    private sealed class Placed(HudWorldTooltips owner, Tooltip tooltip, WorldObject? target) : IWorldTooltip, IQuestTooltip
    {
        public Tooltip Tooltip { get; } = tooltip;

        public bool RolledUp => Tooltip.IsRolled;

        public void SetPivotOverride(Vector2 pivot) => Tooltip.PivotOverride = pivot;

        public void RollToContentSize() => Tooltip.RollToContentSize();

        public void RollTo(float height, bool instant) => Tooltip.RollTo(height, instant);

        public void Track()
        {
            if (target == null)
            {
                var (_, h) = Tooltip.Runtime.Graphics.ScreenSize;
                Tooltip.ScreenAnchor = new Vector2(QuestCorner.X, h - QuestCorner.Y);
                return;
            }
            // Screen points come from the top-left; the panel's anchor counts from the bottom-left.
            if (owner._toScreen(target.Object.WorldPosition) is Vector2 p)
            {
                var (_, h) = Tooltip.Runtime.Graphics.ScreenSize;
                Tooltip.ScreenAnchor = new Vector2(p.X + 8, h - p.Y);
            }
        }
    }

    /// <summary>Moves the world tooltips with their objects before the panels place themselves.</summary>
    private sealed class Follow : Behavior
    {
        public HudWorldTooltips? Owner { get; init; }

        protected override void OnUpdate() => Owner?.TrackAll();
    }
}

using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// Fills pooled tooltip panels from top to bottom. A build action receives the builder and calls its element
/// and layout operations; a cursor places each element after the previous one on the current line, opens new
/// lines, and keeps the widest and lowest extent, which sizes the panel at the end. Every panel and element comes
/// from one of seven pools and goes back with <see cref="Return"/>.
/// </summary>
public sealed partial class TooltipBuilder : Behavior
{
    /// <summary>Content width at the start of every build.</summary>
    public const float StartWidth = 80f;

    private GameObjectPool _tooltipPool = null!;
    private GameObjectPool _labelPool = null!;
    private GameObjectPool _slotPool = null!;
    private GameObjectPool _spritePool = null!;
    private GameObjectPool _texturePool = null!;
    private GameObjectPool _threadPool = null!;
    private GameObjectPool _buttonPool = null!;

    private readonly Dictionary<Tooltip, ElementContainer> _elementsInUse = [];
    private readonly Stack<ElementContainer> _spareContainers = new();
    private Tooltip? _currentTooltip;
    private ElementContainer? _currentContainer;
    private Vector2 _currentPosition;
    private Vector2 _currentMaxPosition;
    private float _currentWidth;
    private float _currentIndent;
    private Vector2 _eventScreenPosition;

    /// <summary>When set, every tooltip of this builder hangs from it instead of following the pointer.</summary>
    public UiRect? Anchor { get; set; }

    public UiRect? ClampBounds { get; set; }

    /// <summary>This is the builder <see cref="Tooltip.Builder"/> hands out.</summary>
    public bool Shared { get; set; }

    public bool ScaleTooltips { get; set; } = true;

    public float TooltipScale { get; set; } = 1f;

    public float TooltipScaleDelay { get; set; } = 0.3f;

    public Rgba GreenColor { get; set; } = new(0, 255, 0);

    public Rgba RedColor { get; set; } = new(255, 0, 0);

    private ITooltipWorld _world = NoTooltipWorld.Instance;
    private Func<Quarn.Model.Enums.StatType, int>? _worldStats;

    /// <summary>What the content reads of the game.</summary>
    public ITooltipWorld World
    {
        get => _world;
        set
        {
            _world = value ?? NoTooltipWorld.Instance;
            _worldStats = null;
        }
    }

    /// <summary>The controlled character's stats in <see cref="World"/>, as one delegate made once.</summary>
    public Func<Quarn.Model.Enums.StatType, int> WorldStats => _worldStats ??= _world.GetControlledStat;

    public float LineSpacing { get; set; } = 2f;

    public float ElementSpacing { get; set; } = 2f;

    public TooltipFlags Flags { get; set; }

    /// <summary>The look of the elements: font, inline sprites, item pictures, blessing art.</summary>
    public TooltipLook Look { get; set; } = new();

    public Tooltip? CurrentTooltip => _currentTooltip;

    public float CurrentWidth => _currentWidth;

    /// <summary>The layout cursor: where the next element goes (y downward as negative numbers).</summary>
    public Vector2 CurrentPosition => _currentPosition;

    /// <summary>x: the current line's right edge; y: the lowest bottom edge so far.</summary>
    public Vector2 CurrentMaxPosition => _currentMaxPosition;

    public float CurrentIndent => _currentIndent;

    /// <summary>Tooltips out now.</summary>
    public int TooltipsOut => _elementsInUse.Count;

    /// <summary>Objects the seven pools have made so far; steady once they are warm.</summary>
    public int PooledObjectsMade => _made;

    private int _made;

    public UiRect Rect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    protected override void OnCreated()
    {
        var time = Runtime.Time;
        _tooltipPool = new GameObjectPool(time, () => Made(TooltipTemplates.Tooltip(Object)));
        _labelPool = new GameObjectPool(time, () => Made(TooltipTemplates.Label(Object, Look, button: false)));
        _slotPool = new GameObjectPool(time, () => Made(TooltipTemplates.Slot(Object, Look)));
        _spritePool = new GameObjectPool(time, () => Made(TooltipTemplates.Sprite(Object)));
        _texturePool = new GameObjectPool(time, () => Made(TooltipTemplates.Sprite(Object)));
        _threadPool = new GameObjectPool(time, () => Made(TooltipTemplates.Thread(Object, Look)));
        _buttonPool = new GameObjectPool(time, () => Made(TooltipTemplates.Label(Object, Look, button: true)));
    }

    private SceneObject Made(SceneObject obj)
    {
        _made++;
        return obj;
    }

    /// <summary>Builds one tooltip: the action fills it, then it is sized, placed and set to pop in.</summary>
    public Tooltip Build(Vector2 eventScreenPosition, Action<TooltipBuilder> buildAction, TooltipFlags flags = TooltipFlags.None)
    {
        ArgumentNullException.ThrowIfNull(buildAction);
        Flags = flags;
        _eventScreenPosition = eventScreenPosition;
        // Panels made later in the scene (menus, bars) must not draw over the tooltip.
        if (Object.Parent is { } parent && Object.SiblingIndex != parent.ChildCount - 1)
        {
            Object.MoveToLast();
        }
        var tooltip = GetTooltip();
        StartTooltip(tooltip);
        try
        {
            buildAction(this);
        }
        catch
        {
            // No half-built panel stays out.
            FinishTooltip();
            Return(tooltip);
            throw;
        }
        FinishTooltip();
        return tooltip;
    }

    /// <summary>Gives the tooltip and its elements back to their pools.</summary>
    public void Return(Tooltip? tooltip)
    {
        if (tooltip == null)
        {
            return;
        }
        bool wasOut = _elementsInUse.ContainsKey(tooltip);
        Clear(tooltip);
        if (wasOut)
        {
            _tooltipPool.Return(tooltip.Object);
        }
    }

    /// <summary>Frees the elements of a tooltip that is out; nothing for one that is not.</summary>
    public void Clear(Tooltip? tooltip)
    {
        if (tooltip == null || !_elementsInUse.Remove(tooltip, out var container))
        {
            return;
        }
        tooltip.Clear();
        tooltip.Object.SetParent(Object);
        tooltip.Object.LocalScale = Vector3.One;
        ReturnAll(container.Labels, _labelPool);
        ReturnAll(container.Slots, _slotPool);
        ReturnAll(container.Sprites, _spritePool);
        ReturnAll(container.Textures, _texturePool);
        ReturnAll(container.Thread, _threadPool);
        ReturnAll(container.Buttons, _buttonPool);
        _spareContainers.Push(container);
    }

    private static void ReturnAll(List<SceneObject> objects, GameObjectPool pool)
    {
        foreach (var obj in objects)
        {
            pool.Return(obj);
        }
        objects.Clear();
    }

    private Tooltip GetTooltip()
    {
        var obj = _tooltipPool.Get();
        obj.SetParent(Object);
        obj.LocalScale = Vector3.One;
        obj.MoveToLast();
        return obj.Get<Tooltip>()!;
    }

    private void StartTooltip(Tooltip tooltip)
    {
        Clear(tooltip);
        tooltip.SetBackground(Look.Background());
        _currentTooltip = tooltip;
        _currentContainer = _spareContainers.Count > 0 ? _spareContainers.Pop() : new ElementContainer();
        _currentPosition = _currentMaxPosition = Vector2.Zero;
        _currentWidth = StartWidth;
        _currentIndent = 0;
        UpdateWidth();
    }

    private void FinishTooltip()
    {
        var tooltip = _currentTooltip;
        if (tooltip == null)
        {
            return;
        }
        if (Anchor != null)
        {
            tooltip.Anchor = Anchor;
        }
        else if (Session.DeviceType == DeviceKind.Handheld)
        {
            tooltip.ScreenAnchor = _eventScreenPosition;
        }
        else
        {
            tooltip.Anchor = null;
            tooltip.ScreenAnchor = null;
        }
        tooltip.ClampBounds = ClampBounds;
        tooltip.SetContentSize(new Vector2(_currentWidth, -_currentMaxPosition.Y));
        if (ScaleTooltips)
        {
            tooltip.Scale(TooltipScale, TooltipScaleDelay);
        }
        else
        {
            tooltip.Object.LocalScale = new Vector3(TooltipScale);
            tooltip.TrackToAnchor();
        }
        _elementsInUse[tooltip] = _currentContainer!;
        _currentTooltip = null;
        _currentContainer = null;
    }

    /// <summary>The elements taken for one tooltip, by kind.</summary>
    public sealed class ElementContainer
    {
        public List<SceneObject> Labels { get; } = [];

        public List<SceneObject> Slots { get; } = [];

        public List<SceneObject> Sprites { get; } = [];

        public List<SceneObject> Textures { get; } = [];

        public List<SceneObject> Thread { get; } = [];

        public List<SceneObject> Buttons { get; } = [];
    }

    /// <summary>A tooltip that is out, if any.</summary>
    public Tooltip? FirstOut()
    {
        foreach (var tooltip in _elementsInUse.Keys)
        {
            return tooltip;
        }
        return null;
    }

    /// <summary>The elements a tooltip holds, while it is out.</summary>
    public ElementContainer? ElementsOf(Tooltip tooltip) => _elementsInUse.GetValueOrDefault(tooltip);
}

/// <summary>The look of tooltip elements, given by the scene that holds the builder.</summary>
public sealed class TooltipLook
{
    public FontFamily? Font { get; set; }

    /// <summary>Inline sprites of the labels' rich text (the honor sign).</summary>
    public SpriteSheet? InlineSprites { get; set; }

    /// <summary>The picture of an item stack in a slot.</summary>
    public Func<ItemValue, Sprite?>? ItemPictures { get; set; }

    /// <summary>Blessing art for thread elements; none shows no thread.</summary>
    public IBlessingSprites? BlessingSprites { get; set; }

    /// <summary>The scroll behind every tooltip (the sprite library's unless set).</summary>
    public Func<ScrollBackground> Background { get; set; } = static () => Library.Sprite?.TooltipBackround ?? default;
}

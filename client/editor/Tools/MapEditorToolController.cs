using System.Numerics;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Client.Core;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace MapEditor.Tools;

/// <summary>Shows which tools are chosen: the primary (left button) and the alternate (right button).</summary>
public interface IMapEditorToolBar
{
    void Select(MapEditorToolType type);

    void SelectAlt(MapEditorToolType type);
}

/// <summary>
/// Owns the editor's tools and drives them: the primary tool on the left button, the alternate tool on the right.
/// Every frame both tools get the pointer's map position, the primary tool's text goes to the indicator bar, and
/// the bracket keys (brush size) and 9 and 0 (the second setting) reach the primary tool, repeating while held.
/// </summary>
public sealed class MapEditorToolController : Behavior
{
    private readonly ToolHandler _currentTool = new();
    private readonly ToolHandler _currentAltTool = new();
    private readonly HoldableButton[] _increases = [new(KeyCode.RightBracket), new(KeyCode.Digit0)];
    private readonly HoldableButton[] _decreases = [new(KeyCode.LeftBracket), new(KeyCode.Digit9)];
    private readonly Dictionary<MapEditorToolType, MapEditorTool> _tools = [];
    private string? _shownLabel;

    public MapEditorContext? Context { get; set; }

    public IMapEditorToolBar? ToolBar { get; set; }

    public MapEditorIndicatorBar? IndicatorBar { get; set; }

    /// <summary>Screen pixels to map position; the editor view's conversion.</summary>
    public Func<Vector2, Vector2>? ScreenToMap { get; set; }

    /// <summary>Makes the tool of a type; the editor's own tools unless a test gives others.</summary>
    public Func<MapEditorToolType, MapEditorTool?> CreateTool { get; set; } = MapEditorTools.Create;

    public MapEditorTool? Tool => _currentTool.Tool;

    public MapEditorTool? AltTool => _currentAltTool.Tool;

    public MapEditorToolType? ToolType { get; private set; }

    public MapEditorToolType? AltToolType { get; private set; }

    /// <summary>Whether the primary tool is in a stroke.</summary>
    public bool InStroke => _currentTool.Began;

    public bool AltInStroke => _currentAltTool.Began;

    /// <summary>The primary tool's text as the indicator bar last got it.</summary>
    public string ToolLabel => _shownLabel ?? string.Empty;

    public void SetTool(MapEditorToolType type) => Choose(type, _currentTool, alt: false);

    public void SetAltTool(MapEditorToolType type) => Choose(type, _currentAltTool, alt: true);

    /// <summary>The tool kept for the type, made on first request; none for a type without a tool.</summary>
    public MapEditorTool? GetToolFromType(MapEditorToolType type)
    {
        if (_tools.TryGetValue(type, out MapEditorTool? tool))
        {
            return tool;
        }

        tool = (uint)type <= (uint)MapEditorToolType.WeatherZone ? CreateTool(type) : null;
        if (tool != null)
        {
            _tools[type] = tool;
        }

        return tool;
    }

    /// <summary>A pointer went down on the map area: the left button works the primary tool, the right the alternate.</summary>
    public void PointerDown(int pointerId)
    {
        if (HandlerOf(pointerId) is { } handler && Context != null)
        {
            handler.BeginTool(GetToolPosition(), Context);
        }
    }

    public void PointerUp(int pointerId)
    {
        if (HandlerOf(pointerId) is { } handler && Context != null)
        {
            handler.EndTool(GetToolPosition(), Context);
        }
    }

    /// <summary>The map position under the mouse; (0, 0) without a context or a view.</summary>
    public Vector2 GetToolPosition() =>
        Context != null && ScreenToMap != null ? ScreenToMap(Runtime.Input.MousePosition) : Vector2.Zero;

    protected override void OnStart()
    {
        SetTool(MapEditorToolType.Pencil);
        SetAltTool(MapEditorToolType.Translate);
    }

    protected override void OnUpdate() => UpdateTools();

    /// <summary>One frame of the tools: both get the pointer, then the primary tool's text and keys.</summary>
    public void UpdateTools()
    {
        if (Context is not { HasMap: true } context)
        {
            return;
        }

        Vector2 position = GetToolPosition();
        _currentTool.UpdateTool(position, context);
        _currentAltTool.UpdateTool(position, context);
        ShowLabel(_currentTool.IndicatorText);
        InputState input = Runtime.Input;
        double now = Runtime.Time.Time;
        for (int i = 0; i < _increases.Length; i++)
        {
            if (_increases[i].Activated(input, now))
            {
                _currentTool.Tool?.Increase(i);
            }
        }

        for (int i = 0; i < _decreases.Length; i++)
        {
            if (_decreases[i].Activated(input, now))
            {
                _currentTool.Tool?.Decrease(i);
            }
        }
    }

    private void Choose(MapEditorToolType type, ToolHandler handler, bool alt)
    {
        MapEditorTool? tool = GetToolFromType(type);
        if (tool == null)
        {
            ClientServices.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No tool for type: {0}", (int)type));
            return;
        }

        if (Context != null)
        {
            handler.SetTool(tool, Context);
        }

        if (alt)
        {
            AltToolType = type;
            ToolBar?.SelectAlt(type);
        }
        else
        {
            ToolType = type;
            ToolBar?.Select(type);
            ShowLabel(tool.IndicatorText);
        }
    }

    private ToolHandler? HandlerOf(int pointerId) => pointerId switch
    {
        -1 => _currentTool,
        -2 => _currentAltTool,
        _ => null,
    };

    // The label is set only when the text changes, so a still tool builds nothing.
    private void ShowLabel(string text)
    {
        if (text == _shownLabel)
        {
            return;
        }

        _shownLabel = text;
        IndicatorBar?.SetToolLabel(text);
    }

    /// <summary>One pointer button's tool and whether its stroke is in progress.</summary>
    internal sealed class ToolHandler
    {
        public MapEditorTool? Tool { get; private set; }

        public bool Began { get; private set; }

        public string IndicatorText => Tool?.IndicatorText ?? string.Empty;

        /// <summary>Takes up a tool; the same class again changes nothing, so a stroke in progress goes on.</summary>
        public void SetTool(MapEditorTool tool, MapEditorContext context)
        {
            if (Tool != null && Tool.GetType() == tool.GetType())
            {
                return;
            }

            CancelTool(context);
            Tool = tool;
        }

        public void BeginTool(Vector2 position, MapEditorContext context)
        {
            if (Began || Tool == null)
            {
                return;
            }

            Began = true;
            Tool.CancelInactive(context);
            Tool.Begin(position, context);
        }

        public void UpdateTool(Vector2 position, MapEditorContext context)
        {
            if (Began)
            {
                Tool!.Update(position, context);
            }
            else
            {
                Tool?.UpdateInactive(position, context);
            }
        }

        public void EndTool(Vector2 position, MapEditorContext context)
        {
            if (Began)
            {
                Tool!.End(position, context);
                Began = false;
            }
        }

        public void CancelTool(MapEditorContext context)
        {
            if (Began)
            {
                Tool!.Cancel(context);
                Began = false;
            }
            else
            {
                Tool?.CancelInactive(context);
            }
        }
    }

    /// <summary>
    /// A key that acts at once when pressed and then repeats while held: after 0.35 s more than the first
    /// 0.025 s, then in every frame where more than 0.025 s have passed since the last repeat.
    /// </summary>
    internal struct HoldableButton
    {
        public const double FirstDelay = 0.35;
        public const double RepeatInterval = 0.025;

        private double _lastTime;

        public HoldableButton(KeyCode key)
        {
            KeyCode = key;
        }

        public KeyCode KeyCode { get; }

        public bool Activated(InputState input, double now) => Activated(input.GetKeyDown(KeyCode), input.GetKey(KeyCode), now);

        public bool Activated(bool wentDown, bool held, double now)
        {
            if (wentDown)
            {
                _lastTime = now + FirstDelay;
                return true;
            }

            if (held && now - _lastTime > RepeatInterval)
            {
                _lastTime = now;
                return true;
            }

            return false;
        }
    }
}

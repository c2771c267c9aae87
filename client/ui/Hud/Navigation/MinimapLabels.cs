using System.Numerics;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Navigation;

/// <summary>One of the map's description labels: its object type, its text and its tile.</summary>
public readonly record struct MapLabel(ushort ObjectType, string Text, int X, int Y);

/// <summary>The current map's labels, read by index so a frame's walk allocates nothing; the world side implements it.</summary>
public interface IMapLabels
{
    int Count { get; }

    MapLabel this[int index] { get; }
}

/// <summary>
/// The map's text labels on a minimap: pooled labels in the minimap's element container at their tiles, large
/// for the big place names and small for the rest, scaled back so they keep one size at every zoom.
/// </summary>
public sealed class MinimapLabels : Behavior
{
    /// <summary>The object type of the big place-name labels.</summary>
    public const ushort LargeLabelType = 8521;

    public const float LargeSize = 9f;

    public const float SmallSize = 6f;

    private readonly List<Label> _labels = [];
    private int _inUse;

    public MinimapWindow? Minimap { get; set; }

    public IMapLabels? Source { get; set; }

    /// <summary>The template label; hidden when the labels start, copied by <see cref="MakeLabel"/>.</summary>
    public Label? LabelPrefab { get; set; }

    public IReadOnlyList<Label> Labels => _labels;

    public int InUse => _inUse;

    public static float FontSize(ushort objectType) => objectType == LargeLabelType ? LargeSize : SmallSize;

    /// <summary>A label at tile (x, y) sits over the middle of the tile's pixel, the texture's margin included.</summary>
    public static Vector2 LabelPosition(int x, int y) => new(x + 1.5f, y + 1.5f);

    protected override void OnStart() => LabelPrefab?.Object.SetActive(false);

    protected override void OnLateUpdate() => UpdateLabels();

    public void UpdateLabels()
    {
        UiRect? container = Minimap?.MapElementContainer;
        _inUse = 0;
        if (container != null && Source is { } source)
        {
            float scale = Minimap!.ElementScale;
            int count = source.Count;
            for (int i = 0; i < count; i++)
            {
                MapLabel entry = source[i];
                Label label = Next(container);
                if (!string.Equals(label.Text, entry.Text, StringComparison.Ordinal))
                {
                    label.Text = entry.Text;
                }
                label.Size = FontSize(entry.ObjectType);
                label.Rect.AnchoredPosition = LabelPosition(entry.X, entry.Y);
                label.Object.LocalScale = new Vector3(scale, scale, scale);
            }
        }
        for (int i = _inUse; i < _labels.Count; i++)
        {
            if (_labels[i].Object.ActiveSelf)
            {
                _labels[i].Object.SetActive(false);
            }
        }
    }

    private Label Next(UiRect container)
    {
        Label label;
        if (_inUse < _labels.Count)
        {
            label = _labels[_inUse];
        }
        else
        {
            label = MakeLabel(container, LabelPrefab);
            _labels.Add(label);
        }
        _inUse++;
        if (!label.Object.ActiveSelf)
        {
            label.Object.SetActive(true);
        }
        return label;
    }

    /// <summary>A centred, unwrapped label in the container, in the template's font and colour.</summary>
    public static Label MakeLabel(UiRect container, Label? template)
    {
        ArgumentNullException.ThrowIfNull(container);
        SceneObject obj = container.Object.CreateChild("map label");
        UiRect rect = obj.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = template?.Rect.SizeDelta ?? new Vector2(120, 12);
        Label label = obj.Add<Label>();
        label.Alignment = Engine.Alignment.Center;
        label.Wrap = false;
        label.RaycastTarget = false;
        if (template != null)
        {
            label.Font = template.Font;
            label.Sprites = template.Sprites;
            label.Color = template.Color;
        }
        return label;
    }
}

using Ixen.Game.Shared;
using Quarn.Client.Ui.Hud.Navigation;

namespace Quarn.Client.Hud;

/// <summary>
/// The map's description labels, copied into a kept list so the minimap reads them by index. The copy is taken
/// again on a new world and then every <see cref="RefreshFrames"/> frames, as discovered overrides may name more.
/// </summary>
public sealed class MapLabels(Action<List<(ushort Type, string Text, Int2 Point)>> source) : IMapLabels
{
    public const int RefreshFrames = 60;

    private readonly List<MapLabel> _labels = [];
    private readonly List<(ushort Type, string Text, Int2 Point)> _read = [];
    private int _framesLeft;

    public int Count => _labels.Count;

    public MapLabel this[int index] => _labels[index];

    /// <summary>Called once a frame; copies the labels when the count runs out.</summary>
    public void Tick()
    {
        if (--_framesLeft > 0)
        {
            return;
        }
        Refresh();
    }

    public void Refresh()
    {
        _framesLeft = RefreshFrames;
        _labels.Clear();
        source(_read);
        for (int i = 0; i < _read.Count; i++)
        {
            var (type, text, point) = _read[i];
            _labels.Add(new MapLabel(type, text, point.X, point.Y));
        }
    }
}

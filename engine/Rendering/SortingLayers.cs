namespace Quarn.Engine.Rendering;

/// <summary>The named sorting layers in draw order; "Default" exists from the start.</summary>
public sealed class SortingLayers
{
    public const string Default = "Default";
    private readonly List<string> _names = [Default];
    private readonly Dictionary<string, int> _order = new(StringComparer.Ordinal) { [Default] = 0 };

    internal int Version { get; private set; }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer list; "Default" is kept (at its given place, or first).</summary>
    public void Define(params string[] namesInOrder)
    {
        _names.Clear();
        if (Array.IndexOf(namesInOrder, Default) < 0)
        {
            _names.Add(Default);
        }
        foreach (string n in namesInOrder)
        {
            if (!_names.Contains(n))
            {
                _names.Add(n);
            }
        }
        _order.Clear();
        for (int i = 0; i < _names.Count; i++)
        {
            _order[_names[i]] = i;
        }
        Version++;
    }

    /// <summary>Draw position of a layer; unknown names sort with "Default".</summary>
    public int OrderOf(string name) => _order.TryGetValue(name, out int o) ? o : _order[Default];
}

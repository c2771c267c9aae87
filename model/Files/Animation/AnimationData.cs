using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Animation;

/// <summary>The components drawn on one frame, also grouped by type.</summary>
public sealed class AnimationData : IParsable
{
    private Dictionary<AnimationComponentType, AnimationComponentData[]>? _dataMap;

    public AnimationData()
    {
    }

    public AnimationData(AnimationComponentData[] datas)
    {
        Datas = datas;
        _dataMap = GroupBy(datas, static d => d.Type);
    }

    /// <summary>In file order. Setting it does not regroup the components.</summary>
    public AnimationComponentData[]? Datas { get; set; }

    /// <summary>The components of one type in file order; empty when there are none.</summary>
    public AnimationComponentData[] GetData(AnimationComponentType type)
        => _dataMap is not null && _dataMap.TryGetValue(type, out AnimationComponentData[]? datas) ? datas : [];

    /// <summary>The compact form reads nothing.</summary>
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        AnimationComponentData[] datas = node.Values<AnimationComponentData>("Datas").ToArray();
        Datas = datas;
        _dataMap = GroupBy(datas, static d => d.Type);
    }

    internal static Dictionary<TKey, T[]> GroupBy<TKey, T>(T[] items, Func<T, TKey> key) where TKey : notnull
    {
        var groups = new Dictionary<TKey, List<T>>();
        foreach (T item in items)
        {
            TKey k = key(item);
            if (!groups.TryGetValue(k, out List<T>? group))
            {
                group = [];
                groups.Add(k, group);
            }

            group.Add(item);
        }

        var map = new Dictionary<TKey, T[]>(groups.Count);
        foreach (KeyValuePair<TKey, List<T>> group in groups)
        {
            map.Add(group.Key, group.Value.ToArray());
        }

        return map;
    }
}

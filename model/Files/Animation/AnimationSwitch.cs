using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Animation;

/// <summary>A named set of animation loops, also grouped by phase.</summary>
public sealed class AnimationSwitch : IParsable
{
    private Dictionary<AnimationPhase, AnimationLoop[]>? _loopMap;

    public AnimationSwitch()
    {
    }

    public AnimationSwitch(string? name, AnimationLoop[] loops)
    {
        Name = name;
        Loops = loops;
        _loopMap = AnimationData.GroupBy(loops, static l => l.Phase);
    }

    public string? Name { get; set; }

    /// <summary>In file order. Setting it does not regroup the loops.</summary>
    public AnimationLoop[]? Loops { get; set; }

    /// <summary>The loop at <paramref name="index"/> among the loops of <paramref name="phase"/>, or none.</summary>
    public AnimationLoop? GetLoop(AnimationPhase phase, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return _loopMap is not null && _loopMap.TryGetValue(phase, out AnimationLoop[]? loops) && index < loops.Length ? loops[index] : null;
    }

    public bool TryGetLoop(AnimationPhase phase, int index, out AnimationLoop? loop)
    {
        loop = GetLoop(phase, index);
        return loop is not null;
    }

    /// <summary>The compact form reads nothing.</summary>
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        Name = node.Value("Name") ?? Name;
        AnimationLoop[] loops = node.Values<AnimationLoop>("Loops").ToArray();
        Loops = loops;
        _loopMap = AnimationData.GroupBy(loops, static l => l.Phase);
    }
}

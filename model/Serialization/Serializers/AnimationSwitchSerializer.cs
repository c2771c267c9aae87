using Quarn.Model.Files.Animation;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Serializers;

/// <summary>Every node is one animation switch, read with its full form.</summary>
public static class AnimationSwitchSerializer
{
    public static AnimationSwitch Parse(IDataNode node)
    {
        var animationSwitch = new AnimationSwitch();
        animationSwitch.Parse(node);
        return animationSwitch;
    }

    /// <summary>Lazy: each enumeration makes new switches, one per node, in node order.</summary>
    public static IEnumerable<AnimationSwitch> Parse(IEnumerable<IDataNode> nodes)
    {
        foreach (IDataNode node in nodes)
        {
            yield return Parse(node);
        }
    }
}

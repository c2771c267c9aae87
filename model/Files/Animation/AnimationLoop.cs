using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Animation;

/// <summary>One phase of behaviour made of frames; a loop count of −1 repeats for ever.</summary>
public sealed class AnimationLoop : IParsable
{
    public AnimationLoop()
    {
    }

    public AnimationLoop(string name, bool cancellable, bool noHands, int loopCount, AnimationPhase phase, AnimationFrame[]? frames)
    {
        Name = name;
        Cancellable = cancellable;
        NoHands = noHands;
        LoopCount = loopCount;
        Phase = phase;
        Frames = frames;
    }

    public string Name { get; set; } = string.Empty;

    public bool Cancellable { get; set; }

    public bool NoHands { get; set; }

    public int LoopCount { get; set; } = -1;

    public AnimationPhase Phase { get; set; } = AnimationPhase.Still;

    /// <summary>In file order; none until the loop is read with its full form.</summary>
    public AnimationFrame[]? Frames { get; set; }

    /// <summary>The compact form reads nothing.</summary>
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        Name = node.Value("Name") ?? Name;
        Cancellable = node.ValueBool("Cancellable") ?? Cancellable;
        NoHands = node.ValueBool("NoHands") ?? NoHands;
        LoopCount = node.ValueInt("LoopCount") ?? LoopCount;
        Phase = node.ValueEnum<AnimationPhase>("Phase") ?? Phase;
        Frames = node.Values<AnimationFrame>("Frames").ToArray();
    }
}

using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Lighting;

/// <summary>The marker of a light sprite; its name is the pool it goes back to.</summary>
public sealed class Light : Behavior
{
    public string Name { get; set; } = "";
}

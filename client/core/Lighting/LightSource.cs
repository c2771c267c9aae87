using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Lighting;

/// <summary>The marker of a light sprite; its name is the pool it goes back to, and it follows its target.</summary>
public sealed class LightSource : Behavior
{
    public string Name { get; set; } = "";

    /// <summary>Keeps the light at its target's position; the one on the object, or a new one, when not set.</summary>
    public Follow? Follow { get; set; }

    protected override void OnCreated() => Follow ??= Object.Get<Follow>() ?? Object.Add<Follow>();
}

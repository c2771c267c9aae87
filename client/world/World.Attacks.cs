using Quarn.Client.WorldView.Attacks;

namespace Quarn.Client.WorldView;

// The world's attack system; callers reach it directly.
public sealed partial class World
{
    /// <summary>The client-side attacks, their hit tests and the environment objects they can hit.</summary>
    public WorldAttacks AttackSystem { get; }
}

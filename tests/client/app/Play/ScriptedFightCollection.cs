namespace Quarn.Client.Tests.Play;

/// <summary>
/// Real clients fighting in real time play alone, after the rest of the assembly: a machine busy with other clients
/// starves the embedded game server, the client counts itself lagged out and sends no hits, and walks lose their timing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptedFightCollection
{
    public const string Name = "Scripted fights";
}

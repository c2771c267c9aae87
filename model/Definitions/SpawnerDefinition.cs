using Quarn.Model.Enums;

namespace Quarn.Model.Definitions;

/// <summary>A spawner object; always active.</summary>
public sealed class SpawnerDefinition : ObjectDefinition
{
    public override ObjectFlags DefaultFlags => StandardFlags | ObjectFlags.AlwaysActive;
}

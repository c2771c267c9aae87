/*
 * Adds AlwaysActive to the default flags inherited from EnvironmentDefinition, leaving the
 * inherited ones set.
 */
using Quarn.Model.Enums;

namespace Quarn.Model.Definitions;

/// <summary>A portal; always active.</summary>
public sealed class PortalDefinition : EnvironmentDefinition
{
    public override ObjectFlags DefaultFlags => base.DefaultFlags | ObjectFlags.AlwaysActive;
}

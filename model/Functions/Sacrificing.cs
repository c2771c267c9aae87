using Quarn.Model.Definitions;

namespace Quarn.Model.Functions;

public static class Sacrificing
{
    /// <summary>The tokens an item gives when sacrificed; 0 for anything that is not an item.</summary>
    public static int GetTokenReward(ObjectDefinition? definition) => definition is ItemDefinition item ? item.Reward : 0;
}

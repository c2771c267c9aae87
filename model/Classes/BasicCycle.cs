using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>One step of a weapon's basic attack cycle.</summary>
public sealed class BasicCycle : IParsable
{
    /// <summary>Factor on the weapon's rate of fire for this step.</summary>
    public float RateOfFire { get; set; } = 1f;

    public GameAction?[] Actions { get; set; } = [];

    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        RateOfFire = node.ValueFloat("RateOfFire") ?? RateOfFire;
        Actions = node.ValueGameActions("Actions");
    }
}

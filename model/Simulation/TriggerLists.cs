using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Modifiers;

namespace Quarn.Model.Simulation;

/// <summary>
/// The controlled character's triggers as its equipment gives them, with the stacked counts and thresholds:
/// per event, on low and high health, and after a time without damage. Rebuilt at every change of equipment;
/// the lists keep their storage across rebuilds, so a step that fires them allocates nothing.
/// </summary>
public sealed class TriggerLists
{
    private readonly Dictionary<TriggerEvent, List<(TriggerModifier Modifier, ItemDefinition Item, float Count)>> _events = [];
    private readonly List<(byte Percentage, LowHealthModifier Modifier, ItemDefinition Item)> _lowHealth = [];
    private readonly List<(byte Percentage, HighHealthModifier Modifier, ItemDefinition Item)> _highHealth = [];
    private readonly List<(int Duration, AvoidDamageModifier Modifier, ItemDefinition Item)> _avoidDamage = [];

    /// <summary>The triggers of one event in the order they were added; null when the event never had one.</summary>
    public IReadOnlyList<(TriggerModifier Modifier, ItemDefinition Item, float Count)>? ForEvent(TriggerEvent triggerEvent) =>
        _events.GetValueOrDefault(triggerEvent);

    /// <summary>Triggers that fire while health is at most their percentage.</summary>
    public IReadOnlyList<(byte Percentage, LowHealthModifier Modifier, ItemDefinition Item)> LowHealth => _lowHealth;

    /// <summary>Triggers that fire while health is at least their percentage.</summary>
    public IReadOnlyList<(byte Percentage, HighHealthModifier Modifier, ItemDefinition Item)> HighHealth => _highHealth;

    /// <summary>Triggers that fire once their duration has passed without damage.</summary>
    public IReadOnlyList<(int Duration, AvoidDamageModifier Modifier, ItemDefinition Item)> AvoidDamage => _avoidDamage;

    public void AddEvent(TriggerEvent triggerEvent, TriggerModifier modifier, ItemDefinition item, float count)
    {
        if (!_events.TryGetValue(triggerEvent, out List<(TriggerModifier Modifier, ItemDefinition Item, float Count)>? list))
        {
            list = [];
            _events.Add(triggerEvent, list);
        }

        list.Add((modifier, item, count));
    }

    public void AddLowHealth(byte percentage, LowHealthModifier modifier, ItemDefinition item) => _lowHealth.Add((percentage, modifier, item));

    public void AddHighHealth(byte percentage, HighHealthModifier modifier, ItemDefinition item) => _highHealth.Add((percentage, modifier, item));

    public void AddAvoidDamage(int duration, AvoidDamageModifier modifier, ItemDefinition item) => _avoidDamage.Add((duration, modifier, item));

    /// <summary>Empties every list; an event's list stays the same object, ready for the next rebuild.</summary>
    public void Clear()
    {
        foreach (List<(TriggerModifier Modifier, ItemDefinition Item, float Count)> list in _events.Values)
        {
            list.Clear();
        }

        _lowHealth.Clear();
        _highHealth.Clear();
        _avoidDamage.Clear();
    }
}

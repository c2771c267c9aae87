using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

// What a client does and reads of abilities, consumables, heals, honour, blessings and the server's notices.
internal sealed partial class TestClient :
    IDataHandler<UsedData>,
    IDataHandler<ConsumedData>,
    IDataHandler<HealData>,
    IDataHandler<TrueDamageData>,
    IDataHandler<HonorData>,
    IDataHandler<BlessingsData>,
    IDataHandler<NotificationData>,
    IDataHandler<MaintenanceData>,
    IDataHandler<HomeStartData>,
    IDataHandler<HomeCancelData>,
    IDataHandler<RewardShareData>
{
    /// <summary>The items each entity in view was seen to use, in order.</summary>
    public List<(uint Entity, ushort Type)> Used { get; } = [];

    /// <summary>The consumables the server said this client's character used.</summary>
    public List<ushort> Consumed { get; } = [];

    public List<(uint Entity, ushort Amount)> Heals { get; } = [];

    public List<(uint Entity, ushort Damage)> TrueDamage { get; } = [];

    /// <summary>Every damage the server dealt, plain and true, in the order it came.</summary>
    public List<(uint Entity, ushort Damage)> DamageInOrder { get; } = [];

    /// <summary>The damage this client showed for each of its own hits it reported, as the presentation works it out.</summary>
    public List<(uint Entity, ushort Damage, bool Critical)> Shown { get; } = [];

    public ulong? Honor { get; private set; }

    /// <summary>The blessings of each character in view, as last described.</summary>
    public Dictionary<uint, BlessingsData> Blessings { get; } = [];

    public List<NotificationData> Notifications { get; } = [];

    public MaintenanceData? Maintenance { get; private set; }

    /// <summary>The ways home seen, in order: the entity and whether it started (or ended).</summary>
    public List<(uint Entity, bool Started)> Homes { get; } = [];

    /// <summary>Uses the ability of equipment slot <paramref name="slot"/> when the simulation allows it, as the slot bar does.</summary>
    public bool Use(byte slot, Vec2 target)
    {
        int before = Simulation.SentAttacks.Count;
        if (!Simulation.Use(slot, target, out string why))
        {
            Log.Add("use refused: " + why);
            return false;
        }

        for (int i = before; i < Simulation.SentAttacks.Count; i++)
        {
            _shots.Add((Simulation.SentAttacks[i].AttackId, Time + 2000));
        }

        Client.Push(new UseData(slot, target));
        return true;
    }

    public void HandleData(ref UsedData data) => Used.Add((_entity, data.ObjectType));

    public void HandleData(ref ConsumedData data)
    {
        Consumed.Add(data.ItemType);
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref HealData data)
    {
        Heals.Add((_entity, data.Amount));
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref TrueDamageData data)
    {
        TrueDamage.Add((_entity, data.Damage));
        DamageInOrder.Add((_entity, data.Damage));
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref HonorData data)
    {
        Honor = data.Honor;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref BlessingsData data)
    {
        Blessings[_entity] = data;
        Simulation.HandleData(ref data);
    }

    public void HandleData(ref NotificationData data) => Notifications.Add(data);

    public void HandleData(ref MaintenanceData data) => Maintenance = data;

    /// <summary>The reward shares this client was told, in order.</summary>
    public List<(uint Entity, byte Share)> Shares { get; } = [];

    public void HandleData(ref RewardShareData data) => Shares.Add((data.EntityId, data.RewardShare));

    public void HandleData(ref HomeStartData data) => Homes.Add((_entity, true));

    public void HandleData(ref HomeCancelData data) => Homes.Add((_entity, false));

    // The number the presentation shows for a hit of its own: the shot's damage through the target's defense and effects.
    private void ShowHit(uint attackId, ref EntityState entity)
    {
        ref LiveAttack attack = ref Simulation.TryGetAttack(attackId, out bool found);
        if (!found)
        {
            return;
        }

        int defense = Simulation.GetStatFunctional(ref entity, StatType.Defense);
        ushort taken = Stat.DamageTaken(defense, attack.Damage, attack.TrueDamage, entity.StatusEffects);
        Shown.Add((entity.Id, taken, (attack.Flags & AttackFlags.CriticalStrike) != 0));
    }
}

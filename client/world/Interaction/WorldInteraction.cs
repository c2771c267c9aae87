using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Objects;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;

namespace Quarn.Client.WorldView.Interaction;

/// <summary>
/// How the player acts on the world: the registered interactables and the closest of them, acting on one (portals,
/// travel, banks, shops, wardrobes, merchants' offers), quest progress, the bosses and their reward shares, and the
/// pickup containers in reach. Owned by the world; other parts reach it as the world's <see cref="World.Interaction"/>.
/// </summary>
public sealed class WorldInteraction : Manager,
    IDataHandler<QuestProgressData>,
    IDataHandler<RewardShareData>
{
    /// <summary>Runs before the world's other managers, after the chat.</summary>
    public const int OrderPriority = -100;

    /// <summary>Reach of interaction and pickups, squared: 2.5 tiles.</summary>
    public const float InteractRangeSqr = 6.25f;

    /// <summary>Squared reach of a boss fight's fading: 40 tiles.</summary>
    private const float BossFadeRangeSqr = 1600;

    private readonly World _world;
    private readonly List<Entity> _bosses = [];
    /// <summary>
    /// The loot bags and interactables the tables hold without growing: a fight in the Wilds leaves a bag a kill,
    /// each lying a minute.
    /// </summary>
    public const int HeldAtOnce = 32;

    private readonly HashSet<WorldObject> _interactables = new(HeldAtOnce);
    private readonly Dictionary<uint, IPickupContainer> _pickupContainers = new(HeldAtOnce);
    private readonly Dictionary<uint, byte> _rewardShare = [];
    private readonly PickupItems _pickupItems;
    private Entity? _boss;
    private uint? _lastDropId;

    public WorldInteraction(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _pickupItems = new PickupItems(world);
        Priority = OrderPriority;
    }

    public IReadOnlyCollection<WorldObject> Interactables => _interactables;

    public IReadOnlyDictionary<uint, IPickupContainer> PickupContainers => _pickupContainers;

    public IReadOnlyDictionary<uint, byte> RewardShare => _rewardShare;

    /// <summary>The shown bosses, in the order they appeared.</summary>
    public List<Entity> Bosses => _bosses;

    /// <summary>The boss that the boss display follows.</summary>
    public Entity? Boss => _boss;

    /// <summary>The interactable in reach that the interact key acts on; none out of reach.</summary>
    public WorldObject? ClosestInteractable { get; set; }

    /// <summary>After the step's attacks: a boss that died or went inactive in them hands the boss display on.</summary>
    public override void NetworkLateUpdate() => UpdateBoss();

    public void HandleData(ref QuestProgressData data)
    {
        var current = _world.QuestProgress;
        var controlled = _world.GetControlledEntity();
        if (data.Type != current.Type && data.Type != 0)
        {
            controlled?.WorldMessageQuestStarted(data.Type);
        }
        else if (!data.Equals(current) && data.Type == current.Type && data.Phase == current.Phase)
        {
            controlled?.WorldMessageQuestProgressed();
        }
        _world.QuestProgress = data;
    }

    public void HandleData(ref RewardShareData data) => _rewardShare[data.EntityId] = data.RewardShare;

    /// <summary>A new entity joins what it takes part in: the bosses, the interactables, the pickup containers.</summary>
    public void Added(Entity entity, uint entityId)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.HasFlag(ObjectFlags.Boss))
        {
            _bosses.Add(entity);
            UpdateBoss();
        }
        if (entity.InteractType != InteractType.None)
        {
            _interactables.Add(entity);
        }
        if (entity is IPickupContainer container)
        {
            _pickupContainers[entityId] = container;
            PlayDropSound(container, entityId);
        }
    }

    /// <summary>A removed entity leaves all of them.</summary>
    public void Removed(Entity entity, uint entityId)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.HasFlag(ObjectFlags.Boss))
        {
            _bosses.Remove(entity);
            UpdateBoss();
        }
        Remove(entity);
        _pickupContainers.Remove(entityId);
    }

    public void Add(WorldObject worldObject) => _interactables.Add(worldObject);

    public void Remove(WorldObject worldObject)
    {
        _interactables.Remove(worldObject);
        if (ClosestInteractable == worldObject)
        {
            ClosestInteractable = null;
        }
    }

    /// <summary>Forgets everything of the current map.</summary>
    public void Clear()
    {
        _bosses.Clear();
        _interactables.Clear();
        _pickupContainers.Clear();
        _rewardShare.Clear();
        _boss = null;
        ClosestInteractable = null;
        _lastDropId = null;
    }

    public byte GetRewardShare(uint bossId) => _rewardShare.GetValueOrDefault(bossId);

    // The closest interactable and the pickups, each frame.

    public void UpdateInteractables()
    {
        if (_world.GetControlledEntity() == null)
        {
            ClosestInteractable = null;
            return;
        }
        Vec2 p = _world.Simulation.Controlled.Move.Coordinates;
        WorldObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var candidate in _interactables)
        {
            float d = (candidate.Position - p).SqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        ClosestInteractable = best != null && bestDistance <= InteractRangeSqr ? best : null;
    }

    public void UpdatePickupItems()
    {
        _pickupItems.Update(_world.GetControlledEntity() != null, _world.Simulation.Controlled.Move.Coordinates);
        _world.Life.Ui.SetPickupItems(_pickupItems);
    }

    /// <summary>The living, active boss of the highest level; the first of equal levels.</summary>
    public void UpdateBoss()
    {
        Entity? best = null;
        foreach (var boss in _bosses)
        {
            if (boss.Definition is not EntityDefinition definition)
            {
                continue;
            }
            if (boss.Dead || boss.StatusEffects.Has(StatusEffects.Inactive))
            {
                continue;
            }
            // Only a strictly higher level replaces the choice, so the first of equal levels stays.
            if (best == null || definition.Level > best.Definition!.Level)
            {
                best = boss;
            }
        }
        _boss = best;
    }

    /// <summary>Acts on the object by what it offers; nothing while an alert shows.</summary>
    public void Interact(WorldObject? target)
    {
        var life = _world.Life;
        if (target == null || life.Alerts.Showing)
        {
            return;
        }
        var entity = target as Entity;
        if (entity != null)
        {
            if (entity.Quest != 0)
            {
                _world.Push(new ActivateData(entity.EntityId));
                return;
            }
            if (entity.Definition?.GetType() == typeof(NpcDefinition) && ((NpcDefinition)entity.Definition).Offers is { Length: > 0 } offers
                && entity.HasFlag(ObjectFlags.Tooltip))
            {
                AcceptOffer(entity.EntityId, 0, offers[0]);
                return;
            }
        }
        switch (target.InteractType)
        {
            case InteractType.Tutorial:
                life.Ui.ShowTutorialMenu();
                break;
            case InteractType.Travel when target.Type == WorldObjectType.Portal:
                // A portal leads out of this world rather than to one of its travel locations: the server is
                // told which portal, by its id or, for one drawn on the map's own cells, by its cell.
                _world.Push(new TravelData(entity?.EntityId ?? 0, PortalCell(target.Position)));
                break;
            case InteractType.Travel when entity != null:
                life.Ui.ShowTravelMenu(entity.EntityId);
                break;
            case InteractType.Activate when entity != null:
                _world.Push(new ActivateData(entity.EntityId));
                break;
            // The map draws its own copy of a bank chest over the server's entity; the bank menu finds the entity.
            case InteractType.Bank:
                life.Ui.ToggleBankMenu(target);
                break;
            case InteractType.Shop when target is IShop shop && entity != null:
                if (CanPay(shop.Offer))
                {
                    _world.Push(new ActivateData(entity.EntityId));
                }
                break;
            // A merchant is a character with wares, not a stall: its menu opens on them and their offers.
            case InteractType.Shop when entity?.Definition is NpcDefinition { Shop.Length: > 0 } or NpcDefinition { Offers.Length: > 0 }:
                life.Ui.ShowMerchantMenu(entity);
                break;
            case InteractType.Wardrobe:
                life.Ui.SetupWardrobeMenu(target);
                break;
        }
    }

    /// <summary>The cell a portal stands on; a map object sits at its cell's corner, an entity anywhere inside it.</summary>
    public static Int2 PortalCell(Vec2 position) => new((int)MathF.Floor(position.X), (int)MathF.Floor(position.Y));

    public void AcceptOffer(uint entityId, byte index, MerchantOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        bool ends = false;
        bool changes = false;
        foreach (var cost in offer.Costs)
        {
            ends |= cost is ThreadEndMerchantCost;
            changes |= cost is ThreadChangeMerchantCost;
        }
        if (ends)
        {
            _world.Forget(AcceptThreadEndAsync(entityId, index), "confirming an offer");
        }
        else if (changes)
        {
            _world.Forget(AcceptThreadChangeAsync(entityId, index), "confirming an offer");
        }
        else
        {
            _world.Push(new AcceptOfferData(entityId, index));
        }
    }

    public Task AcceptThreadEndAsync(uint entityId, byte index) =>
        ConfirmOfferAsync(entityId, index, "menu.threadendconfirm.title", "menu.threadendconfirm.message");

    public Task AcceptThreadChangeAsync(uint entityId, byte index) =>
        ConfirmOfferAsync(entityId, index, "menu.threadchangeconfirm.title", "menu.threadchangeconfirm.message");

    /// <summary>An account with less than the price hears why and sends nothing; the exact price passes.</summary>
    private bool CanPay(in ShopData offer)
    {
        string? error = offer.CurrencyType switch
        {
            CurrencyType.Honor => "error.notenoughhonor",
            CurrencyType.Medallions => "error.notenoughmedallions",
            _ => null,
        };
        if (error == null)
        {
            return true;
        }
        // Without a signed-in account nothing is known to be short; the server decides.
        if (_world.Life.Account.TryGetBalance(offer.CurrencyType, out long balance) && balance < offer.Price)
        {
            _world.Chat.Received(ChatType.Error, error);
            return false;
        }
        return true;
    }

    /// <summary>Whether a living boss is near enough for the character at the position to fade, and which and how far.</summary>
    public bool GetOpacity(Vec2 position, out Entity? closestBoss, out float distance)
    {
        closestBoss = null;
        distance = float.MaxValue;
        if (_world.GetControlledEntity() is not { } controlled || (controlled.Position - position).SqrMagnitude > BossFadeRangeSqr)
        {
            return false;
        }
        float best = float.MaxValue;
        foreach (var boss in _bosses)
        {
            if (boss.Dead)
            {
                continue;
            }
            float d = (boss.Position - position).SqrMagnitude;
            if (d < best)
            {
                best = d;
                closestBoss = boss;
            }
        }
        if (closestBoss == null)
        {
            return false;
        }
        distance = MathF.Sqrt(best);
        return true;
    }

    /// <summary>
    /// A character's opacity while a boss fight is near: (distance − fade start) ÷ fading distance, at least the
    /// minimum and at most 1. With a fading distance of 0 the fade is a step at its start, where 0 ÷ 0 gives no
    /// number and the character shows whole.
    /// </summary>
    public static float FadeOpacity(float distance, float opacityDistance, float fadingDistance, float minimum)
    {
        float f = (distance - opacityDistance) / fadingDistance;
        if (float.IsNaN(f))
        {
            return 1;
        }
        return f < minimum ? minimum : MathF.Min(f, 1);
    }

    private async Task ConfirmOfferAsync(uint entityId, byte index, string title, string message)
    {
        int pressed = await _world.Life.Alerts.AskAsync(
            LocalizationMethods.TryLocalize(title),
            LocalizationMethods.TryLocalize(message),
            LocalizationMethods.TryLocalize("menu.cancel"),
            LocalizationMethods.TryLocalize("menu.continue"));
        if (pressed == 1)
        {
            _world.Push(new AcceptOfferData(entityId, index));
        }
    }

    private void PlayDropSound(IPickupContainer container, uint id)
    {
        // Ids grow; a container with an older id than the last one heard is coming back into view, not dropping.
        if (_lastDropId is uint last)
        {
            uint difference = unchecked(id - last);
            if (difference < 1 || difference > int.MaxValue - 1)
            {
                return;
            }
        }
        _lastDropId = id;
        container.PlaySfx();
    }
}

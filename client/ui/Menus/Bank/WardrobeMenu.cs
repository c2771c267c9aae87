using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Ixen.Game.Shared;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.Client.Ui.Menus.Bank;

/// <summary>What the wardrobe menu needs of the client's world and the account.</summary>
public interface IWardrobeWorld
{
    /// <summary>Every hat the game knows.</summary>
    IEnumerable<HatDefinition> Hats { get; }

    /// <summary>The account's unlocked hats as bits; changed in place by an unlock.</summary>
    List<ulong> Unlocked { get; }

    long Medallions { get; }

    bool Trading { get; }

    /// <summary>The player can still use the wardrobe standing on this tile.</summary>
    bool CanInteract(Int2 coords);

    void Push(in WardrobeActionData data);

    /// <summary>An error line in the chat, by its text key.</summary>
    void ChatError(string key);

    void RecordPurchase(int medallions, string name);
}

/// <summary>
/// The account's hats on a shelf: the unlocked ones worn with a use, the others shown as outlines; a carried
/// template hat dropped on the save cell is bought for the account with medallions. Every change is a request to
/// the server; only its confirmation of a save changes what the shelf shows.
/// </summary>
public sealed class WardrobeMenu : Menu, IWardrobeSlots
{
    public const int DefaultSaveCost = 500;

    private readonly List<Slot> _slots = [];
    private readonly Dictionary<ushort, Slot> _hatMap = [];
    private List<HatDefinition> _wardrobeHats = [];
    private ushort _carriedType;
    private HatDefinition? _carriedHat;
    private Int2? _coords;
    private int _syncedCost = -1;

    public int ColumnCount { get; set; } = 6;

    public System.Numerics.Vector2 CellSize { get; set; } = new(16, 16);

    public IWardrobeWorld? World { get; set; }

    public SlotController? SlotController { get; set; }

    public UiRect? SlotContent { get; set; }

    /// <summary>Makes a shown shelf cell under the content.</summary>
    public Func<Slot>? MakeCell { get; set; }

    public Label? ProgressLabel { get; set; }

    public Engine.Rgba DefaultProgressColor { get; set; } = new(255, 255, 255);

    public Engine.Rgba MaxedProgressColor { get; set; } = new(255, 235, 4);

    /// <summary>The save cell, shown while a template hat not yet unlocked is dragged.</summary>
    public SceneObject? DragHandler { get; set; }

    public Label? CostLabel { get; set; }

    public IReadOnlyList<Slot> Slots => _slots;

    public IReadOnlyList<HatDefinition> WardrobeHats => _wardrobeHats;

    /// <summary>Hats the account has unlocked, as last counted.</summary>
    public int UnlockedCount { get; private set; }

    public Slot? CellOf(ushort type) => _hatMap.GetValueOrDefault(type);

    /// <summary>The template hats that are not hidden or are already unlocked, by type.</summary>
    public static List<HatDefinition> GetWardrobeHats(IEnumerable<HatDefinition> hats, List<ulong> unlocked)
    {
        ArgumentNullException.ThrowIfNull(hats);
        return hats.Where(h => h.Template && (!Hidden(h) || WardrobeBits.IsUnlocked(h.Type, unlocked))).OrderBy(h => h.Type).ToList();
    }

    /// <summary>Builds the shelf from the world's hats; called once the menu's parts are in place.</summary>
    public void Create()
    {
        if (World == null)
        {
            return;
        }
        _wardrobeHats = GetWardrobeHats(World.Hats, World.Unlocked);
        CreateSlots();
        UpdateUnlocked();
    }

    public void Setup(Int2 coords)
    {
        _coords = coords;
        Toggle();
    }

    public void Equip(ushort type)
    {
        if (World != null && _coords is { } coords && WardrobeBits.IsUnlocked(type, World.Unlocked))
        {
            World.Push(new WardrobeActionData(WardrobeAction.Equip, 0, type, coords));
        }
    }

    public void RemoveHat()
    {
        if (World != null && _coords is { } coords)
        {
            World.Push(new WardrobeActionData(WardrobeAction.Remove, 0, 0, coords));
        }
    }

    public void Save(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (World == null || _coords is not { } coords)
        {
            return;
        }
        ushort type = slot.GetItemValue().Type;
        if (WardrobeBits.IsUnlocked(type, World.Unlocked))
        {
            return;
        }
        var hat = World.Hats.FirstOrDefault(h => h.Type == type);
        if (hat != null && slot.Index is >= 0 and <= byte.MaxValue && World.Medallions >= hat.SaveCost)
        {
            World.Push(new WardrobeActionData(WardrobeAction.Unlock, (byte)slot.Index, type, coords));
            return;
        }
        World.ChatError("error.notenoughmedallions");
    }

    /// <summary>The server confirmed a save.</summary>
    public void Unlocked(ushort type)
    {
        if (World == null)
        {
            return;
        }
        WardrobeBits.Unlock(type, World.Unlocked);
        UpdateUnlocked();
        if (World.Hats.FirstOrDefault(h => h.Type == type) is { } hat)
        {
            World.RecordPurchase(hat.SaveCost, hat.Name);
        }
    }

    private static bool Hidden(HatDefinition hat) => (hat.Flags & ObjectFlags.Hide) == ObjectFlags.Hide;

    private void CreateSlots()
    {
        if (World == null || MakeCell == null)
        {
            return;
        }
        int k = 0;
        foreach (var hat in _wardrobeHats)
        {
            if (Hidden(hat) && !WardrobeBits.IsUnlocked(hat.Type, World.Unlocked))
            {
                continue;
            }
            var cell = MakeCell();
            cell.SlotController = SlotController;
            _slots.Add(cell);
            _hatMap[hat.Type] = cell;
            if (cell.Object.Get<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2((CellSize.X * (k % ColumnCount)) + (CellSize.X / 2),
                    (-CellSize.Y * (k / ColumnCount)) - (CellSize.Y / 2));
            }
            cell.SetItemValue(new ItemValue(hat.Type, 1));
            k++;
        }
        if (SlotContent != null)
        {
            int rows = (k + ColumnCount - 1) / ColumnCount;
            SlotContent.SizeDelta = new System.Numerics.Vector2(SlotContent.SizeDelta.X, k == 0 ? 0 : CellSize.Y * (rows + 0.5f));
        }
    }

    private void UpdateUnlocked()
    {
        if (World == null)
        {
            return;
        }
        int unlocked = 0;
        foreach (var hat in _wardrobeHats)
        {
            bool on = WardrobeBits.IsUnlocked(hat.Type, World.Unlocked);
            unlocked += on ? 1 : 0;
            if (_hatMap.TryGetValue(hat.Type, out var cell) && cell.ItemImage != null)
            {
                // Locked hats show as dark outlines.
                cell.ItemImage.Color = on ? new Engine.Rgba(255, 255, 255) : new Engine.Rgba(0, 0, 0, 200);
            }
        }
        UnlockedCount = unlocked;
        if (ProgressLabel != null)
        {
            ProgressLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", unlocked, _wardrobeHats.Count);
            ProgressLabel.Color = unlocked == _wardrobeHats.Count ? MaxedProgressColor : DefaultProgressColor;
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!IsOpen || World == null)
        {
            return;
        }
        if (_coords is not { } coords || !World.CanInteract(coords) || World.Trading)
        {
            _coords = null;
            Pop();
            return;
        }
        if (SlotController?.DraggingSlot is { } dragged && HatOf(dragged.GetItemValue().Type) is { Template: true } hat
            && !WardrobeBits.IsUnlocked(hat.Type, World.Unlocked))
        {
            DragHandler?.SetActive(true);
            if (hat.SaveCost != _syncedCost)
            {
                _syncedCost = hat.SaveCost;
                CostLabel?.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "<sprite name=\"medallion\">{0:n0}", hat.SaveCost));
            }
        }
        else
        {
            DragHandler?.SetActive(false);
        }
    }

    // The hat of the carried item, looked up again only when another item is carried: the frame stays free of
    // allocations while a hat is dragged.
    private HatDefinition? HatOf(ushort type)
    {
        if (type != _carriedType)
        {
            _carriedType = type;
            _carriedHat = null;
            foreach (var hat in World?.Hats ?? [])
            {
                if (hat.Type == type)
                {
                    _carriedHat = hat;
                    break;
                }
            }
        }
        return _carriedHat;
    }
}

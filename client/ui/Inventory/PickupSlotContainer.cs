using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Inventory;

/// <summary>A loot container or ground item in reach, as the pickup grid reads it.</summary>
public interface IPickupSource
{
    uint EntityId { get; }

    /// <summary>Its items with their slot indices in the container; the list is the container's, read during the call.</summary>
    void GetItems(List<(ItemValue Item, int Index)> into);
}

/// <summary>
/// The grid of pickup slots of the loot in reach: five cells a row from right to left, rows stacking upward,
/// framed as one panel by background pieces picked by each cell's neighbours. Cells are made once and reused.
/// </summary>
public sealed class PickupSlotContainer : Behavior
{
    public const float CellStep = 15f;

    public const int Columns = 5;

    public const int PieceCount = 14;

    /// <summary>
    /// Cells made with the grid, before any loot lies about: four full bags in reach, a row each. A cell is a whole
    /// slot with its frame and labels (about 8 KB), so the first time more items lie about than ever before must
    /// not be what makes one in the middle of a fight.
    /// </summary>
    public const int PreparedCells = 4 * Model.Structs.Inventory.ItemLength;

    private readonly List<(SceneObject Cell, Slot? Slot)> _slotContainers = new(PreparedCells);
    private readonly List<(ItemValue Item, int Index)> _items = new(Model.Structs.Inventory.ItemLength);

    /// <summary>Makes one cell under the container: its root carries the background image, a pickup slot among its children.</summary>
    public Func<SceneObject, SceneObject>? SlotTemplate { get; set; }

    /// <summary>The fourteen background pieces, indexed as <see cref="GetSpriteIndex"/> gives them.</summary>
    public Sprite?[] PickupSprites { get; set; } = new Sprite?[PieceCount];

    /// <summary>Optional tints of the pieces, for a look without sprites.</summary>
    public Rgba[]? PieceColors { get; set; }

    /// <summary>The key or button that picks up the first item went down this frame.</summary>
    public Func<bool>? PickupPressed { get; set; }

    public SlotController? SlotController { get; set; }

    public bool Handheld { get; set; }

    public int SlotContainerCount { get; private set; }

    /// <summary>Every cell made so far, in order of making.</summary>
    public IReadOnlyList<(SceneObject Cell, Slot? Slot)> Cells => _slotContainers;

    public IEnumerable<Slot> Slots
    {
        get
        {
            for (int i = 0; i < SlotContainerCount; i++)
            {
                if (_slotContainers[i].Slot is { } slot)
                {
                    yield return slot;
                }
            }
        }
    }

    /// <summary>Rebuilds the grid from the containers' items.</summary>
    public void SetItems(ushort classType, ushort threadType, IReadOnlyList<IPickupSource> containers)
    {
        ArgumentNullException.ThrowIfNull(containers);
        SlotContainerCount = 0;
        int n = 0;
        for (int c = 0; c < containers.Count; c++)
        {
            _items.Clear();
            containers[c].GetItems(_items);
            n += _items.Count;
        }
        int k = 0;
        for (int c = 0; c < containers.Count; c++)
        {
            var container = containers[c];
            _items.Clear();
            container.GetItems(_items);
            for (int i = 0; i < _items.Count; i++)
            {
                Slot? slot = null;
                while (slot == null)
                {
                    var (cell, found) = GetSlotContainer();
                    if (cell.Get<Image>() is { } back)
                    {
                        int piece = GetSpriteIndex(k, n - 1);
                        back.Sprite = PickupSprites.Length > piece ? PickupSprites[piece] : null;
                        if (PieceColors is { } colors && colors.Length > piece)
                        {
                            back.Color = colors[piece];
                        }
                    }
                    if (cell.Get<UiRect>() is { } rect)
                    {
                        rect.AnchoredPosition = CellPosition(k);
                    }
                    slot = found;
                    // A template that never gives a slot would otherwise make cells for ever.
                    if (slot == null && SlotContainerCount > n + Columns)
                    {
                        return;
                    }
                }
                slot.EntityId = container.EntityId;
                slot.Index = (byte)_items[i].Index;
                slot.SetItemValue(_items[i].Item);
                slot.SetClass(classType, threadType);
                k++;
            }
        }
        for (int i = SlotContainerCount; i < _slotContainers.Count; i++)
        {
            if (_slotContainers[i].Cell.ActiveSelf)
            {
                _slotContainers[i].Cell.SetActive(false);
            }
        }
    }

    /// <summary>(−15 × (k mod 5), 15 × (k div 5)).</summary>
    public static Vector2 CellPosition(int k) => new(-CellStep * (k % Columns), CellStep * (k / Columns));

    /// <summary>The background piece of cell <paramref name="k"/> when the last cell is <paramref name="last"/>.</summary>
    public static int GetSpriteIndex(int k, int last)
    {
        int n = last + 1;
        int column = k % Columns;
        bool above = k + Columns < n;
        bool below = k - Columns >= 0;
        bool left = column + 1 < Columns && k + 1 < n;
        bool right = column - 1 >= 0;
        return (above, below, left, right) switch
        {
            (false, false, false, false) => 13,
            (false, false, false, true) => 9,
            (false, false, true, false) => 11,
            (false, false, true, true) => 10,
            (false, true, false, false) => 12,
            (false, true, false, true) => 0,
            (false, true, true, false) => 2,
            (false, true, true, true) => 1,
            (true, true, false, _) => 3,
            (true, true, true, false) => 5,
            (true, true, true, true) => 4,
            (true, false, false, _) => 6,
            (true, false, true, false) => 8,
            (true, false, true, true) => 7,
        };
    }

    /// <summary>
    /// Makes hidden cells ahead, up to <paramref name="count"/>: a cell is a whole slot with its frame and labels,
    /// and made the first time loot lying about shows more items than ever before it lands in the middle of a fight.
    /// </summary>
    public void Prepare(int count)
    {
        while (_slotContainers.Count < count && SlotTemplate is { } template)
        {
            var cell = template(Object);
            cell.SetActive(false);
            _slotContainers.Add((cell, cell.GetInChildren<Slot>(includeInactive: true)));
        }
    }

    private (SceneObject Cell, Slot? Slot) GetSlotContainer()
    {
        SlotContainerCount++;
        if (SlotContainerCount <= _slotContainers.Count)
        {
            var reused = _slotContainers[SlotContainerCount - 1];
            if (!reused.Cell.ActiveSelf)
            {
                reused.Cell.SetActive(true);
            }
            return reused;
        }
        var cell = SlotTemplate?.Invoke(Object) ?? Object.CreateChild("pickup cell");
        var slot = cell.GetInChildren<Slot>(includeInactive: true);
        _slotContainers.Add((cell, slot));
        return (cell, slot);
    }

    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is not { } rect)
        {
            return;
        }
        if (Handheld)
        {
            rect.AnchoredPosition = new Vector2(-80, -19);
            return;
        }
        float y = 26;
        if (Object.Parent is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                // A panel standing higher up in the column counts with its own offset.
                if (sibling != Object && sibling.ActiveSelf && sibling.Get<UiRect>() is { } other)
                {
                    y = MathF.Max(y, other.AnchoredPosition.Y + other.Rect.Height + 1);
                }
            }
        }
        rect.AnchoredPosition = new Vector2(0, y);
        if (PickupPressed?.Invoke() == true && SlotContainerCount > 0 && _slotContainers[0].Slot is { Object.ActiveInHierarchy: true } first)
        {
            SlotController?.Select(first, SlotInputType.Controller);
        }
    }
}

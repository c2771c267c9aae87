using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Menus.Bank;

/// <summary>
/// The account's bank beside the inventory: rows of ten slots filled from the server's row records, a buy-a-row
/// row while more rows may be bought, and a loading cover until the bank's information arrives. The information
/// and rows outlive closing the menu, so reopening the same bank asks the server nothing; entering a new world
/// clears them. Moving items is the slot controller's work, which asks this menu for free and partial places.
/// </summary>
public sealed class BankMenu : Menu, IInventoryBank
{
    private readonly List<BankRow> _bankRows = [];
    private readonly List<BankRowData> _rowData = [];
    private BankInfoData? _bankInfo;
    private SceneObject? _startTab;
    private bool _tabDidChange;

    public IBankWorld? World { get; set; }

    /// <summary>The rows' area, shown once the bank's information has arrived.</summary>
    public SceneObject? SlotsArea { get; set; }

    public SceneObject? LoadingOverlay { get; set; }

    /// <summary>Makes row widget <c>i</c> under the rows' content.</summary>
    public Func<int, BankRow>? MakeRow { get; set; }

    public float RowHeight { get; set; } = 20f;

    public UiRect? ScrollContent { get; set; }

    /// <summary>Scrolls the rows when there are more than the panel shows; its content is <see cref="ScrollContent"/>.</summary>
    public ScrollView? Scroll { get; set; }

    public UiRect? PurchaseRow { get; set; }

    /// <summary>The row's prices: honor beside the regular (highest) honor price struck through, and medallions.</summary>
    public PurchaseOptions? Prices { get; set; }

    public GameTabController? GameTabs { get; set; }

    /// <summary>Drives the rows' slots as it drives the inventory's.</summary>
    public SlotController? SlotController { get; set; }

    public uint BankId { get; private set; }

    public BankInfoData? Info => _bankInfo;

    public IReadOnlyList<BankRow> Rows => _bankRows;

    /// <summary>Every slot of every row widget, row by row.</summary>
    public IEnumerable<Slot> AllSlots => _bankRows.SelectMany(r => r.Slots);

    public void Toggle(uint bankEntityId)
    {
        if (IsOpen)
        {
            Pop();
        }
        else
        {
            Setup(bankEntityId);
        }
    }

    public void Setup(uint bankEntityId)
    {
        Show();
        var (cls, thread) = World?.ControlledClass ?? (0, 0);
        BankId = bankEntityId;
        for (int i = 0; i < _bankRows.Count; i++)
        {
            _bankRows[i].Setup(BankId, BankRow.Width * i, cls, thread);
        }
        LoadBank();
        UpdateVisibility();
        if (GameTabs != null)
        {
            _startTab = GameTabs.SelectedTab;
            GameTabs.SelectTab(GameTabs.InventoryTab);
        }
        _tabDidChange = false;
    }

    public void LoadBank()
    {
        if (_bankInfo == null && World != null)
        {
            World.Push(new BankLoadData(BankId));
        }
    }

    public void HandleData(ref BankInfoData data)
    {
        _bankInfo = data;
        while (_rowData.Count < data.Rows)
        {
            _rowData.Add(new BankRowData(_rowData.Count));
        }
        PurchaseRow?.Object.SetActive(data.Rows < data.MaxRows);
        LayoutRows();
        UpdateVisibility();
        if (World != null)
        {
            Prices?.SetPrice(World.RowHonorPrice(data.HonorRows), Costs.BankRowMedallions(), World.MaxRowHonorPrice);
        }
    }

    public void HandleData(ref BankRowData data)
    {
        if (data.Row < 0 || data.Row >= _rowData.Count)
        {
            return;
        }
        _rowData[data.Row] = data;
        if (data.Row < _bankRows.Count)
        {
            _bankRows[data.Row].HandleData(data);
        }
    }

    public void PurchaseHonor() => Purchase(CurrencyType.Honor);

    public void PurchaseMedallions() => Purchase(CurrencyType.Medallions);

    public void Purchase(CurrencyType currencyType)
    {
        if (World == null)
        {
            return;
        }
        int cost;
        switch (currencyType)
        {
            case CurrencyType.Medallions:
                cost = Costs.BankRowMedallions();
                if (World.Medallions < cost)
                {
                    World.NotEnough(CurrencyType.Medallions);
                    return;
                }
                break;
            case CurrencyType.Honor:
                cost = _bankInfo is { } info ? World.RowHonorPrice(info.HonorRows) : -1;
                if (cost >= 0 && World.Honor < cost)
                {
                    World.NotEnough(CurrencyType.Honor);
                    return;
                }
                break;
            default:
                return;
        }
        if (cost < 0)
        {
            return;
        }
        // The server answers with new information and rows; nothing is taken from the purse here.
        World.Push(new BankPurchaseRowData(BankId, currencyType));
    }

    /// <summary>Forgets the bank of the previous world.</summary>
    public void Clear()
    {
        _bankInfo = null;
        _rowData.Clear();
        UpdateVisibility();
    }

    public void UpdateVisibility()
    {
        SlotsArea?.SetActive(_bankInfo != null);
        LoadingOverlay?.SetActive(_bankInfo == null);
    }

    /// <summary>The first empty bank index, rows then columns; -1 when every slot holds something.</summary>
    public int GetFirstAvailableIndex()
    {
        for (int r = 0; r < _rowData.Count; r++)
        {
            for (int c = 0; c < BankRow.Width; c++)
            {
                if (_rowData[r][c].Type == 0)
                {
                    return (BankRow.Width * r) + c;
                }
            }
        }
        return -1;
    }

    public int GetFirstPartialStack(ushort type)
    {
        if (World?.Item(type) is not { } definition)
        {
            return -1;
        }
        for (int r = 0; r < _rowData.Count; r++)
        {
            for (int c = 0; c < BankRow.Width; c++)
            {
                var item = _rowData[r][c];
                if (item.Type == type && item.Count < definition.MaxCount)
                {
                    return (BankRow.Width * r) + c;
                }
            }
        }
        return -1;
    }

    private void LayoutRows()
    {
        var (cls, thread) = World?.ControlledClass ?? (0, 0);
        int rows = _bankInfo?.Rows ?? 0;
        for (int i = rows; i < _bankRows.Count; i++)
        {
            _bankRows[i].Root.SetActive(false);
        }
        for (int i = 0; i < rows; i++)
        {
            if (i == _bankRows.Count)
            {
                if (MakeRow == null)
                {
                    break;
                }
                var made = MakeRow(i);
                foreach (var slot in made.Slots)
                {
                    slot.SlotController = SlotController;
                    slot.Scroll = Scroll;
                }
                _bankRows.Add(made);
            }
            var row = _bankRows[i];
            row.Setup(BankId, BankRow.Width * i, cls, thread);
            row.Root.SetActive(true);
            row.HandleData(_rowData[i]);
            row.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -RowHeight * i);
        }
        float height = RowHeight * rows;
        if (PurchaseRow is { } purchase && purchase.Object.ActiveSelf)
        {
            purchase.AnchoredPosition = new System.Numerics.Vector2(0, -RowHeight * rows);
            height += purchase.SizeDelta.Y;
        }
        if (ScrollContent != null)
        {
            ScrollContent.SizeDelta = new System.Numerics.Vector2(ScrollContent.SizeDelta.X, height);
        }
        if (ScrollContent != null && Scroll?.Viewport is { } viewport)
        {
            // Fewer rows than before may leave the view past the end (the content's new size shows only after layout).
            float end = MathF.Max(0, height - viewport.Rect.Size.Y);
            var at = ScrollContent.AnchoredPosition;
            ScrollContent.AnchoredPosition = at with { Y = Math.Clamp(at.Y, 0, end) };
        }
    }

    /// <summary>Moves the rows by <paramref name="rows"/> (positive shows later rows).</summary>
    public void ScrollRows(int rows)
    {
        if (Scroll is { } view && view.Range.Y > 0)
        {
            float y = view.NormalizedPosition.Y - (rows * RowHeight / view.Range.Y);
            view.NormalizedPosition = view.NormalizedPosition with { Y = Math.Clamp(y, 0, 1) };
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!IsOpen || World == null)
        {
            return;
        }
        if (!World.CanInteract(BankId) || World.Trading)
        {
            Pop();
            return;
        }
        if (GameTabs != null && GameTabs.SelectedTab != GameTabs.InventoryTab)
        {
            _tabDidChange = true;
        }
    }

    protected override void OnExit()
    {
        base.OnExit();
        if (GameTabs != null && !_tabDidChange)
        {
            GameTabs.SelectTab(_startTab);
        }
    }
}

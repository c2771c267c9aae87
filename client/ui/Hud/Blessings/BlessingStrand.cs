using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Hud.Blessings;

/// <summary>
/// A character's blessings as a strand: the base icon, one piece per slot with the slot's blessing hung alternately
/// above and below, and an end piece. Pieces are pooled; an unchanged record touches nothing.
/// </summary>
public sealed class BlessingStrand : Behavior
{
    public const int DefaultSlotCount = 7;
    public const float PieceStep = 11f;
    public const float PieceShift = 7f;
    public const string SwapSound = "slot-item";

    private readonly List<Image> _strands = [];
    private readonly List<Image> _blessings = [];
    private readonly List<int> _blessingIndexes = [];
    private readonly List<Vector2> _positions = [];
    private int _strandsInUse;
    private int _blessingsInUse;
    private BlessingsData? _currentData;
    private AnimateTask? _popAnimation;
    private int _dragging = -1;
    private int _dragTargetIndex = -1;

    public UiRect? Content { get; set; }

    public Image? Start { get; set; }

    public Image? End { get; set; }

    public IBlessingSprites? Sprites { get; set; }

    /// <summary>Set on the HUD's strand only: its icons can be dragged to swap blessings.</summary>
    public IBlessingWorld? World { get; set; }

    /// <summary>Set on the HUD's strand only: a click on an icon shows its tooltip.</summary>
    public IBlessingTooltips? Tooltips { get; set; }

    /// <summary>Set before the first blessing shows: every icon describes its blessing when hovered.</summary>
    public bool IconTooltips { get; set; }

    /// <summary>Icons of a live strand react to drags and clicks; other strands only show blessings.</summary>
    public bool IsLive => World != null && Tooltips != null;

    public int StrandsInUse => _strandsInUse;

    public int BlessingsInUse => _blessingsInUse;

    public IReadOnlyList<Image> StrandPieces => _strands;

    public IReadOnlyList<Image> Icons => _blessings;

    public int PopCount { get; private set; }

    /// <summary>The record the strand shows (its slot count made explicit), or none before the first.</summary>
    public BlessingsData? Shown => _currentData;

    public int DragTargetIndex => _dragTargetIndex;

    public static int EffectiveSlotCount(byte slotCount) => slotCount == 0 ? DefaultSlotCount : slotCount;

    /// <summary>Where piece i sits along the strand, W being the base icon's width.</summary>
    public static float PieceX(float baseWidth, int i) => baseWidth + (PieceStep * (i - 1)) - PieceShift;

    public void SetBlessings(in BlessingsData data, bool popOnChange)
    {
        if (_currentData is { } held && Same(held, data))
        {
            return;
        }
        BlessingsData next = data;
        if (next.SlotCount == 0)
        {
            next.SlotCount = DefaultSlotCount;
        }
        ClearStrand();
        BlessingTheme? theme = null;
        for (int i = 0; i < next.SlotCount; i++)
        {
            ushort type = next.GetBlessing(i);
            if (i == 0)
            {
                theme = StartStrand(type);
            }
            else if (type != 0)
            {
                AddBlessing(theme, type, next.GetCount(i), i);
            }
            else
            {
                AddStrand(theme, i);
            }
        }
        EndStrand(theme, next.SlotCount);
        CalculateSize();
        if (popOnChange && (_currentData is not { } previous || DidChange(previous, next)))
        {
            Pop();
        }
        _currentData = next;
    }

    /// <summary>A stored character's blessings, without pop: its slot count, types and counts as the web service gave them.</summary>
    public void SetBlessings(Api.Model.Character.GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        SetBlessings(FromCharacter(character), popOnChange: false);
    }

    public static BlessingsData FromCharacter(Api.Model.Character.GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return new BlessingsData(character.BlessingSlots, character.BlessingTypes ?? [], character.BlessingCounts ?? []);
    }

    /// <summary>A thread on its own: <paramref name="slotCount"/> slots whose first holds it.</summary>
    public static BlessingsData Thread(ushort type, byte slotCount)
    {
        var data = new BlessingsData { SlotCount = slotCount };
        data.SetBlessing(0, type);
        return data;
    }

    /// <summary>Shows the held record again without pop; a strand without one shows seven empty slots.</summary>
    public void Reload()
    {
        BlessingsData data = _currentData ?? default;
        _currentData = null;
        SetBlessings(data, popOnChange: false);
    }

    public void SetBaseVisibility(bool shown) => Start?.Object.SetActive(shown);

    /// <summary>Same slot count and the same blessing and count in each slot below it.</summary>
    public static bool Same(in BlessingsData a, in BlessingsData b)
    {
        if (a.SlotCount != b.SlotCount)
        {
            return false;
        }
        for (int i = 0; i < a.SlotCount; i++)
        {
            if (a.GetBlessing(i) != b.GetBlessing(i) || a.GetCount(i) != b.GetCount(i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A gain: another slot count, a new type, or more of a type; reordering or losing is none.</summary>
    public static bool DidChange(in BlessingsData previous, in BlessingsData next)
    {
        if (previous.SlotCount != next.SlotCount)
        {
            return true;
        }
        for (int i = 0; i < next.SlotCount; i++)
        {
            ushort type = next.GetBlessing(i);
            if (type != 0 && Total(next, type) > Total(previous, type))
            {
                return true;
            }
        }
        return false;
    }

    private static int Total(in BlessingsData data, ushort type)
    {
        int sum = 0;
        for (int i = 0; i < Math.Min((int)data.SlotCount, BlessingsData.MaxBlessingSlots); i++)
        {
            if (data.GetBlessing(i) == type)
            {
                sum += data.GetCount(i);
            }
        }
        return sum;
    }

    private void Pop()
    {
        _popAnimation?.Cancel();
        Object.LocalScale = Vector3.One;
        PopCount++;
        Animate.Init();
        _popAnimation = Animate.Sequence(
            Animate.Scale(Object, 1f, 1.6f, 0.15f).Ease(EasingType.EaseOutCirc),
            Animate.Scale(Object, 1.6f, 1f, 0.15f).Ease(EasingType.EaseInCirc)).Play();
    }

    private void ClearStrand()
    {
        _strandsInUse = 0;
        _blessingsInUse = 0;
        foreach (Image piece in _strands)
        {
            piece.Object.SetActive(false);
        }
        foreach (Image icon in _blessings)
        {
            icon.Object.SetActive(false);
        }
    }

    private float BaseWidth => Start?.Sprite?.Rect.Width ?? 0;

    private float BasePivot => Start?.Sprite is { } s ? s.Pivot.Y * s.Rect.Height : 0;

    private BlessingTheme? StartStrand(ushort type)
    {
        BlessingTheme? theme = Sprites?.GetTheme(type);
        if (Start != null)
        {
            Place(Start, theme?.Start, Vector2.Zero, Vector2.Zero);
        }
        return theme;
    }

    private Image AddStrand(BlessingTheme? theme, int i)
    {
        Sprite? sprite = i == 1 ? theme?.StrandUpBase : i % 2 == 1 ? theme?.StrandUp : theme?.StrandDown;
        Image piece = GetStored(_strands, ref _strandsInUse, "strand");
        Place(piece, sprite, new Vector2(0, 0.5f), new Vector2(PieceX(BaseWidth, i), BasePivot));
        return piece;
    }

    private void AddBlessing(BlessingTheme? theme, ushort type, int count, int i)
    {
        Image piece = AddStrand(theme, i);
        Sprite? sprite = Sprites?.GetIconSprite(type, count, i);
        if (sprite == null)
        {
            return;
        }
        Vector2 at = piece.Rect.AnchoredPosition;
        float w = piece.Sprite?.Rect.Width ?? 0;
        float h = piece.Sprite?.Rect.Height ?? 0;
        float hang = 0.5f * (h - 8);
        Vector2 point = new(at.X + w, i % 2 == 1 ? at.Y + hang : at.Y - hang);
        while (_positions.Count <= i)
        {
            _positions.Add(Vector2.Zero);
        }
        _positions[i] = point;
        Image icon = GetStored(_blessings, ref _blessingsInUse, "blessing");
        while (_blessingIndexes.Count < _blessingsInUse)
        {
            _blessingIndexes.Add(0);
        }
        _blessingIndexes[_blessingsInUse - 1] = i;
        Place(icon, sprite, sprite.Pivot, point);
    }

    private void EndStrand(BlessingTheme? theme, int n)
    {
        if (End != null)
        {
            Place(End, n % 2 == 1 ? theme?.EndUp : theme?.EndDown, new Vector2(0, 0.5f), new Vector2(PieceX(BaseWidth, n), BasePivot));
        }
        Start?.Object.MoveToLast();
    }

    private void CalculateSize()
    {
        Vector2 size = Vector2.Zero;
        Extend(ref size, Start);
        Extend(ref size, End);
        for (int i = 0; i < _strandsInUse; i++)
        {
            Extend(ref size, _strands[i]);
        }
        for (int i = 0; i < _blessingsInUse; i++)
        {
            Extend(ref size, _blessings[i]);
        }
        if (Content != null)
        {
            Content.SizeDelta = size;
        }
    }

    private static void Extend(ref Vector2 size, Image? image)
    {
        if (image == null)
        {
            return;
        }
        UiRect r = image.Rect;
        size.X = Math.Max(size.X, r.AnchoredPosition.X + (r.SizeDelta.X * (1 - r.Pivot.X)));
        size.Y = Math.Max(size.Y, r.AnchoredPosition.Y + (r.SizeDelta.Y * (1 - r.Pivot.Y)));
    }

    private static void Place(Image image, Sprite? sprite, Vector2 pivot, Vector2 position)
    {
        image.Sprite = sprite;
        UiRect r = image.Rect;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = pivot;
        r.SizeDelta = sprite != null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : Vector2.Zero;
        r.AnchoredPosition = position;
    }

    private Image GetStored(List<Image> pool, ref int inUse, string name)
    {
        Image entry;
        if (inUse < pool.Count)
        {
            entry = pool[inUse];
        }
        else
        {
            SceneObject parent = Content?.Object ?? Object;
            SceneObject obj = parent.CreateChild(name);
            obj.Add<UiRect>();
            entry = obj.Add<Image>();
            if (ReferenceEquals(pool, _blessings))
            {
                obj.Add(new BlessingIcon { Strand = this, PoolIndex = pool.Count });
                if (IconTooltips)
                {
                    obj.Add<Tooltips.BlessingTooltipSource>();
                    obj.Add<Tooltips.TooltipActivator>();
                }
            }
            else
            {
                entry.RaycastTarget = false;
            }
            pool.Add(entry);
        }
        inUse++;
        entry.Object.SetActive(true);
        return entry;
    }

    /// <summary>The blessing icon n of the pool shows: its type, count and slot index; none for an icon not in use.</summary>
    public (ushort Type, int Count, int Index)? GetIconBlessing(int icon)
    {
        if ((uint)icon >= (uint)_blessingsInUse || _currentData is not { } data)
        {
            return null;
        }
        int index = _blessingIndexes[icon];
        return (data.GetBlessing(index), data.GetCount(index), index);
    }

    /// <summary>The tooltip of icon n at the pointer, with the remove option; only live strands have one.</summary>
    public void DoOptions(int icon, Vector2 screenPosition)
    {
        if (!IsLive || GetIconBlessing(icon) is not { } blessing || blessing.Type == 0)
        {
            return;
        }
        Tooltips!.ShowBlessing(blessing.Type, blessing.Count, blessing.Index, screenPosition);
    }

    /// <summary>A screen point in the coordinates the pieces are placed in (from the strand's lower-left corner).</summary>
    public Vector2 ScreenToStrand(Vector2 screen)
    {
        UiRect parent = Content ?? Object.Get<UiRect>() ?? Object.Add<UiRect>();
        return parent.ScreenToLocal(screen) - parent.Rect.Min;
    }

    /// <summary>The slot index (1 … in use) whose hanging point is nearest in x, the lowest on a tie; −1 with no icons.</summary>
    public int GetTargetIndex(float localX)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int k = 1; k <= _blessingsInUse && k < _positions.Count; k++)
        {
            float d = MathF.Abs(_positions[k].X - localX);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary>Starts dragging icon n of the pool; refused while another is dragged or on a strand that is not live.</summary>
    public bool BeginDrag(int icon)
    {
        if (_dragging >= 0 || World == null || (uint)icon >= (uint)_blessingsInUse)
        {
            return false;
        }
        _dragging = icon;
        _dragTargetIndex = _blessingIndexes[icon];
        _blessings[icon].Object.MoveToLast();
        return true;
    }

    public void Drag(float localX)
    {
        if (_dragging < 0)
        {
            return;
        }
        int k = GetTargetIndex(localX);
        if (k == _dragTargetIndex)
        {
            return;
        }
        _dragTargetIndex = k;
        Reorder();
    }

    private void Reorder()
    {
        int next = 1;
        for (int i = 0; i < _blessingsInUse; i++)
        {
            if (i == _dragging)
            {
                continue;
            }
            if (next == _dragTargetIndex)
            {
                next++;
            }
            if (next < _positions.Count)
            {
                _blessings[i].Rect.AnchoredPosition = _positions[next];
            }
            next++;
        }
        if (_dragTargetIndex >= 1 && _dragTargetIndex < _positions.Count)
        {
            _blessings[_dragging].Rect.AnchoredPosition = _positions[_dragTargetIndex];
        }
    }

    /// <summary>Ends the drag; a drop on another slot (neither the base) sends a swap. Returns the action sent, if any.</summary>
    public BlessingActionData? EndDrag(bool cancelled = false)
    {
        BlessingActionData? sent = null;
        if (_dragging >= 0 && World != null && !cancelled)
        {
            sent = GetSwap(_blessingIndexes[_dragging], _dragTargetIndex);
            if (sent is { } action)
            {
                World.Push(action);
                World.PlaySound(SwapSound);
            }
        }
        _dragging = -1;
        _dragTargetIndex = -1;
        return sent;
    }

    /// <summary>The swap for a drop of slot a on slot b, or none for its own slot, the base or no target.</summary>
    public static BlessingActionData? GetSwap(int a, int b) =>
        a == b || a <= 0 || b <= 0 || a >= BlessingsData.MaxBlessingSlots || b >= BlessingsData.MaxBlessingSlots
            ? null
            : new BlessingActionData(BlessingAction.Swap, (byte)a, (byte)b);
}

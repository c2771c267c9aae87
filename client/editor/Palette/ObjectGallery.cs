using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Palette;

/// <summary>
/// A scrolling gallery of square items in columns: loads its source's entries once the libraries are loaded (and
/// again after <see cref="Reload"/>), lays the items out from the top-left corner of its content, and frames the
/// entry whose value is the palette's.
/// </summary>
public sealed class ObjectGallery : Behavior
{
    private readonly List<ObjectGalleryItem> _items = [];
    private int _count;
    private bool _loaded;
    private float _shownHeight = float.NaN;

    public int Columns { get; set; } = 2;

    /// <summary>The gap between items, in UI units.</summary>
    public float Spacing { get; set; }

    /// <summary>The scrolled content; the layout gives its width, the gallery its height.</summary>
    public UiRect? Content { get; set; }

    public ObjectGallerySource? Source { get; set; }

    /// <summary>Makes one item under the content; the gallery keeps what it makes and reuses it.</summary>
    public Func<SceneObject, ObjectGalleryItem>? MakeItem { get; set; }

    /// <summary>The highlight frame, placed by its top-left corner.</summary>
    public UiRect? Selection { get; set; }

    public IMapLayerChoice? Palette { get; set; }

    /// <summary>Whether the libraries the items draw with are loaded.</summary>
    public Func<bool> LibraryLoaded { get; set; } = static () => Library.Loaded;

    public bool Loaded => _loaded;

    /// <summary>How many items show an entry.</summary>
    public int Count => _count;

    public IReadOnlyList<ObjectGalleryItem> Items => _items;

    /// <summary>Loads the entries again on the next frame, as after a reload of the game data.</summary>
    public void Reload() => _loaded = false;

    /// <summary>The value of entry <paramref name="index"/>; none without a source or before the load.</summary>
    public ushort? GetTypeAt(int index) => Source == null || !_loaded ? null : Source.GetItemTypeAt(index);

    protected override void OnUpdate()
    {
        if (!_loaded && LibraryLoaded())
        {
            LoadItems();
            _loaded = true;
        }
        PositionItems();
    }

    public void LoadItems()
    {
        if (Source == null)
        {
            ClientServices.Log.Error("Item Source is null");
            return;
        }
        int n = Source.GetItemLength();
        for (int i = 0; i < n; i++)
        {
            if (GetItem(i) is not { } item)
            {
                n = i;
                break;
            }
            item.SetItemType(Source.GetItemTypeAt(i));
        }
        for (int i = n; i < _items.Count; i++)
        {
            _items[i].Object.SetActive(false);
        }
        _count = n;
    }

    private ObjectGalleryItem? GetItem(int index)
    {
        while (_items.Count <= index)
        {
            if (Content == null || MakeItem == null)
            {
                return null;
            }
            var o = Content.Object.CreateChild("item " + _items.Count);
            var item = MakeItem(o);
            item.Gallery = this;
            item.Palette ??= Palette;
            _items.Add(item);
        }
        var found = _items[index];
        found.Object.SetActive(true);
        return found;
    }

    /// <summary>
    /// Lays the items out in rows going down from the content's top-left corner (y grows upward, so rows are at
    /// negative y), sets the content's height to fit them and frames the palette's value.
    /// </summary>
    public void PositionItems()
    {
        if (Content == null || Columns <= 0)
        {
            return;
        }
        float cw = Content.Rect.Width;
        float cell = cw / Columns;
        float size = (cw - (Spacing * Columns)) / Columns;
        float height = 0;
        bool found = false;
        ushort selected = Palette?.SelectedType ?? 0;
        for (int i = 0; i < _count; i++)
        {
            int col = i % Columns, row = i / Columns;
            float x = (Spacing / 2) + (cell * col);
            float y = -(cell * row) - (Spacing / 2);
            _items[i].SetRect(x, y, size, size);
            height = MathF.Max(height, size + MathF.Abs(y));
            if (!found && Palette != null && GetTypeAt(i) == selected && Selection != null)
            {
                Place(Selection, new Vector2(cell * col, -(cell * row)), new Vector2(cell, cell));
                found = true;
            }
        }
        if (height != _shownHeight)
        {
            _shownHeight = height;
            Content.SizeDelta = new Vector2(Content.SizeDelta.X, height);
        }
        if (Selection != null && Selection.Object.ActiveSelf != found)
        {
            Selection.Object.SetActive(found);
        }
    }

    private static void Place(UiRect rect, Vector2 position, Vector2 size)
    {
        if (rect.AnchoredPosition != position)
        {
            rect.AnchoredPosition = position;
        }
        if (rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }
    }
}

using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace MapEditor.Ui;

/// <summary>
/// A modal picker of object definitions: a fuzzy name search fills the tiles, a click toggles a tile, and the
/// caller awaits whether OK was pressed and which definitions are chosen. Chosen ones always fill the first tiles.
/// </summary>
public sealed class DefinitionSelectionMenu : Menu
{
    public const string TitleKey = "editor.definitions.title";
    public const string SearchKey = "editor.definitions.search";

    private static readonly Func<ObjectDefinition, bool> s_acceptAll = static _ => true;

    private DefinitionPreview[]? _previews;
    private Func<ObjectDefinition, bool> _filter = s_acceptAll;
    private TaskCompletionSource<(bool Okay, IReadOnlyList<ObjectDefinition> Definitions)>? _resultTask;
    // Insertion order is the order the chosen tiles show and the order OK returns them in.
    private readonly List<ObjectDefinition> _selections = [];
    private IEnumerable<ObjectDefinition> _results = [];

    public SceneObject? ResultsParent { get; set; }

    public InputField? SearchInput { get; set; }

    /// <summary>The definitions searched; the game data's when none is set.</summary>
    public ObjectDefinitionLibrary? Definitions { get; set; }

    public IReadOnlyList<DefinitionPreview> Previews => _previews ?? [];

    /// <summary>The chosen definitions, in the order they were chosen.</summary>
    public IReadOnlyList<ObjectDefinition> Selections => _selections;

    public void Init()
    {
        if (_previews != null || ResultsParent == null)
        {
            return;
        }
        var found = new List<DefinitionPreview>();
        ResultsParent.GetAllInChildren(found, includeInactive: false);
        _previews = [.. found];
    }

    public Task<(bool Okay, IReadOnlyList<ObjectDefinition> Definitions)> ShowAsync(IEnumerable<ObjectDefinition> current, Func<ObjectDefinition, bool>? filter)
    {
        ArgumentNullException.ThrowIfNull(current);
        Init();
        if (SearchInput != null)
        {
            SearchInput.Text = "";
        }
        _selections.Clear();
        foreach (var definition in current)
        {
            ArgumentNullException.ThrowIfNull(definition, nameof(current));
            int at = IndexOf(definition.Type);
            if (at >= 0)
            {
                _selections[at] = definition;
            }
            else
            {
                _selections.Add(definition);
            }
        }
        _filter = filter ?? s_acceptAll;
        var earlier = _resultTask;
        _resultTask = new TaskCompletionSource<(bool, IReadOnlyList<ObjectDefinition>)>();
        earlier?.TrySetResult((false, []));
        SetResults([]);
        Show();
        // Typing goes to the search at once: the menu opens to be searched.
        if (SearchInput != null)
        {
            SelectObject(SearchInput.Object);
        }

        return _resultTask.Task;
    }

    /// <summary>The search field's text changed.</summary>
    public void Search(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            SetResults([]);
            return;
        }
        var library = Definitions ?? CoreLibrary.Definitions;
        var filter = _filter;
        SetResults(library.Search(text).Where(pair => filter(pair.Definition)).Select(static pair => pair.Definition));
    }

    public void SetResults(IEnumerable<ObjectDefinition> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _results = results;
        var tiles = Previews;
        int j = 0;
        // More chosen than tiles can come only from the caller: the rest stay chosen, unseen.
        for (int i = 0; i < _selections.Count && j < tiles.Count; i++)
        {
            tiles[j++].Setup(_selections[i], selected: true);
        }
        if (j < tiles.Count)
        {
            foreach (var definition in results)
            {
                if (j >= tiles.Count)
                {
                    break;
                }
                if (IndexOf(definition.Type) < 0)
                {
                    tiles[j++].Setup(definition, selected: false);
                }
            }
        }
        for (; j < tiles.Count; j++)
        {
            tiles[j].Setup(null, false);
        }
    }

    public void Select(DefinitionPreview preview)
    {
        ArgumentNullException.ThrowIfNull(preview);
        if (preview.Definition is not { } definition)
        {
            return;
        }
        int at = IndexOf(definition.Type);
        if (at >= 0)
        {
            _selections.RemoveAt(at);
        }
        else
        {
            _selections.Add(definition);
        }
        SetResults(_results);
    }

    public void Okay()
    {
        var pending = _resultTask;
        _resultTask = null;
        pending?.TrySetResult((true, [.. _selections]));
        Pop();
    }

    public void Cancel()
    {
        var pending = _resultTask;
        _resultTask = null;
        pending?.TrySetResult((false, []));
        Pop();
    }

    private int IndexOf(ushort type)
    {
        for (int i = 0; i < _selections.Count; i++)
        {
            if (_selections[i].Type == type)
            {
                return i;
            }
        }
        return -1;
    }
}

/// <summary>One result tile: the definition's sprite and name in a frame coloured by whether it is chosen; a click toggles it.</summary>
public sealed class DefinitionPreview : Behavior, IPointerClick
{
    public Rgba DefaultColor { get; set; } = new(255, 0, 0);

    public Rgba SelectedColor { get; set; } = new(255, 0, 0);

    public Image? Preview { get; set; }

    public Image? Selection { get; set; }

    /// <summary>Shows the definition's name under its sprite.</summary>
    public Label? NameLabel { get; set; }

    public DefinitionSelectionMenu? DefinitionSelectionMenu { get; set; }

    /// <summary>What the tile shows; none hides it.</summary>
    public ObjectDefinition? Definition { get; set; }

    /// <summary>How the sprite is found; the definition's display sprite by default.</summary>
    public Func<ObjectDefinition, Sprite?> GetSprite { get; set; } = static d => d.GetDisplaySprite();

    public void Setup(ObjectDefinition? definition, bool selected)
    {
        Definition = definition;
        Object.SetActive(definition != null);
        if (definition == null)
        {
            return;
        }
        if (Preview != null)
        {
            Preview.Sprite = GetSprite(definition);
        }
        if (Selection != null)
        {
            Selection.Color = selected ? SelectedColor : DefaultColor;
        }
        if (NameLabel != null)
        {
            NameLabel.Text = RichText.Escape(definition.Name);
        }
    }

    public void OnPointerClick(PointerEvent e) => DefinitionSelectionMenu?.Select(this);
}

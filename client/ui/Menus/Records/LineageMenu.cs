/*
 * Shows a slot's character and its ancestors one at a time, fetching older ones from the web
 * service as needed. Setup fills the list before the menu opens; OnEnter draws it and asks for
 * what precedes the oldest entry. SelectNext and SelectPrevious move the index and a successful
 * LoadAsync appends to the list, and all three then call SyncCharacters, which turns list and
 * index into pictures, labels and the killer panel. The list runs newest first, so a higher index
 * means an older ancestor.
 */
using System.Globalization;
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// Walks a slot's line of ancestry back from its current character, one at a time: the one shown large with its
/// later neighbour on the right and its earlier one on the left, and for a dead one what killed it and how long ago.
/// Older ancestors are asked for as the player walks towards the oldest known one. The arrows (or the d-pad) walk
/// towards the character they point at.
/// </summary>
public sealed class LineageMenu : Menu
{
    public const string LoadingText = "Loading lineage...";
    public const string FailedText = "Failed to load lineage";

    /// <summary>
    /// Newest first, without duplicate ids. The last entry is the oldest known ancestor, and its Id
    /// and PreviousCharacterId decide whether and what to fetch next.
    /// </summary>
    private readonly List<GetCharacterResponse> _characterList = [];
    /// <summary>
    /// Setup leaves this at -1 when the slot has no character; SyncCharacters returns before it
    /// would index the empty list.
    /// </summary>
    private int _currentIndex;
    /// <summary>
    /// True from just before a request until its reply, so quick steps near the end of the list do
    /// not ask twice for the same ancestors.
    /// </summary>
    private bool _loading;
    private ControllerNavigation _pad;

    /// <summary>
    /// Shows entry _currentIndex - 1, which is the later character, as the list runs newest first.
    /// </summary>
    public CharacterImage? Previous { get; set; }

    /// <summary>
    /// Shows entry _currentIndex + 1, the next older ancestor.
    /// </summary>
    public CharacterImage? Next { get; set; }

    public CharacterImage? Current { get; set; }

    public CharacterImage? KilledBy { get; set; }

    public Label? KilledByLabel { get; set; }

    public Label? KilledByNameLabel { get; set; }

    public Label? KilledMomentLabel { get; set; }

    /// <summary>The panels the pictures stand on; each shows and hides with its picture.</summary>
    public Engine.Scenes.SceneObject? PreviousFrame { get; set; }

    public Engine.Scenes.SceneObject? NextFrame { get; set; }

    public Engine.Scenes.SceneObject? CurrentFrame { get; set; }

    public Engine.Scenes.SceneObject? KilledByFrame { get; set; }

    /// <summary>The class and level of the character shown large.</summary>
    public Label? CurrentLabel { get; set; }

    /// <summary>Asks the service for the predecessors of a character; the web service by default, after the pacing delay.</summary>
    public Func<long, Task<ServiceResponse<LineageCharacterResponse>>> FetchLineage { get; set; } = DefaultFetchAsync;

    /// <summary>
    /// The clock that the time since death is measured against. It has to return UTC, because the
    /// death time is converted to UTC before the subtraction.
    /// </summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public IReadOnlyList<GetCharacterResponse> Characters => _characterList;

    public int CurrentIndex => _currentIndex;

    public bool Loading => _loading;

    /// <summary>
    /// Counts requests as they start, so failed ones are included.
    /// </summary>
    public int ServiceCalls { get; private set; }

    private static async Task<ServiceResponse<LineageCharacterResponse>> DefaultFetchAsync(long characterId)
    {
        await WebApi.Delay();
        return await WebApi.GetClient().CharacterLineageAsync(new LineageCharacterRequest { CharacterId = characterId });
    }

    /// <summary>
    /// Call this before the menu is pushed: it only replaces the list and index, and the drawing
    /// and first request follow in OnEnter.
    /// </summary>
    public void Setup(GetCharacterSlotResponse characterSlot)
    {
        ArgumentNullException.ThrowIfNull(characterSlot);
        _characterList.Clear();
        if (characterSlot.Character is { } character)
        {
            _characterList.Add(character);
        }
        _currentIndex = _characterList.Count - 1;
    }

    protected override void OnEnter()
    {
        // Draws what is already known first, so the current character is there while its ancestors
        // load.
        SyncCharacters();
        TryLoad();
    }

    /// <summary>One step towards the older ancestors, asking for more when the oldest known one comes near.</summary>
    public void SelectNext()
    {
        // Kept unclamped so that a step at the end still asks for more. With 3 entries, going from
        // index 0 to 1 loads nothing, going from 1 to 2 does, and a further step wants 3, stays at
        // 2 and tries again.
        int wanted = _currentIndex + 1;
        _currentIndex = Math.Min(wanted, _characterList.Count - 1);
        if (wanted >= _characterList.Count - 1)
        {
            TryLoad();
        }
        SyncCharacters();
    }

    /// <summary>One step towards the later characters.</summary>
    public void SelectPrevious()
    {
        _currentIndex = Math.Max(_currentIndex - 1, 0);
        SyncCharacters();
    }

    /// <summary>
    /// Does nothing during a request, on an empty list, or when the oldest entry has no
    /// predecessor, which marks the start of the line.
    /// </summary>
    public void TryLoad()
    {
        if (_loading || _characterList.Count == 0 || _characterList[^1].PreviousCharacterId == null)
        {
            return;
        }
        // Has to be set before LoadAsync is called: an async method runs at once up to its first
        // incomplete await, so a fetch that is already complete clears the flag inside that call,
        // and setting it afterwards would leave it stuck.
        _loading = true;
        ShowLoading(LoadAsync(), LoadingText);
    }

    private async Task LoadAsync()
    {
        ServiceCalls++;
        var response = await FetchLineage(_characterList[^1].Id);
        // Cleared before the outcome is looked at, so after a failed reply the next step at the
        // end can ask again.
        _loading = false;
        if (response.Successful && response.Object is { } lineage)
        {
            // Entries are appended in reply order, so the reply has to run from newer to older for
            // the list to keep its order. A null collection counts as empty.
            foreach (var character in lineage.Characters ?? [])
            {
                // A loop in stored data would otherwise offer the same ancestors again on every walk.
                if (character != null && !Contains(character.Id))
                {
                    _characterList.Add(character);
                }
            }
            // The index has not moved, but the character shown may now have an older neighbour to
            // draw.
            SyncCharacters();
        }
        else
        {
            Alert(LocalizationMethods.TryLocalize("menu.error"), FailedText);
        }
    }

    private bool Contains(long id)
    {
        foreach (var c in _characterList)
        {
            if (c.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    public void SyncCharacters()
    {
        bool any = _characterList.Count > 0;
        Current?.Object.SetActive(any);
        CurrentFrame?.SetActive(any);
        CurrentLabel?.Object.SetActive(any);
        if (!any)
        {
            Show(Previous, PreviousFrame, null);
            Show(Next, NextFrame, null);
            SetKilledByShown(false);
            return;
        }
        if (_currentIndex >= _characterList.Count)
        {
            _currentIndex = _characterList.Count - 1;
        }
        _currentIndex = Math.Max(_currentIndex, 0);
        var current = _characterList[_currentIndex];
        Current?.SetCharacter(current);
        if (CurrentLabel != null)
        {
            CurrentLabel.Text = Describe(current);
        }
        SetKilledBy(current);
        // With 3 entries and index 1, Previous shows entry 0 and Next shows entry 2. At index 0
        // Previous is hidden, and at index 2 Next is.
        Show(Previous, PreviousFrame, _currentIndex >= 1 ? _characterList[_currentIndex - 1] : null);
        Show(Next, NextFrame, _currentIndex < _characterList.Count - 1 ? _characterList[_currentIndex + 1] : null);
    }

    private static void Show(CharacterImage? image, Engine.Scenes.SceneObject? frame, GetCharacterResponse? character)
    {
        frame?.SetActive(character != null);
        if (image == null)
        {
            return;
        }
        image.Object.SetActive(character != null);
        if (character != null)
        {
            image.SetCharacter(character);
        }
    }

    /// <summary>
    /// A type without a definition gives an empty name, and the level is still shown.
    /// </summary>
    private static string Describe(GetCharacterResponse character) =>
        (LibraryExtensions.GetDefinition(character.Type)?.Name ?? "")
        + "  " + LocalizationMethods.GetLocalString("menu.level", true).Replace("{level}", character.Level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void SetKilledBy(GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        bool dead = character.DeathTime.HasValue;
        SetKilledByShown(dead);
        if (!dead)
        {
            return;
        }
        // An unknown killer becomes type 0, for which the definition lookup below is skipped.
        ushort killer = character.KilledByType ?? 0;
        KilledBy?.SetNpc(killer);
        if (KilledByNameLabel != null)
        {
            // The name sent with the character wins over the definition's; with neither, the label
            // is emptied.
            string? name = character.KilledBy ?? (killer != 0 ? LibraryExtensions.GetDefinition(killer)?.Name : null);
            KilledByNameLabel.Text = Engine.Text.RichText.Escape(name ?? "");
        }
        if (KilledMomentLabel != null)
        {
            // Subtracting DateTimes ignores their Kind, so both sides have to be UTC.
            // ToUniversalTime leaves a UTC value as it is and treats an unspecified one as local.
            KilledMomentLabel.Text = GetMomentString(UtcNow() - character.DeathTime!.Value.ToUniversalTime());
        }
    }

    private void SetKilledByShown(bool shown)
    {
        KilledBy?.Object.SetActive(shown);
        KilledByFrame?.SetActive(shown);
        KilledByLabel?.Object.SetActive(shown);
        KilledByNameLabel?.Object.SetActive(shown);
        KilledMomentLabel?.Object.SetActive(shown);
    }

    /// <summary>"Just now", "3 minutes ago", "1 hour ago", "1 year 35 days ago": whole units, truncated.</summary>
    public static string GetMomentString(TimeSpan span)
    {
        long m = (long)span.TotalMinutes;
        long h = (long)span.TotalHours;
        long d = (long)span.TotalDays;
        var inv = CultureInfo.InvariantCulture;
        // A negative span, from a clock running behind the death time, also ends here.
        if (m < 1)
        {
            return "Just now";
        }
        if (d < 1)
        {
            return h < 1
                ? m.ToString(inv) + " minute" + (m != 1 ? "s" : "") + " ago"
                : h.ToString(inv) + " hour" + (h != 1 ? "s" : "") + " ago";
        }
        string text = "";
        if (d >= 365)
        {
            // A year counts as 365 days, so the plural starts at 730. 800 days gives 2 years and a
            // rest of 70: "2 years 70 days ago".
            text = (d / 365).ToString(inv) + " year" + (d >= 730 ? "s" : "");
        }
        long rest = d % 365;
        // At least one day has passed here, so a rest of 0 means whole years and the text is never
        // left empty.
        if (rest != 0)
        {
            text += (text.Length > 0 ? " " : "") + rest.ToString(inv) + " day" + (rest != 1 ? "s" : "");
        }
        return text + " ago";
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var input = Runtime.Input;
        if (IsLoading || Frame.Alert.Showing || !IsOpen)
        {
            return;
        }
        var (x, _) = input.Gamepad.Connected ? _pad.GetDelta(Runtime) : (0, 0);
        // Left goes to older characters because they stand on the left. If both directions arrive
        // in one frame, only this step is taken.
        if (input.GetKeyDown(KeyCode.ArrowLeft) || x < 0)
        {
            SelectNext();
        }
        else if (input.GetKeyDown(KeyCode.ArrowRight) || x > 0)
        {
            SelectPrevious();
        }
    }
}

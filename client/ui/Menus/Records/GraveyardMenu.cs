using Quarn.Api.Model.Character;
using Quarn.Api.Model.Graveyard;
using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Galleries;
using Brindlecraft.Common.Model;
using Quarn.Engine.Scenes;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>Holds one character's card in a carousel of the graveyard or the leaderboards.</summary>
public sealed class DeathDisplay : Behavior
{
    /// <summary>Units the card scrolls per second while an arrow is held.</summary>
    public const float ScrollSpeed = 240f;

    public string Name { get; private set; } = "";

    public GetCharacterResponse? Character { get; private set; }

    public DeathScroll? Scroll { get; set; }

    public void Setup(int index, string name, GetCharacterResponse character, DateTime nowUtc)
    {
        Name = name ?? "";
        Character = character;
        Scroll?.SetCharacter(index, name, character, nowUtc);
    }

    /// <summary>Moves the card's text by <paramref name="units"/> (positive shows what lies further down).</summary>
    public void ScrollBy(float units)
    {
        if (Scroll?.ScrollRect is { } view && view.Range.Y > 0)
        {
            var y = view.NormalizedPosition.Y - (units / view.Range.Y);
            view.NormalizedPosition = view.NormalizedPosition with { Y = Math.Clamp(y, 0, 1) };
        }
    }

    /// <summary>Scrolls the centred card of <paramref name="gallery"/> while the up or down arrow (or the d-pad) is held.</summary>
    public static void ScrollCentred(CarouselGallery? gallery, Engine.Input.InputState input, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (gallery?.ActiveItem?.Get<DeathDisplay>() is not { } card)
        {
            return;
        }
        bool pad = input.Gamepad.Connected;
        int direction = (input.GetKey(Engine.Input.KeyCode.ArrowDown) || (pad && input.GetGamepadButton(Engine.Input.GamepadButtons.DpadDown)) ? 1 : 0)
            - (input.GetKey(Engine.Input.KeyCode.ArrowUp) || (pad && input.GetGamepadButton(Engine.Input.GamepadButtons.DpadUp)) ? 1 : 0);
        if (direction != 0)
        {
            card.ScrollBy(direction * ScrollSpeed * deltaTime);
        }
    }
}

/// <summary>
/// The account's dead characters, newest first, a page at a time. Every page seen is kept in the menu's own chain,
/// so paging back and forth and entering again are served from memory, while a new menu (a new session) asks afresh.
/// </summary>
public sealed class GraveyardMenu : GalleryMenu
{
    /// <summary>The wait before a page served from memory shows, as long as a short service call.</summary>
    public const int CachedDelayMs = 500;

    private Task? _loadTask;
    private bool _wasPrevious;

    public GraveyardChain Chain { get; } = new();

    public Func<SceneObject, DeathDisplay>? DeathDisplayTemplate { get; set; }

    public SceneObject? NoDataLabel { get; set; }

    public DeathNavigationDisplay? PreviousDisplay { get; set; }

    public DeathNavigationDisplay? NextDisplay { get; set; }

    /// <summary>Asks the service for a page; the web service by default, after the pacing delay.</summary>
    public Func<long, Task<ServiceResponse<GetGraveyardResponse>>> FetchPage { get; set; } = DefaultFetchAsync;

    /// <summary>Waits before a page from memory shows.</summary>
    public Func<int, Task> Wait { get; set; } = static ms => WebApi.DelaySource.Delay(ms);

    public GetGraveyardResponse? Page { get; private set; }

    public int ServiceCalls { get; private set; }

    public bool LoadRunning => _loadTask is { IsCompleted: false };

    public long NextPageId => Page?.NextPageId is { } next ? next : Chain.FirstPageId;

    private static async Task<ServiceResponse<GetGraveyardResponse>> DefaultFetchAsync(long pageId)
    {
        var client = WebApi.GetClient();
        await WebApi.Delay();
        return await client.GraveyardGetAsync(pageId);
    }

    protected override void OnEnter()
    {
        Page = null;
        base.OnEnter();
        // Heard only while open: the localization service outlives the scene.
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
        LocalizationMethods.Service.LocaleChanged += LanguageChanged;
        LoadGraveyard(null);
    }

    protected override void OnExit()
    {
        base.OnExit();
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
    }

    /// <summary>Writes the cards again in the new language, keeping the one centred.</summary>
    public void LanguageChanged()
    {
        if (Page != null && !LoadRunning && Gallery != null)
        {
            SetupGraveyard(Page, Gallery.SelectedIndex);
        }
    }

    public void LoadGraveyard(long? pageId)
    {
        if (LoadRunning)
        {
            return;
        }
        var task = LoadGraveyardAsync(pageId ?? NextPageId);
        _loadTask = task;
        ShowLoading(task, LocalizationMethods.TryLocalize("menu.loadinggraveyard"));
    }

    public void PageNext() => LoadGraveyard(null);

    public void PagePrevious()
    {
        if (Page?.Characters is not { Count: > 0 } characters)
        {
            return;
        }
        _wasPrevious = true;
        LoadGraveyard(Chain.PreviousPageId(characters[0].Id));
    }

    public async Task LoadGraveyardAsync(long pageId)
    {
        ClientServices.Log.Info("Loading Graveyard: " + pageId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (pageId != 0 && Chain.TryGetCached(pageId, out var cached))
        {
            await Wait(CachedDelayMs);
            SetupGraveyard(cached, null);
            return;
        }
        ServiceCalls++;
        var response = await FetchPage(pageId);
        if (response.StatusCode == 404)
        {
            SetupGraveyard(null, null);
        }
        else if (response.Successful && response.Object != null)
        {
            Chain.Store(pageId, response.Object);
            SetupGraveyard(response.Object, null);
        }
        else
        {
            Alert(LocalizationMethods.TryLocalize("menu.error"), "Unable to load graveyard...");
            SetupGraveyard(null, null);
        }
    }

    public void SetupGraveyard(GetGraveyardResponse? graveyard, int? selectIndex)
    {
        Page = graveyard;
        Sync();
        if (Gallery is { } gallery && gallery.Items.Length > 0)
        {
            int index;
            if (selectIndex is { } i)
            {
                index = i;
            }
            else if (_wasPrevious)
            {
                index = gallery.Items.Length - 2 + (NextDisplay is { } next && !next.Object.ActiveSelf ? 1 : 0);
            }
            else
            {
                index = PreviousDisplay is { } prev && prev.Object.ActiveSelf ? 1 : 0;
            }
            gallery.SelectItemImmediate(Math.Clamp(index, 0, gallery.Items.Length - 1));
        }
        _wasPrevious = false;
    }

    protected override void LoadItems()
    {
        var characters = Page?.Characters;
        NoDataLabel?.SetActive(characters is not { Count: > 0 });
        PreviousDisplay?.Object.SetActive(false);
        NextDisplay?.Object.SetActive(false);
        if (characters is not { Count: > 0 } || DeathDisplayTemplate is not { } template)
        {
            return;
        }
        if (PreviousDisplay != null && Chain.HasPredecessor(characters[0].Id))
        {
            PreviousDisplay.Object.SetActive(true);
            PreviousDisplay.Object.MoveToFirst();
        }
        var now = DateTime.UtcNow;
        foreach (var character in characters)
        {
            CreateGalleryItem(template).Setup(0, "", character, now);
        }
        if (NextDisplay != null && Page!.NextPageId.HasValue)
        {
            NextDisplay.Object.SetActive(true);
            NextDisplay.Object.MoveToLast();
        }
    }

    public override void Back() => Pop();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsOpen && !IsLoading)
        {
            DeathDisplay.ScrollCentred(Gallery, Runtime.Input, Runtime.Time.UnscaledDelta);
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!LoadRunning && Gallery?.ActiveItem?.Get<DeathNavigationDisplay>() is { } nav && nav.Object.ActiveSelf)
        {
            if (nav.Next)
            {
                LoadGraveyard(null);
            }
            else
            {
                PagePrevious();
            }
        }
        if (_loadTask is { IsCompleted: true })
        {
            _loadTask = null;
        }
    }
}

using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Core;
using Quarn.Client.Core.Debug;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Scenes;

/// <summary>
/// The road into the world until the front-end menus exist: once the loader has chosen the service (its start
/// runs first), makes a guest account when none is signed in, then plays through the debug road, which makes a
/// character on an empty account. A loading cover stands over the whole road from its first frame, and names the
/// data sync with its progress while one runs.
/// </summary>
public sealed class DebugEntry : Behavior
{
    /// <summary>The cover's text while nothing is being downloaded.</summary>
    public const string ConnectingText = "Connecting...";

    /// <summary>The cover's text while a lost game is being found again.</summary>
    public const string ReconnectingText = "Connection lost. Reconnecting...";

    /// <summary>Seconds between two tries to come back after a lost connection.</summary>
    public const double RetrySeconds = 2;

    /// <summary>Seconds of tries after which a lost game gives up and shows the menus.</summary>
    public const double GiveUpSeconds = 300;

    /// <summary>The steps the debug road takes; the real ones by default.</summary>
    public IDebugPlaySteps Steps { get; set; } = new CharacterMakingSteps(new DebugPlaySteps());

    /// <summary>The account step and the debug road, once started.</summary>
    public Task? Operation { get; private set; }

    /// <summary>The cover over the road; none when no cover template is registered.</summary>
    public LoadingFrame? Cover { get; private set; }

    /// <summary>True while an entry's road is under way: the debug road it takes needs no cover of its own then.</summary>
    public static bool Covering => ClientContext.Current.Layers.Get<Roads>().Running > 0;

    protected override void OnStart() => Load();

    /// <summary>Starts the road and its cover, once.</summary>
    public void Load()
    {
        if (Operation != null)
        {
            return;
        }
        bool reconnecting = ClientContext.Current.Session.Reconnecting;
        Operation = CoveringAsync();
        Cover = Loading.Show()?.SetTask(Operation).FollowSync(reconnecting ? ReconnectingText : ConnectingText);
        if (Cover == null)
        {
            // The cover logs a failed task itself.
            Runtime.MainThread.Forget(Operation, "debug entry");
        }
    }

    private async Task CoveringAsync()
    {
        var roads = ClientContext.Current.Layers.Get<Roads>();
        roads.Running++;
        try
        {
            await RunAsync();
        }
        finally
        {
            roads.Running--;
        }
    }

    private async Task RunAsync()
    {
        if (ClientContext.Current.Session.Reconnecting && Prefs.HasToken())
        {
            await ReconnectAsync();
            return;
        }
        if (!Prefs.HasToken() && !await CreateGuestAsync())
        {
            SceneNav.GotoMenu();
            return;
        }
        var play = new DebugPlay { Steps = Steps };
        Object.Add(play);
        if (play.Operation is { } operation)
        {
            await operation;
        }
    }

    /// <summary>
    /// After a lost connection: the debug road again and again, a try every <see cref="RetrySeconds"/>, until its
    /// play request goes through (the game scene follows) or <see cref="GiveUpSeconds"/> have passed (the menus
    /// follow). A refused step of a try waits for the next rather than leaving for the menus.
    /// </summary>
    private async Task ReconnectAsync()
    {
        double started = Runtime.Time.UnscaledTime;
        while (!IsDestroyed)
        {
            var attempt = new AttemptSteps(new DebugPlaySteps());
            // No character is made here: the one that was playing is played again.
            var play = new DebugPlay { Steps = attempt };
            Object.Add(play);
            if (play.Operation is { } operation)
            {
                try
                {
                    await operation;
                }
                catch (Exception e) when (e is IOException or HttpRequestException or InvalidDataException or InvalidOperationException)
                {
                    ClientServices.Log.Warning("A try to come back failed: " + e.Message);
                    attempt.Refused = true;
                }
            }
            play.Destroy();
            if (!attempt.Refused)
            {
                ClientContext.Current.Session.Reconnecting = false;
                return;
            }
            if (Runtime.Time.UnscaledTime - started > GiveUpSeconds)
            {
                ClientServices.Log.Warning("The game could not be reached again; back to the menus.");
                ClientContext.Current.Session.Reconnecting = false;
                SceneNav.GotoMenu();
                return;
            }
            double next = Runtime.Time.UnscaledTime + RetrySeconds;
            while (!IsDestroyed && Runtime.Time.UnscaledTime < next)
            {
                await Task.Yield();
            }
        }
    }

    /// <summary>The real steps, except that a refusal is noted instead of leaving for the menus.</summary>
    private sealed class AttemptSteps(IDebugPlaySteps inner) : IDebugPlaySteps
    {
        public bool Refused { get; set; }

        public long LocalDataHash => inner.LocalDataHash;

        public Task<ServiceResponse<Api.Model.Hello.HelloResponse>> HelloAsync() => inner.HelloAsync();

        public Task<ServiceResponse> UpdateDataAsync() => inner.UpdateDataAsync();

        public Task LoadLibraryAsync(long hash) => inner.LoadLibraryAsync(hash);

        public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync() => inner.AccountGetAsync();

        public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync() => inner.CharacterSlotGetAllAsync();

        public Task<Api.Model.Region.GetRegionResponse?> GetCurrentRegionAsync() => inner.GetCurrentRegionAsync();

        public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot) => inner.PlayAsync(slot);

        public void GotoMenu() => Refused = true;

        public void Log(string message) => inner.Log(message);
    }

    /// <summary>Signs in as a new guest; the token is kept like any other sign-in's.</summary>
    internal static async Task<bool> CreateGuestAsync()
    {
        ServiceResponse<CreateAccountResponse> created = await Core.WebService.Api.GetClient().AccountCreateAsync();
        if (!created.Successful || created.Object?.Token is not { } token)
        {
            ClientServices.Log.Error("A guest account could not be made (status " + created.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
            return false;
        }
        Prefs.SetToken(token);
        Core.WebService.Api.ClearClient();
        ClientServices.Log.Info("Signed in as a new guest.");
        return true;
    }

    // How many entries' roads run in this client.
    private sealed class Roads
    {
        public int Running { get; set; }
    }
}

/// <summary>
/// Debug steps that give an account without a living character one: on an empty slot, else on a dead character's,
/// else on a new one, the first class with the first birth blessing. The road's calls that need nothing of each
/// other overlap: the library loads while the account and its slots are fetched, and the regions are fetched beside
/// the account; the slots step waits for the library, so nothing reads the definitions or plays before it is loaded.
/// </summary>
public sealed class CharacterMakingSteps(IDebugPlaySteps inner) : IDebugPlaySteps
{
    private Task? _library;
    private Task<Api.Model.Region.GetRegionResponse?>? _region;

    public long LocalDataHash => inner.LocalDataHash;

    /// <summary>The definitions the new character is chosen from; the loaded library's by default.</summary>
    public Func<ObjectDefinitionLibrary> Definitions { get; set; } = static () => Library.Definitions;

    public Task<ServiceResponse<Api.Model.Hello.HelloResponse>> HelloAsync() => inner.HelloAsync();

    public Task<ServiceResponse> UpdateDataAsync() => inner.UpdateDataAsync();

    /// <summary>Starts the load; the slots step waits for it (and throws its failure).</summary>
    public Task LoadLibraryAsync(long hash)
    {
        _library = inner.LoadLibraryAsync(hash);
        return Task.CompletedTask;
    }

    /// <summary>The account; the regions are asked for beside it.</summary>
    public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync()
    {
        _region ??= inner.GetCurrentRegionAsync();
        return inner.AccountGetAsync();
    }

    /// <summary>The slots, once the library has loaded, with a character made on one when none lives.</summary>
    public async Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync()
    {
        ServiceResponse<GetAllCharacterSlotResponse> slots;
        try
        {
            slots = await MakeCharacterAsync();
        }
        finally
        {
            await LibraryLoaded();
        }
        return slots;
    }

    private Task LibraryLoaded() => _library ?? Task.CompletedTask;

    private async Task<ServiceResponse<GetAllCharacterSlotResponse>> MakeCharacterAsync()
    {
        ServiceResponse<GetAllCharacterSlotResponse> slots = await inner.CharacterSlotGetAllAsync();
        if (!slots.Successful || slots.Object?.CharacterSlots is not { } listed)
        {
            return slots;
        }
        if (listed.Any(static s => s?.Character is { DeathType: DeathType.None }))
        {
            return slots;
        }
        // A slot whose character has died takes the next one before a new slot is bought.
        GetCharacterSlotResponse? empty = listed.FirstOrDefault(static s => s != null && s.Character == null)
            ?? listed.FirstOrDefault(static s => s?.Character is { DeathType: not DeathType.None });
        if (empty == null)
        {
            ServiceResponse<GetCharacterSlotResponse> made = await Core.WebService.Api.GetClient().CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor });
            if (!made.Successful || made.Object == null)
            {
                Log("No character slot could be made (status " + made.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
                return slots;
            }
            empty = made.Object;
        }
        await LibraryLoaded();
        if (ChooseNewCharacter(Definitions()) is not { } choice)
        {
            Log("The game data holds no class or no birth blessing; no character was made.");
            return slots;
        }
        ServiceResponse<GetCharacterResponse> character = await Core.WebService.Api.GetClient().CharacterCreateAsync(new CreateCharacterRequest
        {
            CharacterSlotId = empty.Id,
            CharacterType = choice.Class,
            BirthBlessing = choice.Blessing,
        });
        if (!character.Successful)
        {
            Log("No character could be made (status " + character.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
            return slots;
        }
        Log("Made a new character to play.");
        return await inner.CharacterSlotGetAllAsync();
    }

    /// <summary>The first class and the first birth blessing in type order; none when the data lacks either.</summary>
    public static (ushort Class, ushort Blessing)? ChooseNewCharacter(ObjectDefinitionLibrary definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        ushort? @class = definitions.All.OfType<CharacterDefinition>().Select(static d => (ushort?)d.Type).Min();
        ushort? blessing = definitions.All.OfType<BlessingDefinition>().Where(static b => b.BlessingStyle == BlessingStyle.Birth).Select(static b => (ushort?)b.Type).Min();
        return @class is { } c && blessing is { } b ? (c, b) : null;
    }

    /// <summary>The regions asked for beside the account, or asked for now when that step did not run.</summary>
    public Task<Api.Model.Region.GetRegionResponse?> GetCurrentRegionAsync()
    {
        Task<Api.Model.Region.GetRegionResponse?> region = _region ?? inner.GetCurrentRegionAsync();
        _region = null;
        return region;
    }

    public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot) => inner.PlayAsync(slot);

    public void GotoMenu() => inner.GotoMenu();

    public void Log(string message) => inner.Log(message);
}

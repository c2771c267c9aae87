using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.DevService.Web.Content;
using Quarn.DevService.Web.Http;
using Quarn.DevService.Web.Security;
using Quarn.DevService.Web.Store;

namespace Quarn.DevService.Web;

/// <summary>Everything the endpoints share: the stores, the key, the data set and the settings.</summary>
internal sealed class ServiceState : IDisposable
{
    /// <summary>The shortest time between two purchases of one account; one sooner is refused with 429.</summary>
    public static readonly TimeSpan PurchaseInterval = TimeSpan.FromSeconds(1);

    /// <summary>The most accounts whose character list answer is kept between two writes.</summary>
    public const int CharacterListsKept = 4096;

    private readonly Lock _rulesGate = new();
    private readonly Lock _purchaseGate = new();
    private readonly Dictionary<long, DateTime> _lastPurchase = [];
    private readonly Lazy<PasswordHash> _decoyPassword;
    private (DataCatalog Catalog, ContentRules Rules) _rules;

    public ServiceState(LocalServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.PasswordIterations < PasswordHasher.MinimumIterations)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Passwords need at least 100,000 hash rounds.");
        }

        Options = options;
        _decoyPassword = new Lazy<PasswordHash>(() => PasswordHasher.Hash(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), options.PasswordIterations));
        if (options.StateFolder is not null)
        {
            CreatePrivateFolder(options.StateFolder);
        }

        // The key (made on a first start), the content rules and the database each take a good part of the start
        // and need nothing of each other: they are made side by side.
        Task<TokenAuthority> tokens = Task.Run(() => TokenAuthority.Open(options.StateFolder));
        Task<(DataShelf, DataCatalog, ContentRules)> rules = Task.Run(() =>
        {
            var shelf = new DataShelf(options.DataFolder ?? LocalServiceOptions.BundledDataFolder);
            DataCatalog catalog = shelf.Current;
            return (shelf, catalog, ContentRules.Load(catalog, options.Log));
        });
        ServiceDatabase? database = null;
        try
        {
            database = ServiceDatabase.Open(options.StateFolder);
            Tokens = tokens.GetAwaiter().GetResult();
        }
        catch
        {
            database?.Dispose();
            DisposeWhenMade(tokens);
            _ = rules.ContinueWith(static t => t.Exception, TaskScheduler.Default);
            throw;
        }

        Database = database;
        try
        {
            (Data, DataCatalog current, ContentRules loaded) = rules.GetAwaiter().GetResult();
            _rules = (current, loaded);
        }
        catch
        {
            Tokens.Dispose();
            Database.Dispose();
            throw;
        }

        Accounts = new AccountStore(Database);
        Characters = new CharacterStore(Database);
        Boards = new BoardStore(Database);
        Bundles = new BundleStore(Database);
        CharacterLists = new KeptReads<IResult>(() => Database.Generation, ReadCharacterList, CharacterListsKept);
        Limiter = new RateLimiter(options.Limits, options.Time);
        Activity = new ActivityLog(Log, options.Time, options.Limits.SummaryInterval);
        Passwords = new PasswordWorkers(options.Limits.HashWorkers, options.Limits.HashQueue);
    }

    // A part made beside one that failed is let go once it is done.
    private static void DisposeWhenMade(Task<TokenAuthority> making) =>
        _ = making.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                t.Result.Dispose();
            }

            return t.Exception;
        }, TaskScheduler.Default);

    public LocalServiceOptions Options { get; }

    public ServiceSwitches Switches => Options.Switches;

    public ServiceDatabase Database { get; }

    public TokenAuthority Tokens { get; }

    public AccountStore Accounts { get; }

    public CharacterStore Characters { get; }

    public BoardStore Boards { get; }

    public BundleStore Bundles { get; }

    /// <summary>Each account's character list answer as last read, given again while nothing was written since.</summary>
    public KeptReads<IResult> CharacterLists { get; }

    public DataShelf Data { get; }

    public RateLimiter Limiter { get; }

    /// <summary>A hash no password makes, checked against when no account has the address, at the real cost.</summary>
    public PasswordHash DecoyPassword => _decoyPassword.Value;

    /// <summary>One line per interval for the events that come in floods.</summary>
    public ActivityLog Activity { get; }

    public PasswordWorkers Passwords { get; }

    public IGameServerBroker GameServer => Options.GameServer ?? UnavailableGameServer.Instance;

    public DateTime Now => Options.Time.GetUtcNow().UtcDateTime;

    /// <summary>The rules of the data set in force, read again when the set changed.</summary>
    public ContentRules Rules
    {
        get
        {
            DataCatalog catalog = Data.Current;
            lock (_rulesGate)
            {
                if (!ReferenceEquals(_rules.Catalog, catalog))
                {
                    _rules = (catalog, ContentRules.Load(catalog, Options.Log));
                }

                return _rules.Rules;
            }
        }
    }

    // Null for no account: the caller refuses the token then.
    private IResult? ReadCharacterList(long accountId) =>
        Characters.SlotsOfAccount(accountId) is { } slots ? Wire.Ok(new Quarn.Api.Model.CharacterSlot.GetAllCharacterSlotResponse { CharacterSlots = slots }) : null;

    public AccountDefaults NewAccountDefaults() => new(
        Options.StartingHonor, Options.StartingMedallions, Options.MaxCharacterSlots, Options.MaxBankRows, Options.StartingClasses ?? Rules.StartingClasses);

    public Quarn.Api.Model.Token.CreateTokenResponse IssueToken(AccountRow account)
    {
        DateTimeOffset expires = Options.Time.GetUtcNow() + Options.TokenLifetime;
        Quarn.Model.Client.AccessToken token = Tokens.Issue(account.Id, account.Rank, expires);
        return new Quarn.Api.Model.Token.CreateTokenResponse
        {
            Value = token.RawToken,
            Expiration = DateTimeOffset.FromUnixTimeSeconds(token.Ttl).UtcDateTime,
        };
    }

    /// <summary>Whether the token is one this service signed and that has not expired; the account is not looked up.</summary>
    public bool TokenVerifies(string token) =>
        !Switches.TokensExpired && Tokens.Check(token, Options.Time.GetUtcNow().ToUnixTimeSeconds()) is not null;

    /// <summary>The account of the request's token, or the 401 that refuses it.</summary>
    public (AccountRow? Account, IResult? Refusal) Authenticate(HttpContext context)
    {
        (long accountId, IResult? refusal) = VerifyToken(context);
        if (refusal is not null)
        {
            return (null, refusal);
        }

        AccountRow? account = Accounts.Find(accountId);
        return account is null ? (null, InvalidToken()) : (account, null);
    }

    /// <summary>
    /// The account id the request's token was signed for, or the 401 that refuses it; the caller still finds the
    /// account, which may be gone, and answers <see cref="InvalidToken"/> then.
    /// </summary>
    public (long AccountId, IResult? Refusal) VerifyToken(HttpContext context)
    {
        string? text = context.Request.Headers["Token"];
        if (string.IsNullOrWhiteSpace(text))
        {
            return (0, Wire.Error(StatusCodes.Status401Unauthorized, "Please sign in: this call needs an access token."));
        }

        if (Switches.TokensExpired)
        {
            return (0, Wire.Error(StatusCodes.Status401Unauthorized, "The access token has expired; please sign in again."));
        }

        Quarn.Model.Client.AccessToken? token = Tokens.Check(text, Options.Time.GetUtcNow().ToUnixTimeSeconds());
        return token is null ? (0, InvalidToken()) : (token.AccountId, null);
    }

    public static IResult InvalidToken() =>
        Wire.Error(StatusCodes.Status401Unauthorized, "The access token has expired or is not valid; please sign in again.");

    /// <summary>The folder holds password hashes and the signing key: its owner alone may look inside.</summary>
    private static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public void Log(string line) => Options.Log?.LogInformation("{Line}", line);

    /// <summary>The answer when every password worker is busy and the queue is full: try again shortly.</summary>
    public IResult PasswordsBusy()
    {
        Activity.Busy();
        return Wire.Refused(StatusCodes.Status503ServiceUnavailable, TimeSpan.FromSeconds(1),
            "The service is busy checking passwords; please try again in a moment.");
    }

    /// <summary>
    /// Whether the account may buy now: false when its last purchase began less than <see cref="PurchaseInterval"/>
    /// ago, so that a repeated click or a loop cannot pay twice in one breath.
    /// </summary>
    public bool TryBeginPurchase(long accountId)
    {
        DateTime now = Now;
        lock (_purchaseGate)
        {
            if (_lastPurchase.TryGetValue(accountId, out DateTime last) && now - last < PurchaseInterval && now >= last)
            {
                return false;
            }

            _lastPurchase[accountId] = now;
            return true;
        }
    }

    // The server's container lets go of the state it resolved too: the second call does nothing.
    private int _disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        Passwords.Dispose();
        Activity.Dispose();
        Tokens.Dispose();
        Database.Dispose();
    }
}

using Quarn.Api.Model.Account;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Engine;
using Quarn.Model.Enums;
using EngineDevice = Quarn.Engine.Platform.DeviceType;

namespace Quarn.Client.Core.State;

/// <summary>
/// The current context's session (see <see cref="SessionState"/>), with the bundles on offer and the session's
/// requests. Everything runs on the engine's main thread.
/// </summary>
public static partial class Session
{
    private static readonly IReadOnlyList<ulong> s_emptyWardrobe = Array.Empty<ulong>();

    private static SessionState State => ClientContext.Current.Session;

    /// <summary>True until the landing menu has been entered once, and again after going back from the session menu.</summary>
    public static bool FirstMenu => State.FirstMenu;

    /// <summary>The signed-in account; cleared with <see cref="CharacterSlots"/> when the stored token is cleared.</summary>
    public static GetAccountResponse? Account => State.Account;

    /// <summary>The bundles on offer, by id; the table is built in and never replaced.</summary>
    public static IReadOnlyDictionary<int, GetBundleResponse> Bundles { get; } = BuiltInBundles();

    public static List<GetCharacterSlotResponse>? CharacterSlots => State.CharacterSlots;

    /// <summary>Set by the death screen's choices; the character-slot menu reads and clears it.</summary>
    public static bool CreateNewCharacter => State.CreateNewCharacter;

    /// <summary>Address, port and key of the game server from the last successful play request.</summary>
    public static CreateConnectionResponse? ConnectionResponse => State.ConnectionResponse;

    public static GetRegionResponse? CurrentRegion => State.CurrentRegion;

    /// <summary>Why the game server closed the connection; read and cleared by the session menu.</summary>
    public static DisconnectReason? DisconnectReason => State.DisconnectReason;

    public static HelloResponse? Hello => State.Hello;

    public static GetCharacterSlotResponse? SelectedCharacterSlot => State.SelectedCharacterSlot;

    /// <summary>The account's unlocked wardrobe bits, or a shared empty list that is never filled.</summary>
    public static IReadOnlyList<ulong> Wardrobe => Account?.Stats?.Wardrobe ?? s_emptyWardrobe;

    /// <summary>The handheld paths report the mobile platform; everything else is the desktop build.</summary>
    public static PlatformType CurrentPlatform => DeviceType == DeviceKind.Handheld ? PlatformType.Mobile : PlatformType.Pc;

    public static DeviceKind DeviceType =>
        ClientServices.Runtime?.Platform.DeviceType == EngineDevice.Handheld ? DeviceKind.Handheld : DeviceKind.Desktop;

    /// <summary>The screen's safe area as the engine reports it (empty before the engine runs).</summary>
    public static RectF SafeArea => ClientServices.Runtime?.Platform.SafeArea ?? default;

    public static void AddCurrency(CurrencyType currency, int amount) => ChangeCurrency(currency, amount);

    public static void TakeCurrency(CurrencyType currency, int amount) => ChangeCurrency(currency, -(long)amount);

    private static void ChangeCurrency(CurrencyType currency, long amount)
    {
        if (Account is not { } account)
        {
            return;
        }
        switch (currency)
        {
            case CurrencyType.Honor:
                account.Honor += amount;
                break;
            case CurrencyType.Medallions:
                account.Medallions += amount;
                break;
        }
    }

    private static Dictionary<int, GetBundleResponse> BuiltInBundles()
    {
        // The content set's classes and wardrobe hats: the service sells the same table.
        GetBundleResponse[] bundles =
        [
            new() { Id = 1, Cost = 2000, CharacterSlots = 2, BankRows = 2, Classes = [770, 771], Wardrobe = [] },
            new() { Id = 2, Cost = 2100, CharacterSlots = 3, BankRows = 0, Classes = [], Wardrobe = [] },
            new() { Id = 3, Cost = 2100, CharacterSlots = 0, BankRows = 7, Classes = [], Wardrobe = [] },
            new() { Id = 4, Cost = 2100, CharacterSlots = 0, BankRows = 0, Classes = [769, 770, 771], Wardrobe = [] },
            new()
            {
                Id = 5, Cost = 2000, CharacterSlots = 0, BankRows = 0, Classes = [],
                Wardrobe = [45057, 45058, 45059, 45060],
            },
        ];
        return bundles.ToDictionary(static b => b.Id);
    }
}

using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.State;

/// <summary>
/// One client's session: the signed-in account, its character slots, the game connection handed out, the slot
/// being played, the regions with their load figures and why the last game connection closed.
/// <see cref="Session"/> reads the current context's. Everything runs on the engine's main thread.
/// </summary>
public sealed class SessionState
{
    /// <summary>True until the landing menu has been entered once, and again after going back from the session menu.</summary>
    public bool FirstMenu { get; set; } = true;

    /// <summary>Whether the splash has played (it plays once a process, before the first data sync).</summary>
    public bool IntroShown { get; set; }

    /// <summary>The signed-in account; cleared with <see cref="CharacterSlots"/> when the stored token is cleared.</summary>
    public GetAccountResponse? Account { get; set; }

    public List<GetCharacterSlotResponse>? CharacterSlots { get; set; } = [];

    /// <summary>Set by the death screen's choices; the character-slot menu reads and clears it.</summary>
    public bool CreateNewCharacter { get; set; }

    /// <summary>Address, port and key of the game server from the last successful play request.</summary>
    public CreateConnectionResponse? ConnectionResponse { get; set; }

    public GetRegionResponse? CurrentRegion { get; set; }

    /// <summary>Why the game server closed the connection; read and cleared by the session menu.</summary>
    public DisconnectReason? DisconnectReason { get; set; }

    /// <summary>
    /// The game connection was lost while the character lived and nobody had asked to leave: the road into the
    /// world tries again under its cover until it is back. Cleared once a play request has gone through.
    /// </summary>
    public bool Reconnecting { get; set; }

    public HelloResponse? Hello { get; set; }

    public GetCharacterSlotResponse? SelectedCharacterSlot { get; set; }

    /// <summary>The region list last fetched; null after a fetch that brought no list.</summary>
    public List<GetRegionResponse>? Regions { get; internal set; } = [];

    internal DateTime RegionTtl { get; set; } = DateTime.MinValue;

    /// <summary>The load figures last fetched, by region id.</summary>
    public Dictionary<long, GetStatusRegionResponse> RegionStatuses { get; internal set; } = [];

    internal DateTime RegionStatusTtl { get; set; } = DateTime.MinValue;

    /// <summary>The last server-full alert started by a play request, not awaited there; for tests.</summary>
    internal Task? ServerFullTask { get; set; }
}

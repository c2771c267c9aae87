using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Clips;
using Quarn.Client.World.Control;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.World.UiManager;

/// <summary>A chat line's display.</summary>
public interface IChatContainer
{
    bool Shown { get; }

    void AddChat(in ChatEntry chat);
}

/// <summary>The chat input line.</summary>
public interface IChatInput
{
    /// <summary>Set for the frame after a line was sent; the manager resets it.</summary>
    bool DidSubmit { get; set; }

    void Show(string text);
}

/// <summary>Where an ability's energy shows: the slot bar and the touch buttons.</summary>
public interface IAbilityEnergyDisplay
{
    void UpdateCooldown(int index, float progress, int charges, int maxCharges);
}

/// <summary>The connecting screen.</summary>
public interface IConnectingScreen
{
    bool Active { get; }

    void Show();

    void FadeOut();
}

/// <summary>The keys and options the manager reads each frame.</summary>
public interface IUiInput
{
    bool CommandKeyDown { get; }

    bool ChatKeyDown { get; }

    bool SaveClipKeyDown { get; }

    /// <summary>A user-interface element is selected (a text field may be edited).</summary>
    bool AnySelected { get; }

    bool WorldChatOption { get; }

    bool CaptureEnabledOption { get; }
}

/// <summary>One ability's energy as the displays show it.</summary>
public readonly record struct AbilityEnergy(float Progress, int Charges);

/// <summary>
/// The hub of the in-game interface: the world tells it what happens, and every rendered frame it refreshes the
/// displays from the simulation (chat keys, ability energy, the bad-connection marker, the save-clip key).
/// </summary>
public sealed class UIManager : Manager, IWorldUi
{
    private readonly World _world;

    public UIManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public List<IChatContainer> ChatContainers { get; } = [];

    public IChatInput? ChatInput { get; set; }

    public IConnectingScreen? Connecting { get; set; }

    public List<IAbilityEnergyDisplay> EnergyDisplays { get; } = [];

    public IUiInput? Input { get; set; }

    /// <summary>The death screen is shown: capture cannot be restarted by its option meanwhile.</summary>
    public bool DeathScreenShown { get; set; }

    /// <summary>Shown while the simulation has lost its connection.</summary>
    public Action<bool>? BadConnection { get; set; }

    public ClipSharing Clips { get; } = new();

    /// <summary>The running saves, newest last.</summary>
    public Task? LastSave { get; private set; }

    public IBankMenu Bank { get; set; } = NullGameUi.Instance;

    public IMaintenanceBanner Maintenance { get; set; } = NullGameUi.Instance;

    public IPartyDisplay Party { get; set; } = NullGameUi.Instance;

    public IRequestList Requests { get; set; } = NullGameUi.Instance;

    public ITradeMenu Trade { get; set; } = NullGameUi.Instance;

    public IClockDisplay Clock { get; set; } = NullGameUi.Instance;

    public IWardrobeMenu Wardrobe { get; set; } = NullGameUi.Instance;

    public IWorldTooltips WorldTooltips { get; set; } = NullWorldServices.Instance;

    public uint CompassTarget { get; private set; }

    /// <summary>A world chat line is dropped while the world-chat option is off; every shown container gets the rest.</summary>
    public void AddChat(in ChatEntry chat)
    {
        if (chat.Type == ChatType.WorldChat && !(Input?.WorldChatOption ?? true))
        {
            return;
        }
        for (int i = 0; i < ChatContainers.Count; i++)
        {
            if (ChatContainers[i].Shown)
            {
                ChatContainers[i].AddChat(chat);
            }
        }
    }

    public void SetConnecting(bool connecting)
    {
        if (Connecting is not { } screen)
        {
            return;
        }
        if (connecting)
        {
            Clips.SetConnecting(true, screen.Active);
            screen.Show();
        }
        else
        {
            Clips.SetConnecting(false, screen.Active);
            screen.FadeOut();
        }
    }

    public void OnControlEntity(uint controlledId, Entity? entity)
    {
    }

    public void OnDeath(ref DeathData data, Simulation simulation) => DeathScreenShown = true;

    public void SetCompassTarget(uint entityId) => CompassTarget = entityId;

    /// <summary>(open, text): the command key opens the chat with "/", the chat key with nothing.</summary>
    public (bool Open, string Text) GetChatButtonActions() =>
        Input is { CommandKeyDown: true } ? (true, "/") : (Input?.ChatKeyDown ?? false, "");

    /// <summary>
    /// An ability's energy: it grows by one a millisecond since the last tick up to the maximum; a cost of 0 shows
    /// no progress and no charges rather than dividing by zero.
    /// </summary>
    public static AbilityEnergy GetEnergy(int value, int max, uint now, uint tick, int cost)
    {
        long energy = Math.Min((long)now + value - tick, max);
        if (max == 0 || cost <= 0)
        {
            return new AbilityEnergy(0, 0);
        }
        long rest = energy % cost;
        return new AbilityEnergy((float)rest / cost, (int)(energy / cost));
    }

    /// <summary>Every rendered frame, after the per-frame updates.</summary>
    public void FrameRefresh()
    {
        UpdateChatKeys();
        UpdateCooldowns();
        if (BadConnection != null)
        {
            BadConnection(_world.Simulation.IsLaggedOut);
        }
        if (Input is { SaveClipKeyDown: true, CaptureEnabledOption: true })
        {
            LastSave = Clips.SaveClipAsync();
        }
    }

    private void UpdateChatKeys()
    {
        if (ChatInput is not { } input)
        {
            return;
        }
        if (input.DidSubmit)
        {
            input.DidSubmit = false;
            return;
        }
        if (Input is { AnySelected: true })
        {
            return;
        }
        var (open, text) = GetChatButtonActions();
        if (open)
        {
            input.Show(text);
        }
    }

    private void UpdateCooldowns()
    {
        if (EnergyDisplays.Count == 0)
        {
            return;
        }
        var simulation = _world.Simulation;
        var cooldowns = simulation.Controlled.Cooldowns;
        uint now = _world.UpdateTime;
        uint tick = _world.NetworkTime;
        var controlled = _world.GetControlledEntity();
        for (int index = 0; index < Quarn.Model.Simulation.Components.CooldownState.Length; index++)
        {
            var item = controlled is { InWorld: true } entity ? _world.GetDefinition(entity.State.Equips[index].Type) as Quarn.Model.Definitions.ItemDefinition : null;
            int cost = item != null && controlled != null ? simulation.Controlled.CooldownModifiers.GetCooldown(item) : 1;
            int maxCharges = item?.Ability?.Charges ?? 0;
            var energy = GetEnergy(cooldowns.Values[index], cooldowns.GetMax(index), now, tick, cost);
            for (int d = 0; d < EnergyDisplays.Count; d++)
            {
                EnergyDisplays[d].UpdateCooldown(index, energy.Progress, energy.Charges, maxCharges);
            }
        }
    }

    /// <summary>Capture settings from the options and the screen.</summary>
    public void OnCaptureOptionChange(int frameRate, bool lowQuality, int screenWidth, int screenHeight) =>
        Clips.OnCaptureOptionChange(frameRate, lowQuality, screenWidth, screenHeight);

    public void OnCaptureEnabledChange(bool enabled) => Clips.OnCaptureEnabledChange(enabled, DeathScreenShown);

    public void SaveClip() => LastSave = Clips.SaveClipAsync();
}

/*
 * Stands in for the displays, menus and windows that a UIManager talks to, so that tests can see
 * what it sent. State-like calls overwrite a property with the latest value, while calls whose
 * order matters add a line to a UiLog. Fakes built on the same log therefore give one sequence
 * across all of them. Start values such as null, -1, -2 and 99 tell a call that never came from
 * one that sent zero.
 */
using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Hud;

/// <summary>Every display call of the manager, in order, as short lines.</summary>
public sealed class UiLog
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// Formats with the invariant culture, so expected lines do not depend on the machine's
    /// settings.
    /// </summary>
    public static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}

public sealed class FakeSlot(UiLog log, int index) : ISlotDisplay
{
    public uint EntityId { get; private set; }

    /// <summary>
    /// Starts at -1, which no real slot index equals, until SetOwner is called.
    /// </summary>
    public int Index { get; private set; } = -1;

    public ushort ClassType { get; private set; }

    public ushort ThreadType { get; private set; }

    public ItemValue Item { get; private set; }

    public bool PlaySfx { get; private set; }

    public int Reloads { get; private set; }

    /// <summary>
    /// A new owner also switches sounds off; they stay off until SetItem turns them on again.
    /// </summary>
    public void SetOwner(uint entityId, int index)
    {
        EntityId = entityId;
        Index = index;
        PlaySfx = false;
    }

    public void SetClass(ushort classType, ushort threadType) => (ClassType, ThreadType) = (classType, threadType);

    public void SetItem(ItemValue item, bool playSfx) => (Item, PlaySfx) = (item, playSfx);

    public void Reload()
    {
        Reloads++;
        // Logs the index given at construction, not the Index set by SetOwner, so a slot can be
        // told apart even before it has an owner.
        log.Add("slot reload " + UiLog.N(index));
    }
}

public sealed class FakeSlotController(UiLog log) : ISlotController
{
    /// <summary>
    /// Starts at -2 because -1 is what the manager sends for no equipped slot; the two cases must
    /// stay distinct.
    /// </summary>
    public int EquippedArmor { get; private set; } = -2;

    public int EquippedWeapon { get; private set; } = -2;

    /// <summary>
    /// Holds the last update for each index; its count shows how many different indices were
    /// updated.
    /// </summary>
    public Dictionary<int, (float Progress, int Charges, int Max)> Energy { get; } = [];

    public void Clear() => log.Add("slots clear");

    public void SetEquippedArmor(int slot) => EquippedArmor = slot;

    public void SetEquippedWeapon(int slot) => EquippedWeapon = slot;

    public void UpdateCooldown(int index, float progress, int charges, int maxCharges) => Energy[index] = (progress, charges, maxCharges);
}

public sealed class FakeStat : IStatDisplay
{
    /// <summary>
    /// Null until the first call, so a stat that was never refreshed differs from one set to zeros.
    /// </summary>
    public (int Value, int Increase, bool Multiplied)? Last { get; private set; }

    public void SetStat(int value, int increase, bool multiplied) => Last = (value, increase, multiplied);
}

public sealed class FakeProgress : IBlessingDisplay, IExperienceDisplay, IBossDisplay, IPortraitDisplay
{
    public bool? BlessingsShown { get; private set; }

    public BlessingsData? Blessings { get; private set; }

    /// <summary>
    /// Keeps only the first of the blessings passed in, which is enough to show that the right set
    /// arrived.
    /// </summary>
    public (int Level, ulong Experience, ulong Honor, ushort FirstBlessing)? Experience { get; private set; }

    public List<uint> Bosses { get; } = [];

    public (bool Shown, Sprite? Sprite)? Portrait { get; private set; }

    public int Reloads { get; private set; }

    public void SetShown(bool shown) => BlessingsShown = shown;

    /// <summary>
    /// Throws when popOnChange is false, so any test that makes the manager pass false fails at the
    /// call itself.
    /// </summary>
    public void SetBlessings(in BlessingsData data, bool popOnChange) => Blessings = popOnChange ? data : throw new InvalidOperationException("blessings set without pop-on-change");

    public void Reload() => Reloads++;

    public void SetExperience(int level, ulong experience, ulong honor, in BlessingsData blessings) =>
        Experience = (level, experience, honor, blessings[0]);

    /// <summary>
    /// Copies the ids out of the list, so later changes to the passed list do not alter the
    /// recorded result. Each call replaces the previous set.
    /// </summary>
    public void SetBosses(IReadOnlyList<Entity> bosses)
    {
        Bosses.Clear();
        for (int i = 0; i < bosses.Count; i++)
        {
            Bosses.Add(bosses[i].EntityId);
        }
    }

    public void SetPortrait(bool shown, Sprite? sprite) => Portrait = (shown, sprite);
}

public sealed class FakeMenu(UiLog log, string name) : IUiMenu
{
    /// <summary>
    /// Set to true by FakeMenus.Push and to false by Pop; tests may also set it to begin with an
    /// open menu.
    /// </summary>
    public bool IsOpen { get; set; }

    public string Name => name;

    public void Pop()
    {
        IsOpen = false;
        log.Add("pop " + name);
    }
}

public sealed class FakeMenus(UiLog log) : IMenuController, IUiElement, IDeathScreen
{
    /// <summary>
    /// Accepts only FakeMenu, whose name goes into the log; another menu type would fail the cast.
    /// Marking it open is what lets a toggle pop it later.
    /// </summary>
    public void Push(IUiMenu menu)
    {
        log.Add("push " + ((FakeMenu)menu).Name);
        ((FakeMenu)menu).IsOpen = true;
    }

    public void PopChild() => log.Add("pop child");

    public void SetShown(bool shown) => log.Add("inventory " + (shown ? "shown" : "hidden"));

    public void Show(ref DeathData data, Simulation simulation) => log.Add("death screen");
}

public sealed class FakeWindows(UiLog log) : ITradeWindow, IBankWindow, IPartyWindow, ICompassDisplay, IMinimapTexture
{
    /// <summary>
    /// Changed only by tests: Cancel and EndTrade log their call but leave it as it is.
    /// </summary>
    public bool IsOpen { get; set; }

    public uint TradeEntityId => 0;

    /// <summary>
    /// Starts at a value other than zero, so a reset to 0 by the manager is visible.
    /// </summary>
    public uint EntityId { get; set; } = 99;

    public void Cancel() => log.Add("trade cancel");

    /// <summary>
    /// The methods with empty bodies leave no trace, so tests cannot observe these calls through
    /// the log.
    /// </summary>
    public void StartTrade(uint tradeEntityId, ref TradeParticipantsData data)
    {
    }

    public void UpdateTrade(ref TradeStateData data)
    {
    }

    public void EndTrade() => log.Add("trade end");

    public void HandleData(ref BankInfoData data)
    {
    }

    public void HandleData(ref BankRowData data)
    {
    }

    public void Clear() => log.Add("bank clear");

    public void Toggle(WorldObject bank) => log.Add("bank toggle");

    public void HandleData(uint partyEntityId, ref PartyData data)
    {
    }

    public void Hide() => log.Add("party hide");

    public void LoadData() => log.Add("party load");

    public void NewWorld(in MapInfoData info) => log.Add("texture new " + info.FileName.GetString());

    public void SetTile(in CoordTile tile) => log.Add("tile");
}

/// <summary>
/// The name given at construction tells the map and the travel minimap apart in a shared log; the
/// focus is stored and not logged.
/// </summary>
public sealed class FakeMinimap(UiLog log, string name) : ITravelMinimap
{
    public uint EntityId { get; set; }

    public Vector2 Focus { get; private set; }

    public void NewWorld() => log.Add(name + " new");

    public void SetFocus(Vector2 focus) => Focus = focus;
}

public sealed class FakeQuestTooltip : IQuestTooltip
{
    public bool RolledUp { get; set; }

    public bool PopIn { get; init; }

    public Action? OnClick { get; init; }

    public QuestProgressData Progress { get; init; }

    public void RollToContentSize() => RolledUp = false;

    /// <summary>
    /// Counts as rolled up when the target height is at most the manager's RolledQuestHeight; the
    /// instant flag is ignored.
    /// </summary>
    public void RollTo(float height, bool instant) => RolledUp = height <= UIManager.RolledQuestHeight;
}

public sealed class FakeQuestTooltips : IQuestTooltips, IUiOptions
{
    public List<FakeQuestTooltip> Built { get; } = [];

    public List<FakeQuestTooltip> Returned { get; } = [];

    public bool CloseMenusOnDamage { get; set; }

    /// <summary>
    /// Both read and written by the manager: tests set it as the remembered roll and check it after
    /// the roll changes.
    /// </summary>
    public bool QuestRolled { get; set; }

    public bool ToggleQuestKeyDown { get; set; }

    /// <summary>
    /// Keeps each tooltip it builds in order, so a test can count rebuilds and compare an old one
    /// with its successor. It never returns null, and the quest and world are ignored.
    /// </summary>
    public IQuestTooltip? BuildQuestProgress(QuestDefinition quest, in QuestProgressData progress, World world, bool popIn, Action onClick)
    {
        var tooltip = new FakeQuestTooltip { PopIn = popIn, OnClick = onClick, Progress = progress };
        Built.Add(tooltip);
        return tooltip;
    }

    /// <summary>
    /// Records the tooltip but leaves it in Built, so the number built does not fall when one is
    /// returned.
    /// </summary>
    public void Return(IQuestTooltip tooltip) => Returned.Add((FakeQuestTooltip)tooltip);
}

/*
 * Shows the world's characters to the player tabs through wrappers kept one per character, and
 * reads rank and ignore lists from the session's account. Controlled, GetCharacter and
 * GetCharacters share the cache through Wrap, so the same character comes back as the same object
 * while its entry lasts. Only GetCharacters trims the cache.
 */
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.WorldView.Characters;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using WorldModel = Quarn.Client.WorldView.World;

namespace Quarn.Client.Hud;

/// <summary>The world's characters and the signed-in account as the players and ignore tabs read them.</summary>
public sealed class PlayerListHud(WorldModel world) : IPlayerListWorld
{
    private readonly Dictionary<Character, Listed> _listed = [];
    /// <summary>
    /// Scratch list for the trim, kept between calls to avoid allocating a new one.
    /// </summary>
    private readonly List<Character> _gone = [];

    public IListedCharacter? Controlled => world.GetControlledEntity() is Character { InWorld: true } me ? Wrap(me) : null;

    public bool TradeEnabled => world.GetControlledEntity() is Character { TradeEnabled: true };

    /// <summary>
    /// Without a signed-in account the rank falls back to Guest, while the ignore lists below
    /// become null.
    /// </summary>
    public RankType AccountRank => Session.Account?.Rank ?? RankType.Guest;

    public IReadOnlyList<long>? IgnoreIds => Session.Account?.Stats?.IgnoreIds;

    public IReadOnlyList<string>? IgnoreNames => Session.Account?.Stats?.IgnoreNames;

    public Sprite? DefaultPortrait => world.GetDefinition(1).GetPortraitSprite(Vector2.Zero);

    /// <summary>
    /// Appends to the given list without clearing it, so the caller must empty it between reads.
    /// </summary>
    public void GetCharacters(List<IListedCharacter> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var entity in world.Entities.Values)
        {
            if (entity is Character { InWorld: true } character)
            {
                into.Add(Wrap(character));
            }
        }
        // Characters that left the world are forgotten once they are no longer seen.
        if (_listed.Count > 2 * (into.Count + 8))
        {
            _gone.Clear();
            foreach (var character in _listed.Keys)
            {
                if (!character.InWorld)
                {
                    _gone.Add(character);
                }
            }
            // Removal is a second pass, so the dictionary is not changed while its keys are being
            // enumerated.
            foreach (var character in _gone)
            {
                _listed.Remove(character);
            }
        }
    }

    public IListedCharacter? GetCharacter(uint entityId) => world.GetEntity(entityId) is Character { InWorld: true } c ? Wrap(c) : null;

    public void PushChat(string text) => world.Chat.Push(text);

    /// <summary>The chat's report confirmation, which sends the report command once the player agrees.</summary>
    public void Report(string name, long playerId) => _ = Ui.Widgets.Chat.ChatReport.ReportAreYouSureAsync(name, playerId, false, world.Chat.Push);

    private Listed Wrap(Character character)
    {
        if (!_listed.TryGetValue(character, out var listed))
        {
            listed = new Listed(character);
            _listed[character] = listed;
        }
        return listed;
    }

    private sealed class Listed(Character character) : TooltipCharacter(character), IListedCharacter
    {
        public long PlayerId => Entity.PlayerId;

        public string Name => Entity.EntityName ?? "";

        public Vector2 Position => new(Entity.Position.X, Entity.Position.Y);

        public bool Dead => Entity.Dead;

        public bool TradeEnabled => Entity.TradeEnabled;

        public Sprite? Portrait => Entity.Definition.GetPortraitSprite(Vector2.Zero);

        /// <summary>
        /// Turns the pivot's share of the width into a distance: 0.5 on a sprite 16 wide gives 8.
        /// Without a display sprite it is 0.
        /// </summary>
        public float DisplayPivotX => Entity.Definition.GetDisplaySprite() is { } s ? s.Pivot.X * s.Rect.Width : 0;
    }
}

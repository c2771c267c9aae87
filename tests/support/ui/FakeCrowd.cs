/*
 * Supplies a player list with one controlled character and a row of walkers that are all created
 * in the constructor. Step moves those walkers in place and GetCharacters hands out the same
 * instances, so a list filled earlier sees new positions without being refilled. The remaining
 * members give constant answers or do nothing.
 */
using System.Numerics;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Testing.Ui;

/// <summary>Characters within the players tab's reach, drifting a little every frame.</summary>
public sealed class FakeCrowd : IPlayerListWorld
{
    private readonly FakeWalker[] _walkers;
    private readonly FakeWalker _me = new(1, "Me", Vector2.Zero);

    public FakeCrowd(int count)
    {
        _walkers = new FakeWalker[count];
        for (int i = 0; i < count; i++)
        {
            // Ids start at 2 because the controlled character has 1; i = 2 gives id 4, name C2 and
            // x = 1.6.
            _walkers[i] = new FakeWalker((uint)(i + 2), "C" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1 + (i * 0.3f), 0));
        }
    }

    public IListedCharacter? Controlled => _me;

    public bool TradeEnabled => true;

    public RankType AccountRank => RankType.Player;

    public IReadOnlyList<long>? IgnoreIds => null;

    public IReadOnlyList<string>? IgnoreNames => null;

    public Sprite? DefaultPortrait => null;

    public void Step()
    {
        foreach (var walker in _walkers)
        {
            // Y wraps below 1, so a walker circles back after about 100 steps while its X stays
            // put.
            walker.Position = new Vector2(walker.Position.X, (walker.Position.Y + 0.01f) % 1f);
        }
    }

    public void GetCharacters(List<IListedCharacter> into)
    {
        // Appends without clearing, so a caller reusing its list must empty it first.
        into.Add(_me);
        for (int i = 0; i < _walkers.Length; i++)
        {
            into.Add(_walkers[i]);
        }
    }

    public IListedCharacter? GetCharacter(uint entityId) => null;

    public void PushChat(string text)
    {
    }

    public void Report(string name, long playerId)
    {
    }
}

/// <summary>One character of the crowd.</summary>
public sealed class FakeWalker(uint id, string name, Vector2 position) : IListedCharacter
{
    public uint EntityId => id;

    /// <summary>
    /// The product is formed as uint before widening to long; id 4 gives 40.
    /// </summary>
    public long PlayerId => id * 10;

    public string Name => name;

    public RankType Rank => RankType.Player;

    public Vector2 Position { get; set; } = position;

    public bool Dead => false;

    public bool TradeEnabled => true;

    public Sprite? Portrait => null;

    public float DisplayPivotX => 0;
}

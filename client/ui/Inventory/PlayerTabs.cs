using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Inventory;

/// <summary>
/// The players tab: the living characters near the controlled one, nearest first, one row each. The list holds
/// still while the pointer is over it.
/// </summary>
public sealed class PlayersTab : Behavior, IPointerHover
{
    public const float NearbyPlayerRadius = 40;

    public const float NearbyPlayerRadiusSqr = NearbyPlayerRadius * NearbyPlayerRadius;

    private readonly List<IListedCharacter> _characters = [];
    private readonly List<(float Distance, int Order, IListedCharacter Character)> _near = [];
    private bool _hovered;

    public IPlayerListWorld? World { get; set; }

    public PlayerListing[] PlayerListings { get; set; } = [];

    public SceneObject? NoNearby { get; set; }

    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    public void OnPointerExit(PointerEvent e) => _hovered = false;

    protected override void OnDisabled() => _hovered = false;

    protected override void OnLateUpdate()
    {
        if (!_hovered)
        {
            Refresh();
        }
    }

    /// <summary>Fills the rows from the world.</summary>
    public void Refresh()
    {
        int filled = 0;
        if (World?.Controlled is { } me)
        {
            _characters.Clear();
            _near.Clear();
            World.GetCharacters(_characters);
            for (int i = 0; i < _characters.Count; i++)
            {
                var c = _characters[i];
                if (c.Dead || c.EntityId == me.EntityId)
                {
                    continue;
                }
                float d = Vector2.DistanceSquared(c.Position, me.Position);
                if (d < NearbyPlayerRadiusSqr)
                {
                    Insert(d, i, c);
                }
            }
            for (; filled < _near.Count && filled < PlayerListings.Length; filled++)
            {
                var row = PlayerListings[filled];
                if (!row.Object.ActiveSelf)
                {
                    row.Object.SetActive(true);
                }
                row.Setup(_near[filled].Character);
            }
            _characters.Clear();
            _near.Clear();
        }
        if (NoNearby != null && NoNearby.ActiveSelf != (filled == 0))
        {
            NoNearby.SetActive(filled == 0);
        }
        for (int i = filled; i < PlayerListings.Length; i++)
        {
            PlayerListings[i].Setup(null);
            if (PlayerListings[i].Object.ActiveSelf)
            {
                PlayerListings[i].Object.SetActive(false);
            }
        }
    }

    /// <summary>After every equal distance, so ties keep the world's order.</summary>
    private void Insert(float distance, int order, IListedCharacter character)
    {
        int at = _near.Count;
        while (at > 0 && _near[at - 1].Distance > distance)
        {
            at--;
        }
        _near.Insert(at, (distance, order, character));
    }
}

/// <summary>The ignore tab: the account's ignore list, a page of rows at a time.</summary>
public sealed class IgnoreTab : Behavior
{
    public IPlayerListWorld? World { get; set; }

    public PlayerListing[] PlayerListings { get; set; } = [];

    public SceneObject? EmptyLabel { get; set; }

    public SceneObject? PreviousButton { get; set; }

    public SceneObject? NextButton { get; set; }

    /// <summary>Index of the first ignored player shown.</summary>
    public int Offset { get; set; }

    public void Next() => Offset += PlayerListings.Length;

    public void Previous() => Offset -= PlayerListings.Length;

    protected override void OnLateUpdate() => Refresh();

    /// <summary>
    /// Fills a page. The id and name lists come from the web service and may differ in length: the page runs to
    /// the shorter one, so a list can never be read past its end.
    /// </summary>
    public void Refresh()
    {
        var ids = World?.IgnoreIds;
        var names = World?.IgnoreNames;
        int length = ids == null || names == null ? 0 : Math.Min(ids.Count, names.Count);
        int offset = Math.Max(0, Offset);
        int filled = 0;
        for (; filled < PlayerListings.Length && filled + offset < length; filled++)
        {
            var row = PlayerListings[filled];
            if (!row.Object.ActiveSelf)
            {
                row.Object.SetActive(true);
            }
            row.Setup(ids![filled + offset], names![filled + offset]);
        }
        SetShown(EmptyLabel, filled == 0);
        for (int i = filled; i < PlayerListings.Length; i++)
        {
            PlayerListings[i].Setup(null);
            SetShown(PlayerListings[i].Object, false);
        }
        SetShown(PreviousButton, Offset > 0);
        SetShown(NextButton, filled + offset < length);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}

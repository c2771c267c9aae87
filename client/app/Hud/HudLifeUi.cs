/*
 * Stands between the world and another IWorldLifeUi. SetFocus and SetTile update the minimaps or
 * the map texture first and then pass the same call on; the remaining methods only forward their
 * arguments to Inner. Until Inner is set, calls end at the null instance, so only the map side
 * reacts.
 */
using Ixen.Game.Shared;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Model.Structs;
using HudMinimap = Quarn.Client.Ui.Hud.Minimap.Minimap;
using MinimapTexture = Quarn.Client.Ui.Hud.Minimap.MinimapTexture;

namespace Quarn.Client.Hud;

/// <summary>
/// The world's discovery and camera reach the HUD's minimaps here: a discovered tile paints its pixel, the camera's
/// place becomes every minimap's focus. Everything else goes on to <see cref="Inner"/>.
/// </summary>
public sealed class HudLifeUi(MinimapTexture texture, IReadOnlyList<HudMinimap> minimaps) : IWorldLifeUi
{
    /// <summary>
    /// Starting with the null instance lets the forwarding methods call it without a null check, so
    /// a replacement must not be null either.
    /// </summary>
    public IWorldLifeUi Inner { get; set; } = NullWorldLife.Instance;

    public void SetFocus(Vec2 position)
    {
        // The minimaps take a System.Numerics vector, so the components are copied over unscaled;
        // Inner still receives the Vec2 it was given.
        var focus = new System.Numerics.Vector2(position.X, position.Y);
        for (int i = 0; i < minimaps.Count; i++)
        {
            minimaps[i].SetFocus(focus);
        }
        Inner.SetFocus(position);
    }

    public void SetTile(in CoordTile tile)
    {
        texture.SetTile(tile);
        Inner.SetTile(tile);
    }

    public void AddChat(in ChatEntry chat) => Inner.AddChat(chat);

    public void SetPickupItems(IEnumerable<IPickupContainer> containers) => Inner.SetPickupItems(containers);

    public void ShowTutorialMenu() => Inner.ShowTutorialMenu();

    public void ShowTravelMenu(uint entityId) => Inner.ShowTravelMenu(entityId);

    public void ToggleBankMenu(WorldObject bank) => Inner.ToggleBankMenu(bank);

    public void SetupWardrobeMenu(WorldObject wardrobe) => Inner.SetupWardrobeMenu(wardrobe);

    public void CloseMerchantMenu() => Inner.CloseMerchantMenu();

    public void ShowNotification(ushort iconType, int durationMs, ushort sfxId, string message) =>
        Inner.ShowNotification(iconType, durationMs, sfxId, message);

    public void ReloadTextures() => Inner.ReloadTextures();
}

using System.Numerics;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Inventory;

/// <summary>The slot as the gamepad selector moves over it: where it stands on screen, and what it holds.</summary>
public sealed partial class Slot : ISelectorSlot
{
    bool ISelectorSlot.Shown => Object.ActiveInHierarchy;

    Vector2 ISelectorSlot.ScreenPosition => Object.Get<UiRect>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;

    Vector2 ISelectorSlot.ScreenSize => Object.Get<UiRect>() is { } rect ? rect.ScreenRect.Size : Vector2.Zero;

    object? ISelectorSlot.ScrollView => Scroll;

    bool ISelectorSlot.IsVisible => IsVisible();

    bool ISelectorSlot.HasItem => !IsEmpty;

    bool ISelectorSlot.BelongsToControlled => IsControlledSlot;
}

using System.Numerics;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>An item slot inside a tooltip (a reward, a cost, a character's equipment) opens the item's own tooltip.</summary>
public sealed class TooltipSlotTooltipTests : IDisposable
{
    private const ushort Sword = 2048;
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slot_asked_for_its_tooltip_opens_the_item_s_tooltip_under_the_pointer_and_one_not_asked_stays_still(bool asked)
    {
        var texture = _s.T.Runtime.Graphics.CreateTexture(16, 16, Quarn.Engine.Rendering.TextureFormat.Rgba32);
        var picture16 = new Quarn.Engine.Rendering.Sprite(texture, new RectF(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        _s.Builder.Look.ItemPictures = _ => picture16;
        _s.T.Input.MoveMouse(2, 2);
        var outer = _s.BuildNow(b => b.Label(l => l.Text("Rewards")).NewLine().Slot(s => s.Item(new ItemValue(Sword, 1)).Tooltip(asked)));
        // Hung at a fixed point, as the tracked quest and the options panels are, so the pointer can reach into it.
        outer.ScreenAnchor = new Vector2(200, 150);
        outer.SetFloating(_s.Builder);
        _s.T.Frame();
        _s.T.Runtime.Ui.LayoutAll();
        var slot = Assert.Single(_s.Builder.ElementsOf(outer)!.Slots);
        var picture = slot.GetInChildren<TooltipActivator>(includeInactive: true)!;
        var centre = picture.Object.Get<UiRect>()!.ScreenRect.Center;

        _s.T.Input.MoveMouse(centre.X, centre.Y);
        _s.T.Frame();
        _s.T.Frame();
        if (!asked)
        {
            Assert.Null(picture.OpenTooltip);
            Assert.Equal(1, _s.Builder.TooltipsOut);
            return;
        }
        var inner = picture.OpenTooltip;
        Assert.NotNull(inner);
        Assert.NotSame(outer, inner);
        Assert.Contains("Worn Sword", _s.Texts(inner!));
        Assert.Equal(2, _s.Builder.TooltipsOut);

        // Returning the outer tooltip takes the slot's own tooltip with it.
        _s.Builder.Return(outer);
        _s.T.Frame();
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }
}

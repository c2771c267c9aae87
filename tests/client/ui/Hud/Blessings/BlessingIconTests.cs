/*
 * Drives a blessing strand with simulated mouse and keyboard input and checks what its icons send
 * out: tooltips, swap actions and sounds. xUnit makes a new instance per test case, so each case
 * starts with a freshly laid-out four-slot strand and empty recorders. The press, move and release
 * helpers change the input state and then run a frame, so the interface handles each change in a
 * frame of its own. Results are read from the nested fakes, which collect the calls they receive.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Hud.Blessings;

public sealed class BlessingIconTests : IDisposable
{
    private const ushort Birth = 40960;
    private const ushort Might = 40961;
    private const ushort Grace = 40962;
    private static readonly KeyCode s_left = KeyCodes.FromMouse(MouseButton.Left);

    private readonly UiRuntime _t = new();
    private readonly World _world = new();
    private readonly Tooltips _tooltips = new();
    private readonly BlessingStrand _strand;

    public BlessingIconTests()
    {
        Animate.Attach(_t.Runtime);
        // OwnContext is reached statically, so this assignment would outlive the test instance;
        // Dispose sets it back to null before it disposes the runtime.
        OwnContext.Get().Runtime = _t.Runtime;
        _strand = BlessingStrandBuilder.Build(_t.Canvas, new Sprites(_t.Runtime.Graphics), _world, _tooltips, new Vector2(40, 40));
        // Slot 0 holds the base, so icon indices run one behind slot indices: Icons[0] is slot 1
        // (Might, count 1), Icons[1] is slot 2 (Grace, count 3) and Icons[2] is slot 3 (Might,
        // count 2).
        var data = new BlessingsData(4, [Birth, Might, Grace, Might], [1, 1, 3, 2]);
        _strand.SetBlessings(data, popOnChange: false);
        // Pointer positions come from each icon's ScreenRect, so layout and a first frame run
        // before a test reads one.
        _t.Runtime.Ui.LayoutAll();
        _t.Frame();
    }

    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        _t.Dispose();
    }

    private Vector2 IconOnScreen(int icon) => _strand.Icons[icon].Rect.ScreenRect.Center;

    /// <summary>
    /// The button is still down on return, so moves that follow count as a drag until Release is
    /// called.
    /// </summary>
    private void Press(Vector2 at)
    {
        _t.Input.MoveMouse(at.X, at.Y).Hold(s_left);
        _t.Frame();
    }

    private void MoveTo(Vector2 at)
    {
        _t.Input.MoveMouse(at.X, at.Y);
        _t.Frame();
    }

    private void Release()
    {
        _t.Input.Release(s_left);
        _t.Frame();
    }

    [Fact]
    public void A_click_shows_the_blessings_tooltip_at_the_pointer()
    {
        Vector2 grace = IconOnScreen(1);
        Press(grace);
        Release();
        var shown = Assert.Single(_tooltips.Shown);
        // The reported index is the slot, not the icon: the press on Icons[1] yields Index 2.
        Assert.Equal((Grace, 3, 2), (shown.Type, shown.Count, shown.Index));
        Assert.Equal(grace, shown.At);
    }

    [Fact]
    public void A_drag_to_another_slot_swaps_and_its_closing_click_shows_no_tooltip()
    {
        var icon = _strand.Icons[0].Object.Get<BlessingIcon>()!;
        Press(IconOnScreen(0));
        // The pointer moves in two frames, first 4 units within reach of the start and then on to
        // the third icon, with the button held throughout.
        MoveTo(IconOnScreen(0) + new Vector2(4, 0));
        MoveTo(IconOnScreen(2));
        Assert.True(icon.IsDragging);
        Assert.Equal(3, _strand.DragTargetIndex);
        Release();

        var swap = Assert.Single(_world.Sent);
        Assert.Equal((BlessingAction.Swap, (byte)1, (byte)3), (swap.Action, swap.IndexA, swap.IndexB));
        Assert.Equal([BlessingStrand.SwapSound], _world.Sounds);
        // The release after a drag may also arrive as a click: it only clears the drag.
        icon.Click(IconOnScreen(0));
        Assert.Empty(_tooltips.Shown);
        Assert.False(icon.DidDrag);
        // DidDrag is now false, so the same call at the same point does show a tooltip; the
        // silence before it came from the drag.
        icon.Click(IconOnScreen(0));
        Assert.Single(_tooltips.Shown);
    }

    [Fact]
    public void Escape_during_a_drag_sends_nothing()
    {
        Press(IconOnScreen(0));
        MoveTo(IconOnScreen(0) + new Vector2(4, 0));
        MoveTo(IconOnScreen(2));
        // Escape gets a frame of its own while the mouse button is still down, so the later button
        // release finds the drag already cancelled and must not send the swap.
        _t.Input.Hold(KeyCode.Escape);
        _t.Frame();
        _t.Input.Release(KeyCode.Escape);
        Release();
        Assert.Empty(_world.Sent);
        Assert.Equal(-1, _strand.DragTargetIndex);
        Assert.False(_strand.Icons[0].Object.Get<BlessingIcon>()!.IsDragging);
    }

    [Theory]
    [InlineData(DeviceType.Handheld, true)]
    [InlineData(DeviceType.Desktop, false)]
    public void Handhelds_and_strands_that_are_not_live_show_no_tooltip(DeviceType device, bool live)
    {
        ((HeadlessPlatform)_t.Runtime.Platform).DeviceType = device;
        // The second row runs on a desktop, so the device type is not what silences it: with
        // Tooltips null the click has to pass without an exception.
        if (!live)
        {
            _strand.Tooltips = null;
        }
        _strand.Icons[1].Object.Get<BlessingIcon>()!.Click(IconOnScreen(1));
        Assert.Empty(_tooltips.Shown);
    }

    private sealed class Sprites : IBlessingSprites
    {
        private readonly Sprite _icon;

        public Sprites(Graphics graphics)
        {
            Texture texture = graphics.CreateTexture(64, 64, TextureFormat.Rgba32);
            Sprite Make(float w, float h) => new(texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f));
            Theme = new BlessingTheme(Birth, Make(21, 20), Make(11, 10), Make(11, 12), Make(6, 10), Make(6, 12), Make(11, 14));
            _icon = Make(10, 10);
        }

        public BlessingTheme Theme { get; }

        public BlessingTheme GetTheme(ushort type) => Theme;

        public Sprite? GetIconSprite(ushort type, int count, int index) => type == 0 ? null : _icon;
    }

    private sealed class World : IBlessingWorld
    {
        public List<BlessingActionData> Sent { get; } = [];

        public List<string> Sounds { get; } = [];

        public void Push(in BlessingActionData action) => Sent.Add(action);

        public void PlaySound(string name) => Sounds.Add(name);
    }

    private sealed class Tooltips : IBlessingTooltips
    {
        public List<(ushort Type, int Count, int Index, Vector2 At)> Shown { get; } = [];

        public void ShowBlessing(ushort type, int count, int index, Vector2 screenPosition) => Shown.Add((type, count, index, screenPosition));
    }
}

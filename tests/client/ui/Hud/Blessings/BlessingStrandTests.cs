/*
 * Tests the blessing strand without input, by calling its methods directly on a small object tree
 * built by hand. SetBlessings lays out the strand pieces and icons and decides whether to play the
 * pop, while BeginDrag, Drag and EndDrag form a sequence that may end in a swap. The fake world
 * records the actions and sounds which that sequence produces, and the fake sprites supply one
 * theme whose sprite references and widths the layout checks rely on.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Hud.Blessings;

public sealed class BlessingStrandTests : IDisposable
{
    private const ushort Birth = 40960;
    private const ushort Might = 40961;
    private const ushort Grace = 40962;

    private readonly UiRuntime _t = new();
    private readonly FakeSprites _sprites;
    private readonly FakeWorld _world = new();
    private readonly BlessingStrand _strand;

    public BlessingStrandTests()
    {
        Animate.Attach(_t.Runtime);
        _sprites = new FakeSprites(_t.Runtime.Graphics);
        // The strand gets its content rect and its start and end images as properties, so these
        // objects must exist before it is added to the root.
        var root = _t.Canvas.Object.CreateChild("strand");
        root.Add<UiRect>();
        var start = root.CreateChild("start");
        start.Add<UiRect>();
        var end = root.CreateChild("end");
        end.Add<UiRect>();
        _strand = root.Add(new BlessingStrand
        {
            Content = root.Get<UiRect>(),
            Start = start.Add<Image>(),
            End = end.Add<Image>(),
            Sprites = _sprites,
            World = _world,
        });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Splits the pairs into the parallel type and count arrays that BlessingsData takes; the first
    /// pair is slot 0, the base, and the pairs may be fewer than the slots.
    /// </summary>
    private static BlessingsData Record(byte slots, params (ushort Type, byte Count)[] blessings) =>
        new(slots, blessings.Select(static b => b.Type).ToArray(), blessings.Select(static b => b.Count).ToArray());

    [Fact]
    public void Zero_slots_show_seven_with_pieces_along_the_strand()
    {
        // A slot count of 0 falls back to seven: the base plus six strand pieces. The base is not
        // counted in BlessingsInUse, so a record with Birth alone gives 0.
        _strand.SetBlessings(Record(0, (Birth, 1)), popOnChange: false);
        Assert.Equal(6, _strand.StrandsInUse);
        Assert.Equal(0, _strand.BlessingsInUse);
        float w = _strand.Start!.Sprite!.Rect.Width;
        for (int i = 1; i <= 6; i++)
        {
            // Pieces are 11 apart and the first overlaps the start by 7. For a start 21 wide they
            // sit at 14, 25, 36 and so on to 69, and the end follows at 80, where a seventh piece
            // would be.
            Assert.Equal(w + (11 * (i - 1)) - 7, _strand.StrandPieces[i - 1].Rect.AnchoredPosition.X);
        }
        Assert.Equal(w + (11 * 6) - 7, _strand.End!.Rect.AnchoredPosition.X);
        Assert.Same(_sprites.Theme.EndUp, _strand.End.Sprite);
        // The first piece has a sprite of its own; after it the sprites alternate down and up.
        Assert.Same(_sprites.Theme.StrandUpBase, _strand.StrandPieces[0].Sprite);
        Assert.Same(_sprites.Theme.StrandDown, _strand.StrandPieces[1].Sprite);
        Assert.Same(_sprites.Theme.StrandUp, _strand.StrandPieces[2].Sprite);
        Assert.Equal(25f, BlessingStrand.PieceX(21, 2));
    }

    [Fact]
    public void Pops_only_on_a_gain()
    {
        _strand.SetBlessings(Record(4, (Birth, 1), (Might, 1), (Grace, 2)), popOnChange: true);
        // Going from no record to three blessings counts as a gain.
        Assert.Equal(1, _strand.PopCount);
        Assert.Equal(2, _strand.BlessingsInUse);
        _strand.SetBlessings(Record(4, (Birth, 1), (Might, 1), (Grace, 2)), popOnChange: true);
        Assert.Equal(1, _strand.PopCount);

        // Only the order changes here, with the same types and counts, so there is no pop.
        _strand.SetBlessings(Record(4, (Birth, 1), (Grace, 2), (Might, 1)), popOnChange: true);
        Assert.Equal(1, _strand.PopCount);
        _strand.SetBlessings(Record(4, (Birth, 1), (Grace, 1), (Might, 1)), popOnChange: true);
        Assert.Equal(1, _strand.PopCount);
        // The comparison is with the record just before, not with the best one seen: Grace had 2
        // earlier, fell to 1, and its return to 2 pops again.
        _strand.SetBlessings(Record(4, (Birth, 1), (Grace, 2), (Might, 1)), popOnChange: true);
        Assert.Equal(2, _strand.PopCount);
        // The pop is near its peak scale of 1.6 at 0.15, and after three more steps of 0.1, at
        // 0.45 in total, the scale is back to 1.
        _t.Frame(0.15);
        Assert.Equal(1.6f, _strand.Object.LocalScale.X, 2);
        _t.Frames(3, 0.1);
        Assert.Equal(1f, _strand.Object.LocalScale.X, 3);
    }

    [Fact]
    public void A_drop_on_its_own_slot_sends_nothing_and_on_another_a_swap()
    {
        _strand.SetBlessings(Record(4, (Birth, 1), (Might, 1), (Grace, 1), (Might, 2)), popOnChange: false);
        Assert.Equal(3, _strand.BlessingsInUse);
        Assert.True(_strand.BeginDrag(0));
        // One drag at a time: a second BeginDrag is refused while the first is open. EndDrag
        // without any Drag call leaves the target at the icon's own slot, so it returns null.
        Assert.False(_strand.BeginDrag(1));
        Assert.Null(_strand.EndDrag());
        Assert.Empty(_world.Sent);

        Assert.True(_strand.BeginDrag(0));
        // Icons[2] belongs to slot 3, since slot 0 is the base. The target is chosen by nearness,
        // so one unit past the icon's position still gives 3.
        float thirdX = _strand.Icons[2].Rect.AnchoredPosition.X;
        _strand.Drag(thirdX + 1);
        Assert.Equal(3, _strand.DragTargetIndex);
        Assert.Null(_strand.EndDrag(cancelled: true));

        Assert.True(_strand.BeginDrag(0));
        _strand.Drag(thirdX);
        var sent = _strand.EndDrag();
        Assert.Equal(BlessingAction.Swap, sent!.Value.Action);
        Assert.Equal((1, 3), (sent.Value.IndexA, sent.Value.IndexB));
        // A single action and a single sound after three drags show that neither the drop on its
        // own slot nor the cancelled drag sent or played anything.
        Assert.Single(_world.Sent);
        Assert.Equal(["slot-item"], _world.Sounds);
        Assert.Equal(-1, _strand.DragTargetIndex);
    }

    /// <summary>
    /// Equal slots, the base at 0 on either side and a target of -1 all give null; 1 and 5 are
    /// different and both above 0, so they give a swap.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 3, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, -1, false)]
    [InlineData(1, 5, true)]
    public void Swaps_need_two_different_slots_past_the_base(int a, int b, bool swaps) =>
        Assert.Equal(swaps, BlessingStrand.GetSwap(a, b).HasValue);

    private sealed class FakeSprites : IBlessingSprites
    {
        private readonly Sprite _icon;

        public FakeSprites(Graphics graphics)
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

    private sealed class FakeWorld : IBlessingWorld
    {
        public List<BlessingActionData> Sent { get; } = [];

        public List<string> Sounds { get; } = [];

        public void Push(in BlessingActionData action) => Sent.Add(action);

        public void PlaySound(string name) => Sounds.Add(name);
    }
}

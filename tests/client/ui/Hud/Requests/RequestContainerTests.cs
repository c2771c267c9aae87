/*
 * Tests the stack of party and trade requests from the moment one is added until it is answered,
 * closed or expires. Each test adds requests to a container built on the test canvas and steps
 * frames by hand, so tweens and expiry run on simulated time. Accepted requests write their chat
 * line into _chat, which stands in for the real chat. Open lists the requests from top to bottom,
 * and a closed one leaves it only after a further frame.
 */
using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud.Requests;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Hud.Requests;

public sealed class RequestContainerTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly HudStrings _strings = new("menu.partyrequest=# invites you to a party.", "menu.traderequest=Trade with #?");
    private readonly List<string> _chat = [];
    private readonly RequestContainer _container;

    public RequestContainerTests()
    {
        // The tweens are attached to this runtime before the container is built and the first
        // frame runs.
        Animate.Attach(_t.Runtime);
        _container = RequestsBuilder.Build(_t.Canvas, _chat.Add);
        _t.Frame();
    }

    public void Dispose()
    {
        _strings.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Three seconds make 60 frames of 0.05 s, enough for the opening and sliding tweens to end;
    /// small steps let them run through their middle.
    /// </summary>
    private void Settle(double seconds = 3) => _t.Frames((int)(seconds / 0.05), 0.05);

    [Fact]
    public void A_party_request_names_the_player_in_the_text_and_accepting_sends_the_join_line()
    {
        _container.AddPartyRequest("Ana");
        _t.Frame();
        Request request = Assert.Single(_container.Open);
        Assert.Equal("<size=8>Ana</size> invites you to a party.", request.Label!.Text);
        Assert.Equal("join", request.Command);

        // Ok sends a slash, the command and the player's name, and hides the request at once. The
        // list drops it on the next frame, hence the frame before the check for emptiness.
        request.Ok();
        Assert.Equal(["/join Ana"], _chat);
        Assert.False(request.IsShown);
        _t.Frame();
        Assert.Empty(_container.Open);
    }

    /// <summary>
    /// In the label &amp; becomes &amp;amp; and &lt; becomes &amp;lt;, while &gt; may stay, as no
    /// tag can start without its opening bracket. The chat line must carry the raw name, or the
    /// command would address somebody else.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>Eve</color>", "Trade with <size=8>&lt;color=#FF0000>Eve&lt;/color></size>?")]
    [InlineData("Tom & Jerry", "Trade with <size=8>Tom &amp; Jerry</size>?")]
    public void A_name_with_markup_is_shown_as_plain_text_but_answered_as_it_stands(string name, string text)
    {
        _container.AddTradeRequest(name);
        _t.Frame();
        Request request = Assert.Single(_container.Open);
        Assert.Equal(text, request.Label!.Text);
        request.Ok();
        Assert.Equal(["/trade " + name], _chat);
    }

    [Fact]
    public void Three_open_requests_stack_two_apart_and_the_stack_closes_up_when_one_leaves()
    {
        _container.AddPartyRequest("A");
        _t.Frame(0.05);
        _container.AddTradeRequest("B");
        _t.Frame(0.05);
        _container.AddPartyRequest("C");
        Settle();

        float[] ys = [.. _container.Open.Select(r => r.OwnRect.AnchoredPosition.Y)];
        // Each panel is 44 high with a gap of 2, so the tops lie 46 apart and run downwards: 0,
        // -46, -92.
        Assert.Equal([0f, -46f, -92f], ys.Select(y => MathF.Round(y, 2)));
        Assert.Equal(["A", "B", "C"], _container.Open.Select(r => r.PlayerName));
        Assert.All(_container.Open, r => Assert.Equal(44f, r.OwnRect.SizeDelta.Y, 2));

        _container.Open[0].Close();
        Settle();
        Assert.Equal(["B", "C"], _container.Open.Select(r => r.PlayerName));
        Assert.Equal([0f, -46f], _container.Open.Select(r => MathF.Round(r.OwnRect.AnchoredPosition.Y, 2)));
    }

    [Fact]
    public void A_request_left_alone_expires_after_its_time_and_the_next_slides_up()
    {
        _container.AddPartyRequest("Old");
        // Ten seconds pass here and three more in Settle, so the first request is 13 s old when
        // its neighbour's place is checked.
        _t.Frames(100, 0.1);
        _container.AddTradeRequest("New");
        Settle();
        Request newer = _container.Open[1];
        Assert.Equal(-46f, newer.OwnRect.AnchoredPosition.Y, 1);

        // The first opened 10 s before the second plus the settling; step up to just before its 22 s are up.
        _t.Frames(80, 0.1);
        Assert.Equal(2, _container.Open.Count);
        // Eight seconds took the first to 21 s and three more take it to 24 s, past its 22 s. The
        // second is then only 14 s old and must stay.
        _t.Frames(30, 0.1);
        Request left = Assert.Single(_container.Open);
        Assert.Same(newer, left);
        Settle();
        Assert.Equal(0f, newer.OwnRect.AnchoredPosition.Y, 1);

        // After the settling the second is 17 s old; ten more seconds expire it too. The chat
        // stays empty, since expiring sends no answer.
        _t.Frames(100, 0.1);
        Assert.Empty(_container.Open);
        Assert.Empty(_chat);
    }

    [Fact]
    public void A_short_text_still_gets_the_narrowest_panel_and_a_long_one_grows_past_it()
    {
        // These strings replace the ones from the field for the rest of the test. With only the
        // name in the text, its length alone decides the width.
        using var bare = new HudStrings("menu.partyrequest=#", "menu.traderequest=#");
        _container.AddPartyRequest("Al");
        _container.AddTradeRequest(new string('W', 60));
        Settle();
        Request shortOne = _container.Open[0];
        Request longOne = _container.Open[1];
        Assert.Equal(Request.MinWidth, shortOne.OwnRect.SizeDelta.X, 1);
        // Past the minimum, the panel is as wide as the text prefers plus the left and right
        // insets.
        float expected = longOne.Label!.PreferredWidth + RequestsBuilder.InsetLeft + RequestsBuilder.InsetRight;
        Assert.True(expected > Request.MinWidth);
        Assert.Equal(expected, longOne.OwnRect.SizeDelta.X, 1);
    }

    [Fact]
    public void A_panel_opens_from_its_insets_to_its_full_height_and_a_closed_panel_is_reused()
    {
        _container.AddPartyRequest("Ana");
        Request first = _container.Open[0];
        // No frame has run yet, so the panel has only its top and bottom insets for a height and
        // no room for text.
        Assert.Equal(RequestsBuilder.InsetTop + RequestsBuilder.InsetBottom, first.OwnRect.SizeDelta.Y, 1);
        _t.Frame(0.1);
        float mid = first.OwnRect.SizeDelta.Y;
        // After 0.1 s the height must lie strictly between both ends, which shows that it grows
        // over time and does not jump.
        Assert.InRange(mid, RequestsBuilder.InsetTop + RequestsBuilder.InsetBottom + 1, 43.9f);
        Settle();
        Assert.Equal(44f, first.OwnRect.SizeDelta.Y, 1);

        first.Close();
        _t.Frame();
        _container.AddTradeRequest("Bo");
        _t.Frame();
        // The same instance comes back from the pool, so the command has to be set anew and may
        // not remain join.
        Assert.Same(first, Assert.Single(_container.Open));
        Assert.Equal("trade", first.Command);
    }

    /// <summary>
    /// Counts the bytes allocated on this thread while the frames run, which includes whatever the
    /// runtime itself allocates per frame.
    /// </summary>
    private long Allocated(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(frames, 0.05);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Open_panels_sliding_and_closing_up_allocate_no_more_than_an_empty_stack()
    {
        // A panel once made and pooled, so the measured frames only reuse.
        _container.AddPartyRequest("Warm");
        Settle();
        _container.Open[0].Close();
        Settle();
        // The empty stack gives the runtime's own cost, against which the moving stack is
        // compared.
        long empty = Allocated(100);

        _container.AddPartyRequest("A");
        _container.AddTradeRequest("B");
        _container.AddPartyRequest("C");
        Settle();
        // The top one leaves: the others slide up while the frames are counted.
        _container.Open[0].Close();
        // These 100 frames last 5 s on top of the settling, far below the 22 s after which a
        // request expires, so both remaining panels stay open throughout.
        long open = Allocated(100);
        Assert.Equal(2, _container.Open.Count);
        Assert.Equal(0f, _container.Open[0].OwnRect.AnchoredPosition.Y, 1);
        Assert.True(open <= empty, $"{open} bytes over 100 frames with the stack moving, against {empty} with it empty");
    }
}

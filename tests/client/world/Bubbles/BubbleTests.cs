/*
 * Checks chat bubbles, floating world messages and world buttons, partly through static functions
 * fed plain numbers and partly through live objects stepped frame by frame. The constructor
 * registers the message and bubble prefabs that ObjectFactory.Get later hands out, while the
 * EffectRuntime supplies pools, scene and clock. A live test takes a speaker or target from the
 * pools, calls Setup, advances frames and then reads the object's state. The frame counts rest on
 * a step of 0.125 s, so another step length would move the timed assertions.
 */
using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Bubbles;

public sealed class BubbleTests : IDisposable
{
    private readonly EffectRuntime _t = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one, after the
    /// field initializer has made the runtime. Both prefabs must be registered before a test asks
    /// the factory for them.
    /// </summary>
    public BubbleTests()
    {
        ObjectFactory.AddPrefab(ObjectTemplate.Of<WorldMessage>("message"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<ChatBubble>("bubble"));
        // Option 0 stands for a scale of 0.6 off handhelds, and the size and width expected
        // further down are worked out from it.
        Options.GetOption(OptionType.ChatBubbleScale).Set(0);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The cases fit five seconds per 13 characters, held between 5 and 20. Twelve characters would
    /// give about 4.6 s and are raised to 5; sixty would give about 23 s and are cut to 20.
    /// </summary>
    [Theory]
    [InlineData(13, 5f)]
    [InlineData(12, 5f)]
    [InlineData(26, 10f)]
    [InlineData(39, 15f)]
    [InlineData(52, 20f)]
    [InlineData(60, 20f)]
    public void A_bubble_lives_five_seconds_for_short_messages_and_up_to_twenty_for_long_ones(int length, float seconds) =>
        Assert.Equal(seconds, ChatBubble.GetScaledMessageLifetime(new string('a', length)), 4);

    /// <summary>
    /// The option is an index, not an ordered size: 0 is the middle, 1 the larger and 2 the
    /// smaller. A handheld adds 0.25 to the middle one, 0.6 + 0.25 = 0.85.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.6f)]
    [InlineData(1, false, 0.75f)]
    [InlineData(2, false, 0.45f)]
    [InlineData(0, true, 0.85f)]
    public void The_bubble_scale_is_six_tenths_give_or_take_fifteen_hundredths_and_larger_on_handhelds(int option, bool handheld, float scale) =>
        Assert.Equal(scale, ChatBubble.BubbleScale(option, handheld), 5);

    [Fact]
    public void A_bubble_takes_the_first_configuration_its_masks_satisfy_and_else_the_last()
    {
        // This configuration asks for two bits at once, which lets the test tell "has all the
        // bits" from "has any of them".
        BubbleConfig enemy = new(EntityMasks.Enemy | EntityMasks.Boss, null, Rgba.White, Rgba.Black, false);
        BubbleConfig ally = new(EntityMasks.Ally, null, Rgba.White, Rgba.Black, false);
        BubbleConfig fallback = new(EntityMasks.Npc, null, Rgba.Black, Rgba.White, true);
        BubbleConfig[] configs = [enemy, ally, fallback];
        Assert.Same(ally, ChatBubble.PickConfig(configs, EntityMasks.Ally | EntityMasks.Character));
        Assert.Same(enemy, ChatBubble.PickConfig(configs, EntityMasks.Enemy | EntityMasks.Boss));
        // Enemy alone lacks the Boss bit, so the first configuration is passed over. The last one
        // is returned although its own Npc mask is not met either.
        Assert.Same(fallback, ChatBubble.PickConfig(configs, EntityMasks.Enemy));
        // An empty list yields a configuration with no mask instead of throwing, so a caller
        // always has something to draw with.
        Assert.Equal(EntityMasks.None, ChatBubble.PickConfig([], EntityMasks.Enemy).HitMask);
    }

    [Fact]
    public void Bubbles_follow_their_options_escape_player_text_pop_in_and_close_back_to_the_pool()
    {
        // The three options differ so that the NPC bubble is refused while the player bubbles are
        // let through.
        Options.GetOption(OptionType.NpcChatBubbles).Set(false);
        Options.GetOption(OptionType.EnemyChatBubbles).Set(true);
        Options.GetOption(OptionType.PlayerChatBubbles).Set(true);
        var speaker = _t.Fixture.Pools.Take(WorldObjectType.Character)!;

        var npc = (ChatBubble)ObjectFactory.Get<ChatBubble>()!;
        npc.Setup(speaker, "hello", EntityMasks.Npc, 5, ChatType.Npc, InteractType.None);
        // Setup itself turns the refused bubble off, label included; no frame has to pass first.
        Assert.False(npc.IsActive);
        Assert.False(npc.MessageLabel.Enabled);

        var player = ObjectFactory.Get<ChatBubble>()!;
        player.Setup(speaker, "<color=red>hi</color>", EntityMasks.Character, 5, ChatType.WorldChat, InteractType.None);
        Assert.True(player.IsActive);
        // Player text is shown literally: the colour tag must reach the label escaped, not as
        // markup.
        Assert.Equal(Quarn.Engine.Text.RichText.Escape("<color=red>hi</color>"), player.MessageLabel.Text);
        var party = ObjectFactory.Get<ChatBubble>()!;
        party.Setup(speaker, "hey", EntityMasks.Character, 5, ChatType.PartyChat, InteractType.None);
        // Switching the option off acts on bubbles already showing. The world chat bubble goes at
        // once, while the party one stays, since its chat type is not governed by this option.
        Options.GetOption(OptionType.PlayerChatBubbles).Set(false);
        Assert.True(party.IsActive);
        Assert.False(player.IsActive);

        // The pop-in starts from nothing and has reached the full 0.6 within three frames, 0.375
        // s.
        Assert.Equal(0f, party.Object.LocalScale.X);
        _t.Frames(3);
        Assert.Equal(0.6f, party.Object.LocalScale.X, 4);
        Assert.False(party.IsExpired);
        // Forty more frames make 43 in all, 5.375 s, just past the lifetime of 5 s given to Setup.
        _t.Frames(40);
        Assert.True(party.IsExpired);
        party.Close();
        // Closing takes time: the object is still active 0.25 s after Close and inactive by 0.5 s,
        // so code that calls Close cannot count on it being gone at once.
        _t.Frames(2);
        Assert.True(party.Object.ActiveSelf);
        _t.Frames(2);
        Assert.False(party.Object.ActiveSelf);
    }

    [Fact]
    public void A_world_message_rises_draws_newer_over_older_and_important_over_all_and_is_gone_after_1_4_seconds()
    {
        // The order falls by 1000 per second of age from a base of 10000, or 1000000 for important
        // messages. At 0.5 s that is 10000 - 500 = 9500. The gap between the bases keeps an
        // important message on top whatever the ages here.
        Assert.Equal(10000, WorldMessage.SortingOrder(0, false));
        Assert.Equal(9500, WorldMessage.SortingOrder(0.5f, false));
        Assert.Equal(1000000 - 1000, WorldMessage.SortingOrder(1, true));

        var target = _t.Fixture.Pools.Take(WorldObjectType.Enemy)!;
        var faint = ObjectFactory.Get<WorldMessage>()!;
        faint.Setup(target, new WorldMessageDescription("-5", null, 1, 1, new Rgba(255, 0, 0), Vector3.Zero, false));
        // An unimportant message is drawn at four tenths of full alpha, 0.4 × 255 = 102, though
        // its colour was given as opaque.
        Assert.Equal(102, faint.Label.Color.A);
        var loud = ObjectFactory.Get<WorldMessage>()!;
        loud.Setup(target, new WorldMessageDescription("-9", null, 1, 1, new Rgba(255, 0, 0), Vector3.Zero, true));
        Assert.Equal(255, loud.Label.Color.A);

        _t.Frames(8);
        Assert.Equal(0.5f, faint.Object.LocalScale.X, 3);
        Assert.Equal(1f, loud.Object.LocalScale.X, 3);
        Assert.True(loud.Label.SortingOrder > faint.Label.SortingOrder);
        // Over the other entities' names and bars too, which draw on a layer above the bubbles'.
        Assert.Equal(Quarn.Client.WorldView.Presentation.WorldSortingLayers.Player, loud.Label.SortingLayer);
        Assert.Equal(Quarn.Engine.Rendering.SortingLayers.Default, faint.Label.SortingLayer);
        // The offset is set in the update from the time before this frame counted: 0.875 s × 0.8.
        Assert.Equal(-0.7f, loud.Follow.PositionOffset.Z, 4);
        // Eleven frames are 1.375 s, still short of 1.4; the twelfth makes 1.5 s and ends both
        // messages.
        _t.Frames(3);
        Assert.True(loud.IsAlive);
        _t.Frame();
        Assert.False(loud.IsAlive);
        Assert.False(faint.IsAlive);
    }

    /// <summary>
    /// The state remembers where the press began. Leaving the button with the pointer held keeps
    /// Pressed, so coming back and releasing still clicks, while a release elsewhere drops to None.
    /// A release over a button that was not pressed only hovers.
    /// </summary>
    [Theory]
    [InlineData(WorldButtonState.None, true, true, false, WorldButtonState.Pressed)]
    [InlineData(WorldButtonState.Pressed, true, false, true, WorldButtonState.Clicked)]
    [InlineData(WorldButtonState.Pressed, false, false, true, WorldButtonState.None)]
    [InlineData(WorldButtonState.Pressed, false, false, false, WorldButtonState.Pressed)]
    [InlineData(WorldButtonState.None, false, true, false, WorldButtonState.None)]
    [InlineData(WorldButtonState.None, true, false, true, WorldButtonState.Hovered)]
    [InlineData(WorldButtonState.Hovered, false, false, false, WorldButtonState.None)]
    public void A_world_button_clicks_only_on_a_press_and_a_release_both_over_it(WorldButtonState state, bool over, bool down, bool up, WorldButtonState next) =>
        Assert.Equal(next, WorldButton.GetState(state, over, down, up));

    [Fact]
    public void A_press_on_a_world_button_stamps_the_time_drag_movement_waits_out_and_a_hover_does_not()
    {
        var target = _t.Fixture.Pools.Take(WorldObjectType.Enemy)!;
        var button = _t.Runtime.Scene.CreateObject("button").Add<WorldButton>();
        button.Setup(target, "Talk", false);
        // Frames run first so that the clock is above zero and a stamped time can be told from a
        // default of 0.
        _t.Frames(4);
        var presentation = Quarn.Client.Core.ClientContext.Current.Presentation;
        // Negative infinity marks "no press yet"; no clock reading can equal it, so the hover
        // check below cannot pass by chance.
        presentation.WorldButtonClickedTime = float.NegativeInfinity;

        Assert.False(button.UpdateInput(over: true, down: false, up: false));
        Assert.Equal(float.NegativeInfinity, presentation.WorldButtonClickedTime);
        // The press returns false just as the hover does, yet it already stamps the time; the
        // stamp does not wait for the click.
        Assert.False(button.UpdateInput(over: true, down: true, up: false));
        Assert.Equal(WorldButtonState.Pressed, button.State);
        Assert.Equal((float)_t.Runtime.Time.Time, presentation.WorldButtonClickedTime);
        Assert.True(presentation.WorldButtonClickedTime > 0f);
    }

    // A view 20 wide and 10 high around (100, 50); boxes are placed by their bottom-left corner.
    [Theory]
    [InlineData(95f, 48f, 4f, 2f, 0f, 0f)]
    [InlineData(107f, 48f, 6f, 2f, -3.25f, 0f)]
    [InlineData(89f, 48f, 4f, 2f, 1.25f, 0f)]
    [InlineData(95f, 54f, 4f, 2f, 0f, -1.25f)]
    [InlineData(95f, 44f, 4f, 2f, 0f, 1.25f)]
    [InlineData(95f, 48f, 30f, 2f, -4.75f, 0f)]
    [InlineData(95f, 40f, 4f, 12f, 0f, 2.75f)]
    public void A_bubble_moves_the_least_that_brings_it_inside_the_view_less_its_margin(float x, float y, float w, float h, float dx, float dy)
    {
        // With the margin of 0.25 the box must lie within 90.25 to 109.75 across and 45.25 to
        // 54.75 up. A box from 107 to 113 moves by 109.75 - 113 = -3.25. One too large to fit
        // keeps one edge in view: the left for width (95 - 4.75 = 90.25), the top for height (40 +
        // 12 + 2.75 = 54.75).
        var shift = ChatBubble.KeepInView(new Vector2(x, y), new Vector2(w, h), new Vector2(100, 50), new Vector2(10, 5), 0.25f);
        Assert.Equal(dx, shift.X, 3);
        Assert.Equal(dy, shift.Y, 3);
    }

    [Fact]
    public void A_bubble_over_a_speaker_near_the_views_right_edge_is_drawn_inside_the_view()
    {
        var speaker = _t.Fixture.Pools.Take(WorldObjectType.Character)!;
        speaker.SetPosition(new Ixen.Game.Shared.Vec2(109, 50));
        var bubble = (ChatBubble)ObjectFactory.Get<ChatBubble>()!;
        // A fixed view replaces the camera's, with centre and half size, so the right edge is at
        // 100 + 10 = 110.
        bubble.View = _ => (new Vector2(100, 50), new Vector2(10, 5));
        bubble.Setup(speaker, "A way out into the wilds, and a long way it is.", EntityMasks.Character, ChatBubble.DefaultLifetime, null, InteractType.None);
        // Set after Setup so that the width does not depend on how the text was laid out: 10 × 0.6
        // = 6 units.
        bubble.SpriteRenderer.Size = new Vector2(10, 2);
        for (int i = 0; i < 30; i++)
        {
            _t.Frame();
        }

        var at = bubble.Follow.Goal!.Value;
        float width = bubble.SpriteRenderer.Size.X * bubble.Object.LocalScale.X;
        // Left where it was, it would reach 108.5 + 6 = 114.5, past the view's edge at 110.
        Assert.Equal(110 - ChatBubble.ViewMargin, at.X + width, 2);

        // A speaker that has left the view keeps its bubble with it, out of view.
        speaker.SetPosition(new Ixen.Game.Shared.Vec2(130, 50));
        _t.Frames(2);
        // The goal is again half a unit left of the speaker, 130 - 0.5, with no shift towards the
        // view.
        Assert.Equal(129.5f, bubble.Follow.Goal!.Value.X, 3);
    }

    // A 1280 x 720 screen showing 8 units above and below a camera at (10, 20): 45 pixels a unit.
    [Theory]
    [InlineData(640f, 360f, 10f, 20f, 0f, true)]
    [InlineData(685f, 360f, 11f, 20f, 0f, true)]
    [InlineData(640f, 405f, 10f, 21f, 0f, true)]
    [InlineData(640f, 405f, 10f, 22f, 1f, true)]
    [InlineData(640f, 360f, 12f, 20f, 0f, false)]
    [InlineData(640f, 405f, 10f, 20f, 0f, false)]
    public void The_pointer_is_over_a_world_button_within_half_its_scaled_size_of_its_screen_point(float px, float py, float bx, float by, float bz, bool over) =>
        Assert.Equal(over, WorldButton.IsPointerOver(new Vector2(px, py), new Vector2(1280, 720), new Vector2(10, 20), 8,
            new Vector3(bx, by, bz), new Vector2(4, 1), new Vector2(0.6f, 0.6f)));
}

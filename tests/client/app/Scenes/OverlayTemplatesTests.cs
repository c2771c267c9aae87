/*
 * Builds the shipped game scene without a window and checks the overlays that float over entities:
 * health bars, damage numbers, chat bubbles and name labels. Each test gets an overlay from the
 * static object factory, or makes an entity raise one, and then reads its pictures, fonts, sizes
 * and colours. The factory and pools are filled while the scene is built, so that comes first, in
 * the constructor. Overlays tied to an entity are set up and then given a frame before their
 * layout is read.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Bubbles;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The overlays the shipped manifest names, as the game scene's pools hand them out, headless.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class OverlayTemplatesTests : IDisposable
{
    /// <summary>
    /// Owns the runtime, world and log that the other fields point into, so it is the only field
    /// disposed.
    /// </summary>
    private readonly ShippedGameScene _scene;
    private readonly RecordingLog _log;
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one begins with its own scene
    /// that has already run one frame.
    /// </summary>
    public OverlayTemplatesTests()
    {
        _scene = new ShippedGameScene("quarn-overlay-templates-tests");
        _log = _scene.Log;
        _runtime = _scene.Runtime;
        _world = _scene.World;
        Frame();
    }

    public void Dispose() => _scene.Dispose();

    private void Frame() => _scene.Frame();

    /// <summary>
    /// Takes a pooled character and adds it to the world, failing the test if the pool has none to
    /// give.
    /// </summary>
    private Entity Character() => _scene.Character();

    /// <summary>
    /// Accepts null so that a renderer missing from a template fails as an assertion here instead
    /// of as a null reference further on.
    /// </summary>
    private static void Sliced(SpriteRenderer? renderer, string sprite)
    {
        Assert.NotNull(renderer);
        Assert.Equal(sprite, renderer.Sprite?.Name);
        Assert.Equal(SpriteDrawMode.Sliced, renderer.DrawMode);
        // A nine-slice picture keeps its edges when stretched; one without a border would smear them.
        var border = renderer.Sprite!.Border;
        // Only the left and right borders are required; a picture with no top or bottom border
        // still passes.
        Assert.True(border.Left > 0 && border.Right > 0, $"{sprite} has no side border");
        Assert.True(renderer.Size.X > 0 && renderer.Size.Y > 0);
    }

    [Fact]
    public void A_health_bar_has_its_frame_and_fill_pictures_and_shows_the_health_ratio_from_its_left_end()
    {
        var owner = Character();
        var bar = ObjectFactory.Get<HealthBar>();
        Assert.NotNull(bar);
        // The enemy mask is what makes the frame take the default colour compared further down.
        bar.Setup(owner, 0, EntityMasks.Enemy);
        // 40 of 100 health is a ratio of 0.4, the number each check of the fill below comes back
        // to.
        bar.SetHealth(40, 100);
        Frame();

        Sliced(bar.ContainerSpriteRenderer, WorldTemplateKinds.HealthBarFrameSprite);
        Sliced(bar.BarSpriteRenderer, WorldTemplateKinds.HealthBarFillSprite);
        Sliced(bar.ContextBarSpriteRenderer, WorldTemplateKinds.HealthBarFillSprite);
        Assert.True(bar.Object.ActiveSelf);
        Assert.Equal(0.4f, bar.Ratio, 3);
        // The ratio is carried by the fill's horizontal scale alone: with a vertical scale of 1,
        // the horizontal one must be 0.4. The last argument is the number of decimals compared.
        Assert.Equal(0.4f, bar.Bar.LocalScale.X / bar.Bar.LocalScale.Y, 3);

        // The fill is pivoted on its left end, which stays at the frame's inner left while its right end moves in.
        var fill = bar.BarSpriteRenderer!;
        // A pivot of 0 puts the fill's position on its left end, which lets the sums below use
        // that position as the left edge.
        Assert.Equal(0f, fill.Sprite!.Pivot.X);
        float left = bar.Bar.WorldPosition.X;
        float right = left + (fill.Size.X * bar.Bar.LocalScale.X * bar.Object.LocalScale.X);
        // The frame is measured from its centre, so half its scaled width lies on each side of its
        // position.
        float frameLeft = bar.Object.WorldPosition.X - (bar.ContainerSpriteRenderer!.Size.X * bar.Object.LocalScale.X / 2);
        float frameRight = bar.Object.WorldPosition.X + (bar.ContainerSpriteRenderer.Size.X * bar.Object.LocalScale.X / 2);
        Assert.InRange(left, frameLeft, frameRight);
        float full = fill.Size.X * bar.Object.LocalScale.X;
        // The fill's size and the bar's outer scale cancel out in this division, leaving the
        // fill's own horizontal scale, which must be 0.4.
        Assert.Equal(0.4f, (right - left) / full, 3);

        // The frame sits where its follow offset puts it from the entity, and takes the enemy colour.
        Assert.Equal(WorldTemplateKinds.BarOffset, bar.Follow.PositionOffset);
        Assert.Same(owner, bar.Follow.WorldTarget);
        // Both alphas are forced to 255 so that only red, green and blue are compared, whatever
        // transparency the bar has at this moment.
        Assert.Equal(bar.DefaultColor with { A = 255 }, bar.ContainerSpriteRenderer.Color with { A = 255 });
        // The new mask must recolour the frame at once, since no frame is run before the check.
        bar.SetMask(EntityMasks.Controlled);
        Assert.Equal(bar.PlayerColor, bar.ContainerSpriteRenderer.Color);
        Assert.NotEqual(bar.DefaultColor, bar.PlayerColor);
    }

    [Fact]
    public void A_damage_number_is_drawn_in_the_main_font_and_reads_minus_twelve()
    {
        var owner = Character();
        // The message is not taken from the factory here: the entity raises it, so the test has to
        // look for it in the scene afterwards. Damage of 12 is shown with a minus sign, as "-12".
        owner.WorldMessageDamage(12, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        Frame();

        var messages = new List<WorldMessage>();
        // Inactive objects are left out, so the single match below counts only messages that are
        // showing.
        _runtime.Scene.FindAll(messages, includeInactive: false);
        var message = Assert.Single(messages);
        Assert.Equal("-12", message.Label.Text);
        Assert.NotNull(message.Label.Font);
        Assert.Equal(WorldTemplateKinds.MessageTextSize, message.Label.Size);
        // With a font the number has a size to draw at; without one it is nothing.
        Assert.True(message.Label.PreferredWidth > 0);
        Assert.True(message.Label.PreferredHeight > 0);
    }

    [Fact]
    public void A_chat_bubble_has_its_background_and_font_and_sizes_itself_around_its_text()
    {
        var bubble = ObjectFactory.Get<ChatBubble>();
        Assert.NotNull(bubble);
        // Checked before Setup, so the picture and its slicing must come with the template and not
        // from the first message shown.
        Sliced(bubble.SpriteRenderer, WorldTemplateKinds.ChatBubbleSprite);
        Assert.NotNull(bubble.MessageLabel.Font);
        var config = Assert.Single(bubble.Configs);
        // The one configuration must hold the very sprite the renderer already has, not merely one
        // of the same name.
        Assert.Same(bubble.SpriteRenderer.Sprite, config.Sprite);
        Assert.NotEqual(config.TextColor, config.ContainerColor);

        var speaker = Character();
        bubble.Setup(speaker, "Well met!", EntityMasks.Character, ChatBubble.DefaultLifetime, null, InteractType.None);
        Frame();
        Assert.Equal(WorldTemplateKinds.ChatBubbleSprite, bubble.SpriteRenderer.Sprite?.Name);
        // Alpha is set to 0 on both sides so that only the colour counts, however transparent the
        // bubble is after one frame.
        Assert.Equal(config.ContainerColor with { A = 0 }, bubble.SpriteRenderer.Color with { A = 0 });
        Assert.True(bubble.MessageLabel.PreferredWidth > 0);
        // Strictly wider than the text, which leaves room for a margin around it.
        Assert.True(bubble.SpriteRenderer.Size.X > bubble.MessageLabel.PreferredWidth);
    }

    [Fact]
    public void A_chat_bubble_over_something_to_act_on_shows_its_interaction_button_with_the_key_and_without_one_hides_it()
    {
        var bubble = ObjectFactory.Get<ChatBubble>();
        Assert.NotNull(bubble);
        var button = Assert.IsType<WorldButton>(bubble.Button);
        Assert.NotNull(button.Label.Font);

        var speaker = Character();
        // A bubble with no interaction comes first, to show that the button is hidden by Setup
        // before the second half turns it on.
        bubble.Setup(speaker, "Well met!", EntityMasks.Character, ChatBubble.DefaultLifetime, null, InteractType.None);
        Frame();
        Assert.False(button.Object.ActiveSelf);

        // The root element is cloned so that it no longer depends on the JsonDocument it was
        // parsed from.
        var definition = Model.Serialization.Serializers.ObjectDefinitionSerializer.Parse(new Model.Serialization.Json.JsonDataNode(
            System.Text.Json.JsonDocument.Parse("""{"class": "portal", "Type": 5120, "Name": "Wilds Portal", "InteractType": "Travel", "InteractText": "Enter"}""").RootElement.Clone()))!;
        // Loading the definition gives the speaker its "Enter" text, which the button's label is
        // expected to begin with. It has to happen before the second Setup.
        speaker.Load(definition);
        // The same bubble is set up again, as a reused one would be, so a button hidden earlier
        // must come back.
        bubble.Setup(speaker, "A way out into the wilds.", EntityMasks.None, ChatBubble.ForeverLifetime, null, InteractType.Travel);
        Frame();
        Assert.True(button.Object.ActiveSelf);
        // Only the start is compared, because what follows the bracket is the key and need not be
        // fixed here.
        Assert.StartsWith("Enter (", button.Label.Text, StringComparison.Ordinal);
        Assert.True(button.Size.X > 0 && button.Size.Y > 0);
        // The button sits inside the bubble, which has grown to hold it below the text.
        Assert.True(bubble.SpriteRenderer.Size.X >= button.Size.X && bubble.SpriteRenderer.Size.Y > button.Size.Y);
    }

    [Fact]
    public void A_name_label_has_the_main_font_and_the_shipped_rank_and_badge_icons()
    {
        var name = ObjectFactory.Get<Name>();
        Assert.NotNull(name);
        Assert.NotNull(name.Label.Font);
        Assert.NotNull(name.Label.Sprites);
        // Icons are looked up by name in the label's sprite set; one known name stands for the set
        // here.
        Assert.True(name.Label.Sprites.TryGet("moderator", out var moderator));
        Assert.Equal("moderator", moderator.Name);
        // The log has been recording since the scene was built, so a font warning from loading or
        // building fails this too, not only one from the name label.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("font", StringComparison.Ordinal));
    }
}

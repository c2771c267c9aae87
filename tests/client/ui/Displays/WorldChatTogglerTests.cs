/*
 * Checks a chat toggler that opens and closes the chat and slides it sideways by a player option.
 * The constructor sets the option to 50, builds the chat, its mask, buttons and icon, and only
 * then adds the toggler that drives them. No frame is run, so both toggling and option changes
 * must take effect immediately.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Displays;

public sealed class WorldChatTogglerTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly HudStrings _prefs = new();
    private readonly Sprite _closed;
    private readonly Sprite _open;
    private readonly Option _position;
    private readonly UiRect _chat;
    private readonly Image _icon;
    private readonly Image _maskImage;
    private readonly SoftMask _mask;
    private readonly SceneObject _buttons;
    private readonly WorldChatToggler _toggler;

    public WorldChatTogglerTests()
    {
        Texture texture = _t.Runtime.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32);
        _closed = new Sprite(texture, new RectF(0, 0, 2, 2), name: "closed");
        _open = new Sprite(texture, new RectF(2, 2, 2, 2), name: "open");
        _position = Options.GetOption(OptionType.ChatPosition);
        _position.Int = 50;
        // Readonly fields cannot be assigned inside a lambda, even in a constructor, so the
        // callbacks fill locals that are copied to the fields afterwards.
        UiRect chat = null!;
        Image icon = null!, maskImage = null!;
        SoftMask mask = null!;
        SceneObject buttons = null!;
        _t.Canvas.Child("chat", c => c.Size(200, 100).Position(0, 30).Image(null, Rgba.White).SoftMask(4).Do(o =>
        {
            chat = o.Get<UiRect>()!;
            maskImage = o.Get<Image>()!;
            mask = o.Get<SoftMask>()!;
        }).Child("buttons", b => b.Size(20, 20).Do(o => buttons = o)))
            .Child("icon", i => i.Size(10, 10).Image(null).Do(o => icon = o.Get<Image>()!));
        (_chat, _icon, _maskImage, _mask, _buttons) = (chat, icon, maskImage, mask, buttons);
        _toggler = _t.Canvas.Object.CreateChild("toggler").Add(new WorldChatToggler
        {
            DefaultSprite = _closed,
            ActiveSprite = _open,
            MaxSlide = 120,
            SlidingChat = _chat,
            IconImage = _icon,
            SoftMask = _mask,
            MaskImage = _maskImage,
            Buttons = _buttons,
        });
    }

    public void Dispose()
    {
        // The option comes from a static lookup and can outlive this test, so it is put back to 0
        // while the chat it moves still exists.
        _position.Int = 0;
        _prefs.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void Toggling_opens_the_chat_without_its_fade_and_with_its_buttons_and_toggling_again_closes_it()
    {
        (Sprite? Icon, bool Mask, bool MaskImage, bool Buttons) State() => (_icon.Sprite, _mask.Enabled, _maskImage.Enabled, _buttons.ActiveSelf);
        // The closed state is already in place once the toggler has been added: closed icon, mask
        // and mask image on, buttons hidden.
        Assert.Equal((_closed, true, true, false), State());
        _toggler.Toggle();
        Assert.Equal((_open, false, false, true), State());
        _toggler.Toggle();
        Assert.Equal((_closed, true, true, false), State());
    }

    [Fact]
    public void The_chat_slides_by_its_option_as_a_share_of_the_slide_until_the_toggler_is_gone()
    {
        // The option is a percentage of MaxSlide: 50 of 120 gives x 60. The y of 30 set at
        // creation is left alone.
        Assert.Equal(new Vector2(60, 30), _chat.AnchoredPosition);
        _position.Int = 100;
        Assert.Equal(new Vector2(120, 30), _chat.AnchoredPosition);
        _position.Int = 0;
        Assert.Equal(0f, _chat.AnchoredPosition.X);

        _toggler.DestroyNow();
        // With the toggler still listening, 25 would move the chat to x 30; staying at 0 shows
        // that destroying it ended the link.
        _position.Int = 25;
        Assert.Equal(0f, _chat.AnchoredPosition.X);
    }
}

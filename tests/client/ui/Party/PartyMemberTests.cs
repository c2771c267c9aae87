/*
 * Tests one row of the party list: how it finds the member's character in the world, what it shows
 * of it, and which chat commands its options menu sends. The row gets its world, menu and tooltip
 * through small interfaces, implemented at the end of the class by fakes that record what they
 * receive. Setup picks a member by index and looks up the character by entity id. DoOptionsAsync
 * then offers options that depend on whether a character was found and whether kicking is allowed,
 * and turns the answer into a chat line.
 */
using System.Numerics;
using Quarn.Client.Ui.Party;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Tests.Party;

public sealed class PartyMemberTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeWorld _world = new();
    private readonly FakeMenu _menu = new();
    private readonly FakeTooltip _tooltip = new();
    private readonly PartyMember _row;
    private readonly Image _portrait;
    private readonly UiRect _fill;

    public PartyMemberTests()
    {
        var row = _t.Runtime.Scene.CreateObject("row");
        var portraitObj = _t.Runtime.Scene.CreateObject("portrait");
        portraitObj.Add<UiRect>();
        _portrait = portraitObj.Add<Image>();
        var fillObj = _t.Runtime.Scene.CreateObject("fill");
        _fill = fillObj.Add<UiRect>();
        var name = _t.Runtime.Scene.CreateObject("name").Add<Label>();
        // The component is filled in before it is added to its object, so it has its parts and
        // services from the moment it joins the scene.
        _row = row.Add(new PartyMember
        {
            Portrait = _portrait,
            Name = name,
            HealthFill = _fill,
            World = _world,
            Options = _menu,
            CharacterTooltipSource = _tooltip,
        });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A member's position in the arguments becomes its index in the party, which is the number
    /// Setup takes and the kick command sends.
    /// </summary>
    private static PartyData Party(params (uint Id, string Name)[] members)
    {
        var party = new PartyData { Count = (byte)members.Length };
        for (int i = 0; i < members.Length; i++)
        {
            party.Ids[i] = members[i].Id;
            party.Names.SetName(i, new NameData(members[i].Name));
        }
        return party;
    }

    /// <summary>
    /// The sprite covers 12 by 10 of a 16 by 16 texture, so a portrait sized from the texture
    /// instead of the sprite would fail the size check.
    /// </summary>
    private Sprite MakeSprite()
    {
        Texture texture = _t.Runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32);
        return new Sprite(texture, new RectF(0, 0, 12, 10), new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public async Task A_member_out_of_view_shows_its_name_and_only_a_kick_when_allowed()
    {
        // The fake world is empty, so no character is found for id 7 and the name can only come
        // from the party data.
        _row.Setup(Party((5, "ann"), (6, "bo"), (7, "cy")), 2, canKick: true);
        Assert.Equal("cy", _row.Name!.Text);
        Assert.Null(_row.Character);

        _menu.Answer = 0;
        await _row.DoOptionsAsync();
        Assert.Equal(["Kick"], _menu.LastOptions);
        Assert.Equal("cy", _menu.LastTitle);
        // The kick names the member by party index, here 2, not by name or entity id.
        Assert.Equal(["/kick-index 2"], _world.Chats);

        // Without the right to kick and no character, the menu does not open.
        _menu.LastOptions = null;
        _row.Setup(Party((5, "ann")), 0, canKick: false);
        await _row.DoOptionsAsync();
        Assert.Null(_menu.LastOptions);
    }

    [Fact]
    public async Task A_members_name_is_escaped_in_the_menus_title_and_sent_as_it_stands()
    {
        _world.Characters[6] = new FakeCharacter(6) { Portrait = MakeSprite(), Health = 50, Max = 200 };
        _row.Setup(Party((5, "ann"), (6, "<b>bo")), 1, canKick: false);
        _menu.Answer = 0;
        await _row.DoOptionsAsync();
        // The title is drawn as rich text, so the name's tag must be escaped there, while the
        // trade command needs the name unchanged. The inequality below makes sure that escaping
        // really alters this name.
        Assert.Equal(Quarn.Engine.Text.RichText.Escape("<b>bo"), _menu.LastTitle);
        Assert.NotEqual("<b>bo", _menu.LastTitle);
        Assert.Equal(["/Trade <b>bo"], _world.Chats);
    }

    [Fact]
    public async Task A_member_in_view_offers_trade_and_teleport_by_name_and_a_declined_menu_sends_nothing()
    {
        _world.Characters[6] = new FakeCharacter(6) { Portrait = MakeSprite(), Health = 50, Max = 200 };
        _row.Setup(Party((5, "ann"), (6, "bo")), 1, canKick: false);
        Assert.NotNull(_row.Character);
        Assert.Same(_row.Character, _tooltip.Character);
        Assert.True(_portrait.Object.ActiveSelf);
        Assert.Equal(new Vector2(12, 10), _portrait.Object.Get<UiRect>()!.SizeDelta);
        // The bar is filled by its right anchor: 50 of 200 health puts it at 0.25.
        Assert.Equal(new Vector2(0.25f, 1f), _fill.AnchorMax);

        _menu.Answer = 0;
        await _row.DoOptionsAsync();
        Assert.Equal(["Trade", "Teleport"], _menu.LastOptions);
        Assert.Equal(["/Trade bo"], _world.Chats);

        // A negative answer means nothing was chosen. The chat list then still holds just the
        // trade line sent before.
        _menu.Answer = -1;
        await _row.DoOptionsAsync();
        Assert.Single(_world.Chats);
    }

    /// <summary>
    /// Health above the maximum fills the bar and negative health empties it. A maximum of zero
    /// must give 0: dividing 10 by it yields infinity, which clamping alone would turn into a full
    /// bar.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 0.25f)]
    [InlineData(300, 200, 1f)]
    [InlineData(-5, 200, 0f)]
    [InlineData(10, 0, 0f)]
    public void The_health_fill_is_health_over_its_maximum_clamped(float health, float max, float expected)
    {
        Assert.Equal(expected, PartyMember.GetHealthFill(health, max));
    }

    [Fact]
    public void A_zero_id_never_binds_and_a_reused_entity_unbinds()
    {
        // A character with id 0 does exist in this world, so the null below shows that the id is
        // refused, not that the lookup found nothing.
        _world.Characters[0] = new FakeCharacter(0);
        _row.Setup(Party((0, "ghost")), 0, canKick: false);
        Assert.Null(_row.Character);

        var character = new FakeCharacter(9) { Health = 10, Max = 10 };
        _world.Characters[9] = character;
        _row.Setup(Party((9, "dee")), 0, canKick: false);
        Assert.Same(character, _row.Character);

        // The entity is reused for another object: the row lets go at its next late update.
        _world.Characters.Remove(9);
        // The row still holds this same object, which now reports id 10 although the row was set
        // up for 9. Setup is not called again, so the row has to notice the change by itself
        // during the frame.
        character.Id = 10;
        _t.Frame();
        Assert.Null(_row.Character);
        Assert.Null(_tooltip.Character);
        Assert.False(_fill.Object.ActiveSelf);
        Assert.False(_portrait.Object.ActiveSelf);
    }

    [Fact]
    public void A_missing_portrait_hides_the_image_but_shows_the_health_bar()
    {
        // No sprite is set here. Portrait and health bar are shown independently, so the bar must
        // still appear, at 1 of 4.
        _world.Characters[4] = new FakeCharacter(4) { Health = 1, Max = 4 };
        _row.Setup(Party((4, "eve")), 0, canKick: false);
        Assert.False(_portrait.Object.ActiveSelf);
        Assert.True(_fill.Object.ActiveSelf);
        Assert.Equal(new Vector2(0.25f, 1f), _fill.AnchorMax);
    }

    private sealed class FakeCharacter(uint id) : IPartyCharacter
    {
        /// <summary>
        /// Settable, unlike the other values, so a test can give the entity another id while a row
        /// is bound to it.
        /// </summary>
        public uint Id { get; set; } = id;

        public Sprite? Portrait { get; init; }

        public float Health { get; init; }

        public float Max { get; init; }

        public uint EntityId => Id;

        public Sprite? PortraitSprite => Portrait;

        public float ServerHealth => Health;

        public float MaxHealth => Max;
    }

    private sealed class FakeWorld : IPartyWorld
    {
        public Dictionary<uint, FakeCharacter> Characters { get; } = [];

        public List<string> Chats { get; } = [];

        /// <summary>
        /// An unknown id gives null, which is how the tests represent a member out of view.
        /// </summary>
        public IPartyCharacter? GetCharacter(uint entityId) => Characters.GetValueOrDefault(entityId);

        public void PushChat(string text) => Chats.Add(text);
    }

    private sealed class FakeMenu : IContextActions
    {
        /// <summary>
        /// The index of the option to choose, or -1 to decline.
        /// </summary>
        public int Answer { get; set; }

        public IReadOnlyList<string>? LastOptions { get; set; }

        public string? LastTitle { get; private set; }

        /// <summary>
        /// Records what was offered and returns a completed task, so DoOptionsAsync does not wait
        /// for a player.
        /// </summary>
        public Task<int> GetOptionAsync(float x, float y, string title, IReadOnlyList<string> options)
        {
            LastOptions = options;
            LastTitle = title;
            return Task.FromResult(Answer);
        }
    }

    private sealed class FakeTooltip : ICharacterTooltipSource
    {
        public IPartyCharacter? Character { get; set; }
    }
}

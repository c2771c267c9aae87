/*
 * Checks the extension methods that turn a definition into what the client shows: sprites,
 * animations, rigs, portraits, ground tiles, names, colours and map types. Definition parses short
 * JSON snippets, and Add registers artwork in the texture library that the constructor publishes,
 * so the code under test finds both through the static Library. The context must exist before the
 * runtime and before Publish. Library.Definitions starts empty, so a test that looks a type up by
 * number has to add it first. Dispose resets the shared state.
 */
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Core.Definitions;

public sealed class DefinitionExtensionsTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();
    private readonly Texture _texture;
    private readonly TextureLibrary _textures = new();

    /// <summary>
    /// Field initializers have already run, so the context and _textures exist here. The test
    /// framework builds a new instance for each test, and the new ObjectDefinitionLibrary lets
    /// tests reuse type numbers and names.
    /// </summary>
    public DefinitionExtensionsTests()
    {
        _texture = _t.Runtime.Graphics.CreateTexture(256, 256, TextureFormat.Rgba32, name: "objects");
        Library.Publish(new ObjectDefinitionLibrary(), _textures);
    }

    /// <summary>
    /// The libraries let go of the sprites before the runtime that made their texture is disposed.
    /// Color is cleared on its own because one test sets it directly on the context.
    /// </summary>
    public void Dispose()
    {
        Library.Reset();
        ClientContext.Current.Libraries.Color = null;
        _t.Dispose();
    }

    /// <summary>
    /// Takes one or more comma-separated objects and supplies the enclosing list itself.
    /// </summary>
    private static List<ObjectDefinition> Definitions(string json) =>
        ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes("{\"objects\":[" + json + "]}"))).ToList();

    /// <summary>
    /// Single makes a snippet that yields no definition, or several, fail right here.
    /// </summary>
    private static ObjectDefinition Definition(string json) => Definitions(json).Single();

    // A switch whose one still loop has one frame at (x, 0); its sprite is what a slot shows.
    private AnimationSwitch Add(string name, int x, AnimationPhase phase = AnimationPhase.Still, AnimationData? data = null, int w = 16, int h = 16)
    {
        // Different x values keep the frames apart on the one shared texture. The pixels are left
        // at their default, as the tests compare rectangles and identity, not colours.
        var s = new AnimationSwitch(name, [new AnimationLoop("l", true, false, -1, phase, [new AnimationFrame(x, 0, w, h, 0, 0, 100, data)])]);
        _textures.Add(_texture, new Rgba[256 * 256], s);
        return s;
    }

    /// <summary>
    /// Switches from Add have exactly one loop with one frame, so the first of each is the one to
    /// compare.
    /// </summary>
    private Sprite? SpriteOf(AnimationSwitch s) => _textures.GetSprite(s.Loops![0].Frames![0]);

    /// <summary>
    /// The index is the number of CountSwitch thresholds the count has reached: 9 reaches none, 10
    /// and 99 reach the first, 100 reaches both. A negative count reaches none and gives texture 0.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(-5, 0)]
    public void A_stack_shows_the_texture_of_its_size_threshold(long count, int texture)
    {
        var switches = new[] { Add("coin-0", 0), Add("coin-1", 16), Add("coin-2", 32) };
        Library.Definitions.Add(Definition("""{"class":"item","Type":42,"Name":"Coin","Textures":["coin-0","coin-1","coin-2"],"CountSwitch":[10,100]}"""));
        Assert.Same(SpriteOf(switches[texture]), new ItemValue(42, count).GetDisplaySprite());
    }

    /// <summary>
    /// A count of 100 reaches both thresholds and so asks for index 2, but the last texture is
    /// index 1, hence gem-1. Registering gem-1 before gem-0 shows that the order comes from the
    /// definition's Textures list.
    /// </summary>
    [Fact]
    public void With_two_textures_a_stack_of100_shows_the_second()
    {
        var second = Add("gem-1", 16);
        Add("gem-0", 0);
        Library.Definitions.Add(Definition("""{"class":"item","Type":43,"Name":"Gem","Textures":["gem-0","gem-1"],"CountSwitch":[10,100]}"""));
        Assert.Same(SpriteOf(second), new ItemValue(43, 100).GetDisplaySprite());
    }

    [Fact]
    public void An_unknown_stack_shows_the_missing_texture()
    {
        // Type 999 has no definition, so the lookup falls back to the switch registered under this
        // name.
        var missing = Add("global-no-texture", 64);
        Assert.Same(SpriteOf(missing), new ItemValue(999, 1).GetDisplaySprite());
    }

    [Fact]
    public void An_index_past_the_textures_uses_the_last_and_display_loops_prefer_slot_then_still_then_attack()
    {
        var a = Add("a", 0);
        var b = Add("b", 16, AnimationPhase.Attack);
        var def = Definition("""{"class":"object","Type":5,"Name":"Thing","Textures":["a","b"]}""");
        // Index 5 is held to 1, the last of the two textures.
        Assert.Same(b, def.GetAnimation(5));
        Assert.Same(a, def.GetAnimation(0));
        // The only loop of b is an attack loop, so it has to be accepted when nothing preferred
        // exists.
        Assert.Same(b.Loops![0], b.GetDisplayLoop());
        // The cast gives null a type so that the extension method can be called on it; it answers
        // null rather than throwing.
        Assert.Null(((AnimationSwitch?)null).GetDisplayLoop());
        Assert.Null(Definition("""{"class":"object","Type":6,"Name":"Bare"}""").GetAnimation(0));
    }

    [Fact]
    public void Rigs_follow_the_weapon_or_slot_and_fall_back_to_the_underscore_rig()
    {
        // The rig name is rig- followed by the weapon type, or by the slot type for the item. No
        // rig is registered for Bow, and the rock has neither property, so both get rig-_.
        var fallback = Add("rig-_", 0);
        var sword = Add("rig-Sword", 16);
        var swordsman = Definition("""{"class":"character","Type":7,"Name":"Knight","WeaponType":"Sword"}""");
        var archer = Definition("""{"class":"character","Type":8,"Name":"Archer","WeaponType":"Bow"}""");
        var blade = Definition("""{"class":"item","Type":9,"Name":"Blade","SlotType":"Sword"}""");
        var rock = Definition("""{"class":"object","Type":10,"Name":"Rock"}""");
        Assert.Same(sword, swordsman.GetRig());
        Assert.Same(fallback, archer.GetRig());
        Assert.Same(sword, blade.GetRig());
        Assert.Same(fallback, rock.GetRig());
        Assert.Equal("rig-_", DefinitionExtensions.RigFallback);
    }

    /// <summary>
    /// The number is written in upper-case hexadecimal without padding: 42 is 2 times 16 plus 10,
    /// so 0x2A, while 1 stays 0x1.
    /// </summary>
    [Theory]
    [InlineData(42, "Chest", "0x2A Chest")]
    [InlineData(255, "Box", "0xFF Box")]
    [InlineData(1, "One", "0x1 One")]
    public void Type_names_are_hexadecimal_then_the_name(int type, string name, string expected)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay literal.
        var def = Definition($$"""{"class":"object","Type":{{type}},"Name":"{{name}}"}""");
        Assert.Equal(expected, def.GetTypeNameString());
    }

    /// <summary>
    /// Both axes must be whole multiples. For 2 and 3, the cell (4, -3) passes, (3, 3) fails on x
    /// and (4, 4) fails on y. Zero is a multiple of everything, and the sign does not matter.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 7, -3, true)]
    [InlineData(2, 3, 4, -3, true)]
    [InlineData(2, 3, 3, 3, false)]
    [InlineData(2, 3, 4, 4, false)]
    [InlineData(2, 3, -4, 0, true)]
    public void Conditions_hold_on_multiples(int cx, int cy, int x, int y, bool holds)
    {
        var condition = new Condition { X = cx, Y = cy };
        Assert.Equal(holds, condition.MeetsCondition(x, y));
        // An Effect must give the same answer as the condition it holds.
        Assert.Equal(holds, new Effect { Condition = condition }.MeetsCondition(x, y));
    }

    [Fact]
    public void A_silhouette_hides_name_and_description()
    {
        var def = Definition("""{"class":"object","Type":11,"Name":"Secret","Description":"Hidden"}""");
        // True asks for the silhouette, which replaces both texts although the definition has
        // them.
        Assert.Equal(("????", "????"), def.GetNameAndDescription(true));
    }

    [Fact]
    public void Map_types_take_the_first_matching_kind()
    {
        var defs = Definitions("""
            {"class":"shop","Type":20,"Name":"Shop"},
            {"class":"character","Type":21,"Name":"Hero"},
            {"class":"enemy","Type":22,"Name":"Foe"},
            {"class":"environment3d","Type":23,"Name":"Pillar"},
            {"class":"hat","Type":24,"Name":"Cap"},
            {"class":"npc","Type":25,"Name":"Guide"},
            {"class":"container","Type":26,"Name":"Chest"},
            {"class":"portal","Type":27,"Name":"Gate"},
            {"class":"environment","Type":28,"Name":"Tree"},
            {"class":"ground","Type":29,"Name":"Grass","Indexes":[1]}
            """);
        // Compared position by position with the JSON list. A hat counts as Item, and ground ends
        // up as Environment.
        Assert.Equal(
            [WorldObjectType.Shop, WorldObjectType.Character, WorldObjectType.Enemy, WorldObjectType.Environment3d, WorldObjectType.Item,
             WorldObjectType.Npc, WorldObjectType.Container, WorldObjectType.Portal, WorldObjectType.Environment, WorldObjectType.Environment],
            defs.Select(d => d.GetMapType()));
        // This overload takes a type number; none of the definitions above were added to the
        // library, and 999 gives Environment too.
        Assert.Equal(WorldObjectType.Environment, DefinitionExtensions.GetMapType(999));
    }

    [Fact]
    public void Ground_tiles_pick_an_index_per_cell_and_carry_their_turn()
    {
        _textures.AddGroundTexture(_t.Runtime.Graphics.CreateTexture(128, 128, TextureFormat.Rgba32, name: "ground"), new Rgba[128 * 128]);
        var grass = (GroundDefinition)Definition("""{"class":"ground","Type":30,"Name":"Grass","File":"ground","Indexes":[3,5],"Rotation":2,"MirrorX":true}""");
        var picked = new HashSet<int>();
        for (int x = 0; x < 20; x++)
        {
            int index = grass.GetTileIndex(x, 1);
            Assert.Contains(index, new[] { 3, 5 });
            picked.Add(index);
            var tile = grass.GetTileSprite(x, 1);
            Assert.Same(grass, tile.Definition);
            Assert.Same(_textures.GetGroundSprite("ground", index), tile.Sprite);
            // The turn comes from the definition and is the same for each cell; MirrorY was not
            // given, so it stays false.
            Assert.Equal((2, true, false), (tile.Rotation, tile.MirrorX, tile.MirrorY));
        }
        // Both indexes must turn up within the 20 cells, so a choice that ignored the cell would
        // fail here.
        Assert.Equal(2, picked.Count);
        // Display has no cell to choose by, so the first index, 3, represents the ground.
        Assert.Same(_textures.GetGroundSprite("ground", 3), grass.GetDisplaySprite());
        Assert.Same(_textures.GetGround("ground", 3).MetaData, grass.GetDisplayMetaData());
    }

    [Fact]
    public void A_portrait_is_cut_at_the_portrait_point_and_clamped_inside_the_sprite()
    {
        // The portrait point (4, 6) is the corner of the 8-pixel crop. The large crop is 14 pixels
        // wide and high: from (1, 3) it would reach 17 in height, past the sprite's 16, so y drops
        // to 2 while x stays at 1.
        var data = new AnimationData([new AnimationComponentData(4, 6, 1, false, 0, AnimationComponentType.Portrait)]);
        var big = Add("face", 0, data: data);
        // Has no portrait point and is smaller than the 8-pixel crop in both directions.
        var small = Add("tiny", 32, w: 5, h: 4);
        var hero = Definition("""{"class":"object","Type":31,"Name":"Face","Textures":["face"]}""");
        var imp = Definition("""{"class":"object","Type":32,"Name":"Imp","Textures":["tiny"]}""");

        var portrait = hero.GetPortraitSprite(new Vector2(0.5f, 0.5f))!;
        Assert.Equal(new RectF(4, 6, 8, 8), portrait.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), portrait.Pivot);
        // The large crop starts 3 pixels lower and further left, and is held inside the 16-pixel sprite.
        Assert.Equal(new RectF(1, 2, 14, 14), hero.GetLargePortraitSprite()!.Rect);
        Assert.Same(_texture, portrait.Texture);
        // A sprite smaller than the crop gives its own size from its bottom-left corner.
        Assert.Equal(new RectF(32, 0, 5, 4), imp.GetPortraitSprite(Vector2.Zero)!.Rect);
        Assert.NotNull(SpriteOf(big));
        Assert.NotNull(SpriteOf(small));
    }

    [Fact]
    public void Level_colours_come_from_the_blessings_colour_type_yellow_without()
    {
        var yellow = new Vector4(1, 1, 0, 1);
        var red = new Vector4(1, 0, 0, 1);
        // Two distinct colours, so red can only come from the blessing and yellow only from the
        // default used for null.
        ClientContext.Current.Libraries.Color = new ColorLibrary { ServerColors = [new(ColorType.Yellow, yellow), new(ColorType.Red, red)] };
        Library.Color!.Load();
        var blessing = (BlessingDefinition)Definition("""{"class":"blessing","Type":33,"Name":"Ember","Color":"Red"}""");
        Assert.Equal(red, DefinitionExtensions.GetLevelColor(blessing));
        Assert.Equal(yellow, DefinitionExtensions.GetLevelColor(null));
    }

    [Fact]
    public void Lookups_by_number_and_name_use_the_loaded_definitions()
    {
        var def = Definition("""{"class":"object","Type":34,"Name":"Lamp"}""");
        Library.Definitions.Add(def);
        Assert.Same(def, LibraryExtensions.GetDefinition(34));
        Assert.Same(def, LibraryExtensions.GetDefinition("Lamp"));
        Assert.Null(LibraryExtensions.GetDefinition(35));
        var missing = Add("global-no-texture", 0);
        // An unknown name gives the global-no-texture switch here, while plain GetAnimation
        // returns null, which its callers must expect.
        Assert.Same(missing, TextureExtensions.GetAnimationOrMissing("nothing"));
        Assert.Null(TextureExtensions.GetAnimation("nothing"));
    }
}

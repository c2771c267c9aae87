/*
 * Checks how a character picture chooses, orders, hides and tints its parts, using real content
 * instead of made-up definitions. The constructor copies the content data to a temporary folder,
 * lists it in the manifest and pumps frames until the library has loaded; Dispose removes the
 * folder again. Tests then build an image with Make, hand it a character, a creature or nothing,
 * and read which parts are active, their sibling order and their colours. The definitions come
 * from the shared static library, so the load must be finished before a test looks one up.
 */
using System.Diagnostics;
using Quarn.Api.Model.Character;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Menus.Characters;

/// <summary>Characters drawn from the content set's own definitions, rigs and pictures.</summary>
public sealed class CharacterImageTests : IDisposable
{
    private const ushort Warrior = 768;
    /// <summary>
    /// The two hats differ in what they do to the head: this one hides the body image, the straw
    /// hat leaves it showing.
    /// </summary>
    private const ushort IronHelm = 45058;
    private const ushort StrawHat = 45056;

    private readonly UiRuntime _t = new();
    /// <summary>
    /// xUnit creates the class anew for each test case, so a fresh name keeps one case's copy apart
    /// from another's.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-ui-tests", Guid.NewGuid().ToString("N"));

    public CharacterImageTests()
    {
        _t.Context.Runtime = _t.Runtime;
        // The data folder has to be set before the directory is made and before GetFilePath is
        // used, or the copies would not land under the temporary root.
        _t.Context.Data.ApplicationDataFolder = _root;
        Data.EnsureDataDirectory();
        var files = new List<string>();
        foreach (string path in Directory.GetFiles(ContentData()).Order(StringComparer.Ordinal))
        {
            File.Copy(path, Data.GetFilePath(Path.GetFileName(path)));
            files.Add(Path.GetFileName(path));
        }
        // Names the copied files as the contents of one bundle. This must happen before LoadAsync
        // starts.
        Data.Manifest.Bundles["content.bundle.zip"] = new DataManifest.Bundle("content.bundle.zip", "1", files);
        var load = CoreLibrary.LoadAsync(42);
        var clock = Stopwatch.StartNew();
        // The load needs frames to move on, so waiting for the task without running them could
        // hang. The loop stops pumping after 60 seconds.
        while (!load.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            _t.Frame();
            Thread.Sleep(1);
        }
        // Rethrows a failed load with its own exception, so the test reports the real cause.
        load.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The runtime goes first, then the folder. A file still in use raises IOException, which
        // is swallowed: a leftover temporary folder should not fail a test that passed.
        _t.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string ContentData()
    {
        // Climbs from the test binaries' folder towards the root and takes the first content/data
        // that holds objects.anim, so it doesn't depend on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data");
            if (File.Exists(Path.Combine(candidate, "objects.anim")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/data was not found above the test assembly");
    }

    /// <summary>
    /// Wires an image by hand with bare parts. The rig is created after the other children, so the
    /// drawing order checked later must come from the image itself and not from this setup.
    /// </summary>
    private CharacterImage Make(int weapons = 2)
    {
        var obj = _t.Runtime.Scene.CreateObject("image");
        obj.Add<UiRect>();
        var image = obj.Add<CharacterImage>();
        Image Part(string name)
        {
            var o = obj.CreateChild(name);
            return o.Add<Image>();
        }
        image.Boots = [Part("boot 0"), Part("boot 1")];
        image.Body = Part("body");
        image.Armor = Part("armor");
        image.Hat = Part("hat");
        image.Weapons = [.. Enumerable.Range(0, weapons).Select(i => Part("weapon " + i))];
        image.Rig = Part("rig");
        return image;
    }

    private static CharacterDefinition Class => (CharacterDefinition)CoreLibrary.Definitions.Get(Warrior)!;

    private static ushort[] OtherKit()
    {
        // Items of the content set the warrior does not start with, one of each kind drawn.
        var items = CoreLibrary.Definitions.All.OfType<ItemDefinition>().Where(i => !Class.DefaultItems.Contains(i.Type)).ToList();
        // The order matters: callers take element 0 as the weapon. First throws if the content has
        // no fitting item, which would leave the kit tests without meaning.
        return [.. new[] { SlotArchetype.Weapon, SlotArchetype.Armor }.Select(a => items.First(i => i.SlotArchetype == a && Class.CanUse(i)).Type)];
    }

    /// <summary>
    /// Looks at the part's own active flag and ignores its parents. A missing image counts as not
    /// shown.
    /// </summary>
    private static bool Shown(Image? image) => image is { Object.ActiveSelf: true };

    /// <summary>
    /// While the thread goes on, None and Continuable, the equipped kit and hat are drawn. After
    /// ThreadEnd or LoseItems the class's default items take their place and the hat goes.
    /// </summary>
    [Theory]
    [InlineData(DeathType.None, true)]
    [InlineData(DeathType.Continuable, true)]
    [InlineData(DeathType.ThreadEnd, false)]
    [InlineData(DeathType.LoseItems, false)]
    public void A_character_wears_its_own_kit_and_hat_while_its_thread_goes_on_and_the_class_start_without_a_hat_after(DeathType death, bool ownKit)
    {
        ushort[] kit = OtherKit();
        var image = Make();
        image.SetCharacter(new GetCharacterResponse { Type = Warrior, DeathType = death, EquipTypes = kit, Hat = StrawHat });

        // Found by looking up the class's default items, so the expectation follows the content if
        // the starting weapon changes. OtherKit leaves default items out, so the two cases can't
        // give the same weapon.
        ushort defaultWeapon = Class.DefaultItems.First(t => CoreLibrary.Definitions.Get(t) is ItemDefinition { SlotArchetype: SlotArchetype.Weapon });
        Assert.Equal(ownKit ? kit[0] : defaultWeapon, image.WeaponDefinition!.Type);
        Assert.Equal(ownKit, Shown(image.Hat));
        Assert.True(Shown(image.Body));
        Assert.True(Shown(image.Armor));
        Assert.True(Shown(image.Weapons[0]));
        Assert.NotNull(image.Body!.Sprite);
        Assert.Same(CoreLibrary.Definitions.Get(Warrior), image.CharacterDefinition);
    }

    [Fact]
    public void The_rig_frame_lies_under_the_parts_worn_in_front_of_the_figure_and_over_those_behind_it()
    {
        // The rig frame is the bare figure, with the torso the armour covers: as in the world, the head, armour and
        // boots are drawn over it, and a weapon held behind the figure under it.
        bool anyBehind = false;
        foreach (var @class in CoreLibrary.Definitions.All.OfType<CharacterDefinition>())
        {
            var image = Make();
            image.SetCharacter(new GetCharacterResponse { Type = @class.Type, EquipTypes = @class.DefaultItems });
            Assert.True(Shown(image.Rig), @class.Name + " shows no rig frame");
            int rig = image.Rig!.Object.SiblingIndex;
            Assert.True(image.Armor!.Object.SiblingIndex > rig, $"{@class.Name}: the armour is drawn under the bare figure");
            Assert.True(image.Body!.Object.SiblingIndex > rig, $"{@class.Name}: the head is drawn under the bare figure");
            Assert.All(image.Boots.Where(Shown), b => Assert.True(b.Object.SiblingIndex > rig, $"{@class.Name}: a boot is drawn under the legs"));
            // The anchors come from the rig's current frame. A layer below 0 means the weapon is
            // held behind the figure, so its image needs a lower sibling index than the rig.
            var anchors = image.Frame!.Data!.GetData(Model.Files.Animation.AnimationComponentType.Weapon);
            for (int i = 0; i < Math.Min(anchors.Length, image.Weapons.Length); i++)
            {
                bool behind = anchors[i].Layer < 0;
                anyBehind |= behind;
                // The comparison with < binds tighter than ==, so this reads behind == (index <
                // rig) and checks both directions at once.
                Assert.True(behind == image.Weapons[i].Object.SiblingIndex < rig, $"{@class.Name}: weapon {i} of layer {anchors[i].Layer} stands on the wrong side of the figure");
            }
        }
        // Without a class whose weapon lies behind, the loop above would pass without testing that
        // side.
        Assert.True(anyBehind, "no class holds its weapon behind the figure");
    }

    [Fact]
    public void A_hat_that_hides_the_head_hides_the_body_and_none_draws_nothing_but_a_given_hat()
    {
        var image = Make();
        // The fourth argument is the hat; the zeros leave the other places without an item.
        image.SetCharacter(Warrior, 0, 0, IronHelm, 0);
        Assert.False(Shown(image.Body));
        Assert.True(Shown(image.Hat));
        image.SetCharacter(Warrior, 0, 0, StrawHat, 0);
        Assert.True(Shown(image.Body));

        // Reuses the image that has just shown a character, so parts left over from before would
        // be noticed.
        image.SetCharacter(null, null, null, null, null);
        Assert.False(Shown(image.Body));
        Assert.False(Shown(image.Armor));
        Assert.False(Shown(image.Hat));
        Assert.All(image.Weapons, w => Assert.False(Shown(w)));
    }

    [Fact]
    public void Surplus_weapon_images_hide_and_a_creature_shows_no_armour_or_boots()
    {
        var image = Make(weapons: 4);
        image.SetCharacter(new GetCharacterResponse { Type = Warrior, EquipTypes = Class.DefaultItems });
        int anchors = image.Frame!.Data!.GetData(Model.Files.Animation.AnimationComponentType.Weapon).Length;
        // Makes sure that the test means something: with four weapon images and at most three
        // anchors, at least one image is surplus and has to hide.
        Assert.InRange(anchors, 1, 3);
        Assert.Equal(anchors, image.Weapons.Count(Shown));

        // The same type given as a creature keeps to the figure: its armour and boots go, even
        // though it is a class.
        image.SetNpc(Warrior);
        Assert.False(Shown(image.Armor));
        Assert.All(image.Boots, b => Assert.False(Shown(b)));
    }

    [Fact]
    public void A_beast_killer_is_its_own_picture_alone_with_no_rig_under_it_while_a_class_keeps_its_rig()
    {
        var image = Make();
        // Picks an enemy drawn without a rig that also has a first animation, since one without a
        // picture would fail the sprite check for the wrong reason.
        var beast = CoreLibrary.Definitions.All.OfType<EnemyDefinition>().First(static e => !CharacterImage.UsesRig(e) && e.GetAnimation(0) != null);
        // Shows the rig first, so that its absence after the switch is the image's doing and not
        // just the initial state.
        image.SetNpc(Warrior);
        Assert.True(Shown(image.Rig));

        image.SetNpc(beast.Type);
        Assert.True(Shown(image.Body));
        Assert.NotNull(image.Body!.Sprite);
        // No human arms and legs under the beast's picture, and nothing of a character's kit.
        Assert.False(Shown(image.Rig));
        Assert.False(Shown(image.Armor) || Shown(image.Hat));
        Assert.All(image.Weapons, w => Assert.False(Shown(w)));
        Assert.All(image.Boots, b => Assert.False(Shown(b)));

        // Back to a class, the rig comes back.
        image.SetCharacter(new GetCharacterResponse { Type = Warrior, EquipTypes = Class.DefaultItems });
        Assert.True(Shown(image.Rig));
    }

    [Fact]
    public void The_locked_shade_darkens_body_armour_and_weapons_and_the_plain_colour_is_the_sprites_own()
    {
        var image = Make();
        image.SetCharacter(new GetCharacterResponse { Type = Warrior, EquipTypes = Class.DefaultItems, Hat = StrawHat });
        image.SetColor(ClassDisplay.LockedTint);
        // The shade is dark and leans to blue: red stays below 160 and blue lies above red. The
        // weapon gets the same colour, while the hat keeps plain white.
        Assert.True(image.Body!.Color.R < 160 && image.Body.Color.B > image.Body.Color.R);
        Assert.Equal(image.Body.Color, image.Weapons[0].Color);
        Assert.Equal(Engine.Rgba.White, image.Hat!.Color);
        // Zero colour with full alpha stands for no tint, so the part returns to white and not to
        // black.
        image.SetColor(new System.Numerics.Vector4(0, 0, 0, 1));
        Assert.Equal(Engine.Rgba.White, image.Armor!.Color);
    }
}

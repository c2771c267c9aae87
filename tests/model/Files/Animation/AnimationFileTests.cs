/*
 * Checks reading animation files, naming components by marker pixel, and recognising file kinds by
 * extension. One JSON document, served from memory or written to a temporary file, feeds the
 * loading tests, which follow it from switch to loops, frames and component data. The pixel tests
 * call AnimationComponentData.FromPixel directly, and the extension tests need only names and
 * touch no disk.
 */
using System.Text;
using Quarn.Model.Files;
using Quarn.Model.Files.Animation;

namespace Quarn.Model.Tests.Files.Animation;

public class AnimationFileTests
{
    /// <summary>
    /// Packs the reader's special cases into one text: booleans written as strings, a phase given
    /// by name and by number, a type in lower case, an unknown type, a single Frame in place of
    /// Frames, and an empty loop. Tests address the loops by position, so inserting one breaks
    /// their indexes.
    /// </summary>
    private const string Document = """
        [{"Name": "warrior", "Loops": [
          {"Name": "swing", "Phase": "Attack", "LoopCount": 1, "Cancellable": "true", "Frames": [
            {"X": 0, "Y": 16, "Width": 16, "Height": 16, "PivotX": 8, "PivotY": 2, "Duration": 100,
             "Data": {"Datas": [{"Type": "Body", "X": 1}, {"Type": "Weapon", "X": 2, "Flipped": "true", "Rotation": 3}, {"Type": "weapon", "X": 3}, {"Type": "Tail"}]}},
            {"X": 16}
          ]},
          {"Name": "idle"},
          {"Name": "swing2", "Phase": 2, "Frame": {"Duration": 50}},
          {}
        ]}]
        """;

    /// <summary>
    /// Gives each call a fresh stream at position 0, because a stream that has been read once is
    /// left at its end.
    /// </summary>
    private static MemoryStream Utf8(string text) => new(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Switch_loops_frames_and_components_read_with_their_defaults()
    {
        AnimationSwitch warrior = Assert.Single(AnimationFile.LoadJson(Utf8(Document)));
        Assert.Equal("warrior", warrior.Name);
        Assert.Equal(4, warrior.Loops!.Length);

        AnimationLoop swing = warrior.Loops[0];
        Assert.Equal((AnimationPhase.Attack, 1, true, false), (swing.Phase, swing.LoopCount, swing.Cancellable, swing.NoHands));
        AnimationFrame first = swing.Frames![0];
        Assert.Equal((0, 16, 16, 16, 8, 2, 100), (first.X, first.Y, first.Width, first.Height, first.PivotX, first.PivotY, first.Duration));
        AnimationFrame second = swing.Frames[1];
        Assert.Equal(16, second.X);
        Assert.Null(second.Data);

        AnimationComponentData[] weapons = first.Data!.GetData(AnimationComponentType.Weapon);
        // Matching ignores case, so "Weapon" and "weapon" both count, and the results keep
        // document order.
        Assert.Equal([2, 3], weapons.Select(w => w.X));
        Assert.True(weapons[0].Flipped);
        Assert.Equal(3, weapons[0].Rotation);
        // A type with no entries gives an empty array, not null, so callers can loop over it
        // directly.
        Assert.Empty(first.Data.GetData(AnimationComponentType.Boot));
        // A type that names no member stays Body.
        Assert.Equal(AnimationComponentType.Body, first.Data.Datas![3].Type);
        // The two are the real Body entry and the "Tail" entry that fell back to Body.
        Assert.Equal(2, first.Data.GetData(AnimationComponentType.Body).Length);

        // Without its keys a loop gets a LoopCount of -1, the Still phase and an empty frames
        // array, unlike the empty object below, whose frames are null.
        AnimationLoop idle = warrior.Loops[1];
        Assert.Equal(("idle", -1, AnimationPhase.Still), (idle.Name, idle.LoopCount, idle.Phase));
        Assert.Empty(idle.Frames!);
        // An empty object is read by the compact form: no frames array, empty name.
        Assert.Equal("", warrior.Loops[3].Name);
        Assert.Null(warrior.Loops[3].Frames);
    }

    [Fact]
    public void Loops_are_found_by_phase_and_position()
    {
        AnimationSwitch warrior = Assert.Single(AnimationFile.LoadJson(Utf8(Document)));
        // The position counts only loops of the same phase. "swing2" is fourth-level data at array
        // index 2 but Attack position 1, and its numeric phase 2 is the same as "Attack".
        Assert.Same(warrior.Loops![0], warrior.GetLoop(AnimationPhase.Attack, 0));
        Assert.Same(warrior.Loops[2], warrior.GetLoop(AnimationPhase.Attack, 1));
        Assert.Null(warrior.GetLoop(AnimationPhase.Attack, 2));
        Assert.Null(warrior.GetLoop(AnimationPhase.Dead, 0));
        Assert.False(warrior.TryGetLoop(AnimationPhase.Dead, 0, out AnimationLoop? none));
        Assert.Null(none);
        // "idle" is Still position 0, and the empty loop is position 1 because its phase defaults
        // to Still as well.
        Assert.True(warrior.TryGetLoop(AnimationPhase.Still, 1, out AnimationLoop? empty));
        Assert.Same(warrior.Loops[3], empty);
        // A position past the end gives null, but a negative one is a caller error and throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => warrior.GetLoop(AnimationPhase.Still, -1));
        Assert.Equal(50, warrior.Loops[2].Frames!.Single().Duration);
    }

    [Fact]
    public async Task Async_results_can_be_enumerated_again_with_new_switches()
    {
        // The sequence builds its objects anew on each enumeration. Code that changes a switch or
        // compares references has to keep the result in a list first.
        IEnumerable<AnimationSwitch> switches = await AnimationFile.LoadJsonAsync(Utf8(Document));
        AnimationSwitch first = Assert.Single(switches);
        AnimationSwitch again = Assert.Single(switches);
        Assert.NotSame(first, again);
        Assert.Equal(first.Name, again.Name);
    }

    [Fact]
    public async Task Missing_files_give_none_and_a_completed_task()
    {
        string path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.anim");
        Assert.Null(AnimationFile.LoadJson(path));
        Task<IEnumerable<AnimationSwitch>?> task = AnimationFile.LoadJsonAsync(path);
        // The task itself must not be null, since awaiting null throws; the missing file shows
        // only as a null result.
        Assert.NotNull(task);
        Assert.Null(await task);
    }

    [Fact]
    public async Task Files_on_disk_read_in_both_forms()
    {
        // A random name keeps parallel runs from sharing a file, and the finally block removes it
        // even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), $"anim-{Guid.NewGuid():N}.anim");
        await File.WriteAllTextAsync(path, Document);
        try
        {
            Assert.Equal("warrior", Assert.Single(AnimationFile.LoadJson(path)!).Name);
            Assert.Equal("warrior", Assert.Single((await AnimationFile.LoadJsonAsync(path))!).Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The low three bytes, red, green and blue, choose type, flip and rotation. In these rows full
    /// alpha gives layer 1 and lower alpha gives −1, as the first two rows show with the same
    /// colour. The coordinates are passed through.
    /// </summary>
    [Theory]
    [InlineData(0xFF008080u, 3, 4, AnimationComponentType.Body, true, 2, 1)]
    [InlineData(0x80008080u, 3, 4, AnimationComponentType.Body, true, 2, -1)]
    [InlineData(0xFF00FF00u, 1, 2, AnimationComponentType.Body, false, 0, 1)]
    [InlineData(0xFFFF8000u, 1, 2, AnimationComponentType.Head, true, 0, 1)]
    [InlineData(0xFF402000u, 1, 2, AnimationComponentType.Head, true, 3, 1)]
    [InlineData(0x10C00000u, 1, 2, AnimationComponentType.Weapon, false, 1, -1)]
    [InlineData(0xFF400040u, 1, 2, AnimationComponentType.Weapon, true, 3, 1)]
    [InlineData(0xFF0000C0u, 1, 2, AnimationComponentType.Boot, false, 1, 1)]
    [InlineData(0xFF2B0086u, 1, 2, AnimationComponentType.Boot, true, 2, 1)]
    [InlineData(0xFF8000FFu, 5, 6, AnimationComponentType.Portrait, false, 0, 1)]
    public void Marker_pixels_name_components(uint color, int x, int y, AnimationComponentType type, bool flipped, int rotation, int layer)
    {
        AnimationComponentData data = AnimationComponentData.FromPixel(color, x, y);
        Assert.Equal((type, flipped, rotation, layer, x, y), (data.Type, data.Flipped, data.Rotation, data.Layer, data.X, data.Y));
    }

    /// <summary>
    /// Matching is exact: green 0xFE is not the Body marker 0xFF, and the Portrait colour is not
    /// recognised at alpha 0xC8. When nothing matches, the given coordinates are dropped too and
    /// stay 0.
    /// </summary>
    [Theory]
    [InlineData(0xC88000FFu)]
    [InlineData(0xFF0A141Eu)]
    [InlineData(0xFF00FE00u)]
    [InlineData(0x00000000u)]
    public void Other_colours_name_no_component(uint color)
    {
        AnimationComponentData data = AnimationComponentData.FromPixel(color, 3, 4);
        Assert.Equal((AnimationComponentType.None, 0, 0, 0, 0, false), (data.Type, data.X, data.Y, data.Layer, data.Rotation, data.Flipped));
    }

    [Fact]
    public void Exactly_thirty_three_colours_name_components()
    {
        int named = 0;
        for (uint r = 0; r < 256; r++)
        {
            // Trying seven greens keeps the scan at 458,752 colours instead of about 16.7 million.
            // A new marker with another green value has to be added to this list to be counted.
            foreach (uint g in new uint[] { 0, 32, 64, 96, 128, 192, 255 })
            {
                for (uint b = 0; b < 256; b++)
                {
                    if (AnimationComponentData.FromPixel(0xFF000000u | r << 16 | g << 8 | b, 0, 0).Type != AnimationComponentType.None)
                    {
                        named++;
                    }
                }
            }
        }

        Assert.Equal(33, named);
    }

    /// <summary>
    /// Only the end of the name decides, ignoring case, so "items.json.bak" is not JSON. A data
    /// file is one that is either JSON or XML.
    /// </summary>
    [Theory]
    [InlineData("items.JSON", true, false, true)]
    [InlineData("items.json.bak", false, false, false)]
    [InlineData("items.xml", false, true, true)]
    [InlineData("items", false, false, false)]
    // Characters a linguistic comparison ignores still end the name: the file is not a ".json" file.
    [InlineData("items.json\u200B", false, false, false)]
    [InlineData("items.js\u00ADon", false, false, false)]
    [InlineData("items.xml\0", false, false, false)]
    public void Data_file_kinds(string name, bool json, bool xml, bool data)
    {
        Assert.Equal((json, xml, data), (FileExtensions.IsJson(name), FileExtensions.IsXml(name), FileExtensions.IsDataFile(name)));
    }

    /// <summary>
    /// The dot is part of the match: "townmap" and "town.xquarnmap" end in the right letters but
    /// lack the dot directly before them.
    /// </summary>
    [Theory]
    [InlineData("town.map", true)]
    [InlineData("town.MAP", true)]
    [InlineData("town.quarnmap", true)]
    [InlineData("town.mapx", false)]
    [InlineData("townmap", false)]
    [InlineData("town.xquarnmap", false)]
    [InlineData("town.ma\u200Bp", false)]
    public void Map_files_follow_the_map_file_extensions(string name, bool expected)
    {
        Assert.Equal(expected, FileExtensions.IsMapFile(name));
    }

    [Fact]
    public void Other_kinds()
    {
        // A bundle needs the double ending ".bundle.zip"; a plain ".zip" is not enough.
        Assert.True(FileExtensions.IsBundleFile("pack.BUNDLE.zip"));
        Assert.False(FileExtensions.IsBundleFile("pack.zip"));
        Assert.True(FileExtensions.IsAnimation("hero.anim"));
        Assert.True(FileExtensions.IsAseprite("hero.Aseprite"));
        Assert.True(FileExtensions.IsTextureFile("hero.png"));
        Assert.True(FileExtensions.HasExtension("a.b.c", ".C"));
    }
}

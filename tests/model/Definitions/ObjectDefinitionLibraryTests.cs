/*
 * Checks the library that holds loaded definitions and answers lookups by type, by name, by slot
 * type with tier, and by search. Add takes a sequence and fills several indexes from it, so the
 * tests look at them after plain adds, after duplicates and after Clear. Later entries replace
 * earlier ones in the type, string name and standard item lookups, while the span lookup returns
 * the first match. Each test starts with its own empty library.
 */
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using static Quarn.Model.Tests.Definitions.DefinitionFixtures;

namespace Quarn.Model.Tests.Definitions;

public class ObjectDefinitionLibraryTests
{
    [Fact]
    public void Definitions_are_found_by_type_and_name_in_any_case()
    {
        var library = new ObjectDefinitionLibrary();
        library.Add(FromJson("""{"class": "item", "Type": 10, "Name": "Sword"}"""));
        ObjectDefinition sword = library.All[0];
        Assert.Same(sword, library.Get(10));
        Assert.Same(sword, library.Get("sword"));
        Assert.Same(sword, library.Get("SWORD"));
        // The span overload picks its match differently from the string one, so its case handling
        // is checked separately.
        Assert.Same(sword, library.Get("sWoRd".AsSpan()));
        Assert.Null(library.Get(11));
        Assert.Null(library.Get("Shield"));
        Assert.Null(library.Get("Shield".AsSpan()));
    }

    [Fact]
    public void Later_duplicates_take_over_type_and_name_but_the_span_lookup_finds_the_first()
    {
        var library = new ObjectDefinitionLibrary();
        library.Add(FromJson("""{"class": "object", "Type": 10, "Name": "A"}""", """{"class": "object", "Type": 10, "Name": "B"}"""));
        // B takes over type 10, but A is not removed: both count, and each is still found by its
        // name.
        Assert.Equal("B", library.Get(10)!.Name);
        Assert.Equal(2, library.Count);
        Assert.NotNull(library.Get("a"));
        Assert.NotNull(library.Get("b"));

        var names = new ObjectDefinitionLibrary();
        names.Add(FromJson("""{"class": "object", "Type": 1, "Name": "A"}""", """{"class": "object", "Type": 2, "Name": "A"}"""));
        // Switching between string and span can change the answer when a name occurs twice: type 2
        // here, type 1 below.
        Assert.Equal((ushort)2, names.Get("A")!.Type);
        Assert.Equal((ushort)1, names.Get("A".AsSpan())!.Type);
    }

    [Fact]
    public void Classes_and_threads_are_counted_by_exact_class()
    {
        var library = new ObjectDefinitionLibrary();
        library.Add(FromJson(
            """{"class": "character"}""",
            """{"class": "blessing", "BlessingStyle": "Birth"}""",
            """{"class": "blessing", "BlessingStyle": "Standard"}"""));
        // Of the two blessings, just the one in the Birth style counts as a thread.
        Assert.Equal((1, 1), (library.ClassCount, library.ThreadCount));
    }

    [Fact]
    public void Standard_items_are_kept_by_slot_type_and_tier()
    {
        var library = new ObjectDefinitionLibrary();
        library.Add(FromJson("""{"class": "item", "Name": "first", "SlotType": "Sword", "Level": 15}"""));
        ItemDefinition first = (ItemDefinition)library.Get("first")!;
        // Level 15 gives tier 15 / 5 = 3. Below, empty neighbouring tiers, a negative tier and a
        // slot type without items all answer null instead of throwing.
        Assert.Equal(3, first.Tier);
        Assert.Null(library.GetStandardItem(SlotType.Sword, 0));
        Assert.Null(library.GetStandardItem(SlotType.Sword, 2));
        Assert.Same(first, library.GetStandardItem(SlotType.Sword, 3));
        Assert.Null(library.GetStandardItem(SlotType.Sword, 4));
        Assert.Null(library.GetStandardItem(SlotType.Sword, -1));
        Assert.Null(library.GetStandardItem(SlotType.Bow, 3));

        library.Add(FromJson("""{"class": "item", "Name": "second", "SlotType": "Sword", "Level": 16}""", """{"class": "item", "Name": "mythic", "SlotType": "Bow", "Rarity": "Mythic"}"""));
        // Level 16 also rounds down to tier 3, so the second sword takes the first one's place.
        Assert.Same(library.Get("second"), library.GetStandardItem(SlotType.Sword, 3));
        // A Mythic item has tier -1 and is not kept as a standard item, not even under tier 0.
        Assert.Null(library.GetStandardItem(SlotType.Bow, 0));
    }

    [Fact]
    public void Clear_empties_every_lookup()
    {
        var library = new ObjectDefinitionLibrary();
        library.Add(FromJson("""{"class": "character", "Type": 3, "Name": "Monk"}""", """{"class": "item", "SlotType": "Sword"}"""));
        library.Clear();
        Assert.Equal((0, 0, 0), (library.Count, library.ClassCount, library.ThreadCount));
        Assert.Null(library.Get(3));
        Assert.Null(library.Get("monk"));
        Assert.Null(library.Get("Monk".AsSpan()));
        // The sword has no level and so sat at tier 0; this would still find it if Clear missed
        // the standard items.
        Assert.Null(library.GetStandardItem(SlotType.Sword, 0));
    }

    [Fact]
    public void Search_scores_every_definition_best_first()
    {
        var library = new ObjectDefinitionLibrary();
        library.Add(FromJson("""{"class": "object", "Name": "Iron Sword"}""", """{"class": "object", "Name": "Swamp Frog"}""", """{"class": "object", "Name": "Sword"}"""));
        var results = library.Search("sword").ToList();
        // Search ranks but does not filter: Swamp Frog comes back too, though it does not contain
        // the term.
        Assert.Equal(3, results.Count);
        Assert.Equal("Sword", results[0].Definition.Name);
        Assert.True(results[0].Score >= results[1].Score && results[1].Score >= results[2].Score);
        // The filter leaves Sword alone, since Swamp Frog also starts with S but is ten characters
        // long.
        Assert.Single(library.Search("sword", d => d.Name.StartsWith('S') && d.Name.Length == 5));
    }

    [Fact]
    public void A_failing_file_keeps_the_definitions_added_before_it()
    {
        var library = new ObjectDefinitionLibrary();
        // The sequence is read lazily, so the complete first entry is handed out before the reader
        // reaches the cut-off second one.
        IEnumerable<ObjectDefinition> broken = Quarn.Model.Files.ObjectDataFile.LoadJson(new MemoryStream("""[{"class": "item", "Type": 1}, {"class": """u8.ToArray()));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => library.Add(broken));
        // Add stores entries as they arrive and does not roll back, so the item read before the
        // error remains.
        Assert.Equal(1, library.Count);
    }
}

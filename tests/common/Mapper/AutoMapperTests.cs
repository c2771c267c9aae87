/*
 * Tests a mapper that copies same-named members from a source object to a destination object. Each
 * test registers a type pair in its own MappingConfiguration, runs a new AutoMapper over it and
 * checks the destination or the exception; one test works on the MappedObject member table
 * directly. The nested types are fixtures whose members match, differ in type, or exist on one
 * side, so the outcome depends on how their names and types line up.
 */
using Brindlecraft.Common.Mapper;

namespace Brindlecraft.Common.Tests.Mapper;

public class AutoMapperTests
{
    public class Player
    {
        public static string Realm = "north";

        public string Name = "";
        /// <summary>
        /// An int here but a string in PlayerView, so this pair needs a formatter on Level before
        /// it can map without an exception.
        /// </summary>
        public int Level;

        public string Title { get; set; } = "";

        public int SourceOnly { get; set; }
    }

    public class PlayerView
    {
        public static string Realm = "south";

        public string Name = "";

        public string Level { get; set; } = "";

        public string Title { get; set; } = "";

        public int Unrelated;
    }

    /// <summary>
    /// Adds no members, so a failed lookup for it can come from nothing but its runtime type.
    /// </summary>
    public class Elite : Player
    {
    }

    public class ReadOnlyView
    {
        public string Name { get; } = "fixed";
    }

    public struct Point
    {
        public int X;
        public int Y;
    }

    public class Nothing
    {
        public int Other;
    }

    /// <summary>
    /// Builds a new instance per call, so a test may change it, as the member table test does with
    /// Title.
    /// </summary>
    private static Player Ann() => new() { Name = "Ann", Level = 7, Title = "Warden", SourceOnly = 3 };

    [Fact]
    public void Shared_names_are_copied_through_their_formatters()
    {
        var config = new MappingConfiguration();
        // The formatter's result replaces the raw value: Level 7 becomes "L7", while Name and
        // Title have no formatter and are copied as they are.
        config.Map<Player, PlayerView>(f => f.Format(p => p.Level, level => $"L{level}"));
        var view = new AutoMapper(config).Map<PlayerView>(Ann());
        Assert.Equal("Ann", view.Name);
        Assert.Equal("L7", view.Level);
        Assert.Equal("Warden", view.Title);
        Assert.Equal(0, view.Unrelated);
        // Static members are not mapped.
        Assert.Equal("south", PlayerView.Realm);
    }

    [Fact]
    public void Without_a_formatter_a_type_mismatch_fails_after_earlier_members()
    {
        var config = new MappingConfiguration();
        config.Map(typeof(Player), typeof(PlayerView));
        var view = new PlayerView();
        Assert.Throws<ArgumentException>(() => new AutoMapper(config).Map(Ann(), view));
        // Mapping is not atomic: Name was written before Level failed, and the caller's object
        // keeps that value after the exception.
        Assert.Equal("Ann", view.Name);
    }

    [Fact]
    public void Registering_again_replaces_the_formatter()
    {
        var config = new MappingConfiguration();
        // Map returns something that can be chained, and both calls register the same type pair,
        // so the later formatter must win.
        config.Map<Player, PlayerView>(f => f.Format(p => p.Level, _ => "first"))
            .Map(typeof(Player), typeof(PlayerView), Formatter(f => f.Format(p => p.Level, _ => "second")));
        Assert.Equal("second", new AutoMapper(config).Map<PlayerView>(Ann()).Level);
    }

    [Fact]
    public void Formatters_of_source_only_members_and_of_other_selectors_are_never_called()
    {
        bool called = false;
        var config = new MappingConfiguration();
        // SourceOnly has no counterpart in PlayerView, and p.Name.Length goes through a member
        // instead of naming one, so neither formatter may run. The Level formatter is still
        // needed, since the int-to-string mismatch would otherwise throw.
        config.Map<Player, PlayerView>(f => f
            .Format(p => p.SourceOnly, v => { called = true; return v; })
            .Format(p => p.Name.Length, v => { called = true; return v; })
            .Format(p => p.Level, v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var view = new AutoMapper(config).Map<PlayerView>(Ann());
        Assert.False(called);
        Assert.Equal("Ann", view.Name);
    }

    [Fact]
    public void Only_the_exact_runtime_types_are_looked_up()
    {
        var config = new MappingConfiguration();
        config.Map<Player, PlayerView>(f => f.Format(p => p.Level, v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Elite derives from Player, yet the Player map is not used for it: the lookup does not
        // fall back to base types.
        var error = Assert.Throws<InvalidOperationException>(() => new AutoMapper(config).Map(new Elite(), new PlayerView()));
        Assert.Equal(
            "A map does not exist between " + typeof(Elite).FullName + " and " + typeof(PlayerView).FullName,
            error.Message);
        Assert.NotNull(config.GetMap<Player, PlayerView>());
        // Asking the configuration for an unknown pair gives null; the exception comes from
        // mapping with it.
        Assert.Null(config.GetMap<Elite, PlayerView>());
        Assert.Equal(typeof(PlayerView), config.GetMap(typeof(Player), typeof(PlayerView))!.DesinationType);
    }

    [Fact]
    public void Types_without_shared_names_map_to_nothing_and_read_only_members_fail()
    {
        var config = new MappingConfiguration();
        config.Map(typeof(Player), typeof(Nothing)).Map(typeof(Player), typeof(ReadOnlyView));
        // A value other than the default 0 shows that the member was left alone and not reset.
        var nothing = new Nothing { Other = 5 };
        new AutoMapper(config).Map(Ann(), nothing);
        Assert.Equal(5, nothing.Other);
        Assert.Throws<ArgumentException>(() => new AutoMapper(config).Map(Ann(), new ReadOnlyView()));
    }

    [Fact]
    public void Value_type_destinations_receive_their_values()
    {
        var config = new MappingConfiguration();
        config.Map(typeof(Point), typeof(Point));
        // Guards against filling a temporary copy of the struct, which would return (0, 0) here.
        Point copy = new AutoMapper(config).Map<Point>(new Point { X = 3, Y = -4 });
        Assert.Equal((3, -4), (copy.X, copy.Y));
    }

    [Fact]
    public void Member_tables_read_and_write_by_exact_name()
    {
        var table = new MappedObject(typeof(Player));
        // Pins the order too: the fields come before the properties, and the static Realm is
        // absent.
        Assert.Equal(["Name", "Level", "Title", "SourceOnly"], table.AllMembers.Select(m => m.Name));
        Player ann = Ann();
        Assert.True(table.TryGetValue("Level", ann, out object? level));
        Assert.Equal(7, level);
        Assert.False(table.TryGetValue("level", ann, out _));
        Assert.True(table.TrySetValue("Title", ann, "Keeper"));
        Assert.Equal("Keeper", ann.Title);
        // Unknown and static names are reported through the return value, not by an exception.
        Assert.False(table.TrySetValue("Realm", ann, "x"));
    }

    /// <summary>
    /// Turns a registration callback into a formatter instance, which is what the Map overload
    /// taking Type arguments accepts.
    /// </summary>
    private static MappingFormatter<Player> Formatter(Action<MappingFormatter<Player>> register)
    {
        var formatter = new MappingFormatter<Player>();
        register(formatter);
        return formatter;
    }
}

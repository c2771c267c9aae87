/*
 * Checks how object definitions come out of short JSON and XML texts, from plain defaults to
 * values derived from other keys. Each test parses its text through the Json or Xml helper of
 * DefinitionFixtures and compares the properties of the result. The two formats agree on plain
 * defaults but differ for missing compound keys, so several tests are tied to one format. The
 * tests set no state of their own, but they do compare references with static instances such as
 * Light.New and ObjectDefinition.Empty.
 */
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using static Quarn.Model.Tests.Definitions.DefinitionFixtures;

namespace Quarn.Model.Tests.Definitions;

public class ObjectDefinitionTests
{
    [Fact]
    public void An_object_with_only_type_and_name_takes_every_default()
    {
        // Both formats go through the same assertions, so a default that changes in one reader
        // alone fails here. The radius of 0.5 is not a constant of its own: it is the default size
        // 1.5 divided by 3.
        foreach (ObjectDefinition plain in new[]
        {
            Json<ObjectDefinition>("""{"class": "object", "Type": "0x0A10", "Name": "Crate"}"""),
            Xml<ObjectDefinition>("""<Object class="object" Type="0x0A10"><Name>Crate</Name></Object>"""),
        })
        {
            Assert.Equal((ushort)0x0A10, plain.Type);
            Assert.Equal("Crate", plain.Name);
            Assert.Equal(1.5f, plain.Size);
            Assert.Equal(0.5f, plain.Radius);
            Assert.Equal(2.5f, plain.SignRadius);
            Assert.Equal("Activate", plain.InteractText);
            Assert.Equal((ObjectFlags)7, plain.Flags);
            Assert.Equal(StatusEffects.None, plain.ImmunityMask);
            Assert.Equal("name.Crate", plain.NameKey);
            Assert.Equal("desc.Crate", plain.DescriptionKey);
            Assert.Equal(default, plain.Stats);
            Assert.Empty(plain.Textures);
            // With no attacks, position 0 is already past the end and gives null instead of
            // throwing.
            Assert.Null(plain.GetAttackDescriptor(0));
            Assert.Equal("Crate", plain.ToString());
        }
    }

    /// <summary>
    /// An explicit radius wins over the derived one and leaves the size alone. In the last row
    /// "1,5" becomes 15, because the invariant culture takes the comma as a group separator and not
    /// as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "object", "Size": 3}""", 3f, 1f)]
    [InlineData("""{"class": "object", "Size": 3, "Radius": 0.2}""", 3f, 0.2f)]
    [InlineData("""{"class": "object", "Radius": "1,5"}""", 1.5f, 15f)]
    public void Radius_defaults_to_a_third_of_the_size(string json, float size, float radius)
    {
        ObjectDefinition definition = Json<ObjectDefinition>(json);
        Assert.Equal((size, radius), (definition.Size, definition.Radius));
    }

    /// <summary>
    /// The disabled flags come off last, after the default 7 and the automatic flag are in. Travel
    /// adds 128, which disabling Sign removes again; disabling Passthrough takes 4 from 7 and
    /// leaves 3; disabling WalkableEnemy takes 1 and leaves 6 beside Boss and Named.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "object", "InteractType": "Travel"}""", 7u | 128u)]
    [InlineData("""{"class": "object", "InteractType": "Activate"}""", 7u)]
    [InlineData("""{"class": "object", "InteractType": "None"}""", 7u)]
    [InlineData("""{"class": "object", "InteractType": "Travel", "DisableFlags": "Sign"}""", 7u)]
    [InlineData("""{"class": "object", "DisableFlags": ["Passthrough"]}""", 3u)]
    [InlineData("""{"class": "object", "Flags": ["Boss", "Named"], "DisableFlags": "WalkableEnemy"}""", 0x40u | 0x100u | 6u)]
    public void Flags_combine_listed_automatic_and_default_flags_less_the_disabled(string json, uint flags)
    {
        Assert.Equal((ObjectFlags)flags, Json<ObjectDefinition>(json).Flags);
    }

    /// <summary>
    /// Boss brings three immunities even when the listed set is empty. "Flying" adds nothing to the
    /// mask and does not fail the read, and a single string works like a list of one.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "object", "Flags": "Boss", "Immunity": []}""", new[] { StatusEffects.Stunned, StatusEffects.Rooted, StatusEffects.Slowed })]
    [InlineData("""{"class": "object", "Immunity": ["Poisoned", "Flying"]}""", new[] { StatusEffects.Poisoned })]
    [InlineData("""{"class": "object", "Immunity": "Dazed"}""", new[] { StatusEffects.Dazed })]
    [InlineData("""{"class": "object"}""", new StatusEffects[0])]
    public void Immunities_form_a_mask(string json, StatusEffects[] effects)
    {
        Assert.Equal(StatusEffect.CreateMask(effects), Json<ObjectDefinition>(json).ImmunityMask);
    }

    [Fact]
    public void Compact_entries_have_only_a_name()
    {
        // An element holding only text is read by a shorter path: the text becomes the name, the
        // Size attribute is ignored so the size stays 1.5, and neither the default flags nor the
        // name-based keys are filled in.
        ObjectDefinition compact = Xml<ObjectDefinition>("""<Object class="object" Size="3">Rock</Object>""");
        Assert.Equal("Rock", compact.Name);
        Assert.Equal(ObjectFlags.None, compact.Flags);
        Assert.Equal("", compact.NameKey);
        Assert.Equal("", compact.DescriptionKey);
        Assert.Equal(1.5f, compact.Size);
    }

    [Fact]
    public void Every_key_is_read()
    {
        ObjectDefinition full = Json<ObjectDefinition>("""
            {"class": "object", "Type": 7, "Name": "Lamp", "Description": "Bright", "Stats": {"MaxHealth": 40},
             "Textures": ["lamp", {"a": 1}, "lamp-lit"], "OutlineColor": 0.5, "Sfx": "metal", "InteractType": "Bank",
             "InteractText": "Open", "Size": 2, "MusicLayer": 3, "Level": 12, "SignRadius": 4, "Reward": 9,
             "Biome": "Swamp", "Offset": {"X": "8p", "Z": 1}, "Light": {"Name": "lamp"}}
            """);
        Assert.Equal("Bright", full.Description);
        Assert.Equal(40, full.Stats.MaxHealth);
        // The object between the two strings is skipped, and the strings keep their order.
        Assert.Equal(["lamp", "lamp-lit"], full.Textures);
        Assert.Equal(0.5f, full.OutlineColor);
        Assert.Equal("metal", full.Sfx);
        Assert.Equal(InteractType.Bank, full.InteractType);
        Assert.Equal("Open", full.InteractText);
        Assert.Equal(3, full.MusicLayer);
        Assert.Equal((byte)12, full.Level);
        Assert.Equal(4f, full.SignRadius);
        Assert.Equal(9, full.Reward);
        Assert.Equal(BiomeType.Swamp, full.Biome);
        // "8p" reads as 1, so the suffix divides by 8, while the bare number 1 stays 1. The
        // missing Y is 0.
        Assert.Equal(new Vec3(1f, 0f, 1f), full.Offset);
        Assert.Equal("lamp", full.Light.Name);
        // The text lists no flags; Sign comes from the Bank interaction.
        Assert.True(full.Flags.HasFlag(ObjectFlags.Sign));
    }

    [Fact]
    public void Missing_compound_keys_keep_shared_defaults_in_json_and_get_new_instances_in_xml()
    {
        // Same compares references. Definitions read from JSON without these keys point at one
        // common instance, so a change made through one of them would show in the others.
        ObjectDefinition json = Json<ObjectDefinition>("""{"class": "object"}""");
        Assert.Same(Light.New, json.Light);
        Assert.Same(Shadow.New, json.Shadow);
        Assert.Same(Cost.New, json.Cost);

        ObjectDefinition xml = Xml<ObjectDefinition>("""<Object><Name>x</Name></Object>""");
        Assert.NotSame(Light.New, xml.Light);
        Assert.NotSame(Cost.New, xml.Cost);
    }

    [Fact]
    public void Attacks_are_addressed_by_position()
    {
        ObjectDefinition definition = Json<ObjectDefinition>("""{"class": "object", "Attacks": [{"Type": "Projectile"}, {"Type": "Slash"}]}""");
        Assert.Equal(2, definition.Attacks.Length);
        // The position is the index in the Attacks array, and an index equal to its length gives
        // null.
        Assert.Same(definition.Attacks[1], definition.GetAttackDescriptor(1));
        Assert.Null(definition.GetAttackDescriptor(2));
    }

    [Fact]
    public void Numbers_read_invariant_in_xml_under_a_comma_culture_and_the_culture_is_left_alone()
    {
        // German formatting uses the comma for decimals and the dot for groups, so a parse under
        // the running culture would turn "1.5" into 15. The culture name is checked inside the
        // callback, right after the read.
        WithCulture("de-DE", () =>
        {
            ObjectDefinition definition = Xml<ObjectDefinition>("""<Object><Size>1.5</Size><Radius>2.25</Radius></Object>""");
            Assert.Equal(1.5f, definition.Size);
            Assert.Equal(2.25f, definition.Radius);
            Assert.Equal("de-DE", System.Globalization.CultureInfo.CurrentCulture.Name);
        });
    }

    [Fact]
    public void The_empty_definition_is_shared_and_unnamed()
    {
        Assert.Same(ObjectDefinition.Empty, ObjectDefinition.Empty);
        Assert.Equal(ObjectDefinition.UnnamedName, ObjectDefinition.Empty.Name);
        Assert.Equal((ushort)0, ObjectDefinition.Empty.Type);
    }
}

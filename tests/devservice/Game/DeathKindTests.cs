/*
 * Checks how the kind of a death is chosen and that the choice reaches both the client and the
 * ledger. Three extra definitions, parsed from JSON and added to the shared test content, supply a
 * birth blessing with a death modifier, one without, and an accessory with its own. The theory
 * puts them straight to DeathRule.Of, while the fact lets an ogre kill a character on a stepped
 * server and follows the result.
 */
using System.Text.Json;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// A death ends the character's thread unless its birth thread, or failing that something it wears, says otherwise;
/// the client's death record and the ledger agree on what it meant.
/// </summary>
public sealed class DeathKindTests
{
    private const ushort Enduring = 400;
    private const ushort Frail = 401;
    private const ushort Charm = 402;

    /// <summary>
    /// The types here must match the constants above, since the cases refer to the definitions by
    /// number.
    /// </summary>
    private static readonly string[] s_extra =
    [
        """{"class": "blessing", "Type": 400, "Name": "Enduring", "BlessingStyle": "Birth", "Modifiers": [{"class": "Death", "Type": "Continuable"}]}""",
        """{"class": "blessing", "Type": 401, "Name": "Frail", "BlessingStyle": "Birth"}""",
        """{"class": "item", "Type": 402, "Name": "Charm", "SlotType": "Accessory", "Modifiers": [{"class": "Death", "Type": "LoseItems"}]}""",
    ];

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it does not depend on the document's
    /// lifetime.
    /// </summary>
    private static ObjectDefinition[] Definitions() =>
        [.. TestContent.Definitions(), .. s_extra.Select(static text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!)];

    private static ObjectDefinitionLibrary Library()
    {
        ObjectDefinitionLibrary library = new();
        library.Add(Definitions());
        return library;
    }

    /// <summary>
    /// Type 9999 has no definition here and must count as no say at all, which leaves ThreadEnd.
    /// </summary>
    [Theory]
    [InlineData(new ushort[0], (ushort)0, DeathType.ThreadEnd)]
    [InlineData(new ushort[] { Enduring }, (ushort)0, DeathType.Continuable)]
    [InlineData(new ushort[] { Frail }, (ushort)0, DeathType.ThreadEnd)]
    // A later blessing is no birth thread: it does not spare the lineage.
    [InlineData(new ushort[] { Frail, Enduring }, (ushort)0, DeathType.ThreadEnd)]
    [InlineData(new ushort[] { Frail }, Charm, DeathType.LoseItems)]
    // The thread speaks before what is worn.
    [InlineData(new ushort[] { Enduring }, Charm, DeathType.Continuable)]
    [InlineData(new ushort[] { 9999 }, (ushort)0, DeathType.ThreadEnd)]
    public void The_birth_thread_then_the_equipment_decide_what_a_death_means(ushort[] blessings, ushort accessory, DeathType expected)
    {
        Inventory equips = default;
        equips[0] = new ItemValue(TestContent.Blade, 1);
        // Slot 4 holds the accessory; type 0 goes with count 0, so those cases wear only the
        // blade, which leaves the outcome alone.
        equips[4] = new ItemValue(accessory, accessory == 0 ? 0 : 1);
        Assert.Equal(expected, DeathRule.Of(Library(), blessings, equips));
    }

    [Fact]
    public void A_death_its_thread_survives_is_told_to_the_client_and_kept_by_the_ledger_as_such()
    {
        GameContent content = new(Definitions(),
            [TestContent.Map(TestContent.Zone(13, 10, TestContent.Ogre))]);
        using GameServerFixture fixture = new(content);
        // Account 1 and character 10 are the pair Grant is called with below; the character's only
        // blessing is the one that makes a death Continuable.
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1, BlessingTypes = [Enduring] });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);

        Assert.True(fixture.Pump(() => alice.Death is not null));
        Assert.Equal(DeathType.Continuable, alice.Death!.Value.DeathType);
        alice.Push(new Model.Data.DeathNoteData("again"));
        // An explicit count of 20 is kept to strictly, so the server must end the connection soon
        // after the note.
        Assert.True(fixture.Pump(() => !alice.Client.Connected, 20));
        (long id, CharacterDeath death) = Assert.Single(fixture.Characters.Deaths);
        // Single also rules out the same death being recorded twice.
        Assert.Equal((10L, DeathType.Continuable, "again"), (id, death.DeathType, death.DeathNote));
    }
}

using Quarn.Model.Definitions;

namespace Quarn.DevService.Game;

/// <summary>The definitions and maps a game server plays: one world per map.</summary>
public sealed class GameContent
{
    public GameContent(IEnumerable<ObjectDefinition> definitions, IEnumerable<WorldMap> maps)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        ArgumentNullException.ThrowIfNull(maps);
        Definitions = new ObjectDefinitionLibrary();
        Definitions.Add(definitions);
        Maps = [.. maps];
        if (Maps.Count == 0)
        {
            throw new ArgumentException("A game server needs at least one map", nameof(maps));
        }

        DefaultClass = FirstClass(Definitions)
            ?? throw new ArgumentException("A game server needs at least one character class", nameof(definitions));
    }

    public ObjectDefinitionLibrary Definitions { get; }

    public IReadOnlyList<WorldMap> Maps { get; }

    /// <summary>The class of characters whose own class the content does not know.</summary>
    public CharacterDefinition DefaultClass { get; }

    private static CharacterDefinition? FirstClass(ObjectDefinitionLibrary definitions)
    {
        CharacterDefinition? first = null;
        foreach (ObjectDefinition definition in definitions.All)
        {
            if (definition is CharacterDefinition character && (first is null || character.Type < first.Type))
            {
                first = character;
            }
        }

        return first;
    }
}

using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Model.Files.Map;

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

    /// <summary>The chat filter's lists of the content, applied to every relayed line.</summary>
    public ChatFilter ChatFilter { get; init; } = new();

    public IReadOnlyList<WorldMap> Maps { get; }

    /// <summary>The town the client shows behind its menus: part of the data set, but nobody plays it.</summary>
    public const string MenuBackdropFile = "city.map";

    /// <summary>The class of characters whose own class the content does not know.</summary>
    public CharacterDefinition DefaultClass { get; }

    /// <summary>
    /// Reads a content folder: every definition file (".json", ".xml") with the model's readers, every map
    /// (".map", but the menus' backdrop) with <see cref="MapFile"/>, and the chat filter's "chat-block.txt" and "chat-allow.txt". A file that
    /// cannot be read is reported through <paramref name="log"/> and left out; so is content the readers repair.
    /// </summary>
    public static GameContent Load(string folder, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        log ??= NullLogger.Instance;
        using IDisposable notes = ContentLog.Use(log);
        List<ObjectDefinition> definitions = [];
        List<WorldMap> maps = [];
        foreach (string path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            string extension = Path.GetExtension(path);
            try
            {
                if (extension is ".json" or ".xml")
                {
                    using FileStream stream = File.OpenRead(path);
                    definitions.AddRange(ObjectDataFile.Load(path, stream));
                }
                else if (extension == ".map" && !string.Equals(Path.GetFileName(path), MenuBackdropFile, StringComparison.Ordinal))
                {
                    using FileStream stream = File.OpenRead(path);
                    string fileName = Path.GetFileName(path);
                    maps.Add(WorldMap.FromFile(MapFile.Read(stream), WorldName(fileName), fileName));
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or System.Text.Json.JsonException or System.Xml.XmlException or UnauthorizedAccessException)
            {
                log.LogWarning("Left out {File}: {Reason}", Path.GetFileName(path), e.Message);
            }
        }

        ChatFilter filter = new();
        AddList(Path.Combine(folder, "chat-block.txt"), filter.Block);
        AddList(Path.Combine(folder, "chat-allow.txt"), filter.Allow);
        GameContent content = new(definitions, maps) { ChatFilter = filter };
        foreach (WorldMap map in content.Maps)
        {
            MapPlaces.Lift(map, content.Definitions);
        }

        return content;
    }

    /// <summary>The world's name from its map file's: "wilds.map" is "Wilds".</summary>
    public static string WorldName(string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.Length == 0 ? stem : char.ToUpper(stem[0], CultureInfo.InvariantCulture) + stem[1..];
    }

    /// <summary>The map players enter first: the one named, or else the first with enemies, or else the first.</summary>
    public int FindStartMap(string? name)
    {
        for (int i = 0; i < Maps.Count; i++)
        {
            if (name is not null && (string.Equals(Maps[i].Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(Maps[i].FileName, name, StringComparison.OrdinalIgnoreCase)))
            {
                return i;
            }
        }

        for (int i = 0; name is null && i < Maps.Count; i++)
        {
            if (Maps[i].SpawnZones.Count > 0)
            {
                return i;
            }
        }

        return name is null ? 0 : throw new ArgumentException("The content has no map named " + name, nameof(name));
    }

    private static void AddList(string path, Action<string> add)
    {
        if (File.Exists(path))
        {
            ChatFilter.AddWords(File.ReadAllText(path), add);
        }
    }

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

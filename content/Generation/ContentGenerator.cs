using System.Text;
using Quarn.Model.Structs;

namespace Quarn.Content.Generation;

/// <summary>
/// Makes the whole content set in memory: the downloaded data (keys are flat file names) and the client's shipped
/// assets (paths relative to client/Assets). The same bytes on every run.
/// </summary>
public static class ContentGenerator
{
    public const string DataFolder = "content/data";
    public const string AssetsFolder = "client/Assets";
    public const string StringTablePath = "Strings/en/Game.txt";

    public sealed record Output(SortedDictionary<string, byte[]> Data, SortedDictionary<string, byte[]> Assets);

    /// <summary>Builds the set; <paramref name="sources"/> is the content project folder (it holds the authored strings).</summary>
    public static Output Build(string sources)
    {
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var data = new DataSet(strings);
        data.Build();

        var dataFiles = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach ((string file, List<System.Text.Json.Nodes.JsonObject> entries) in data.Files)
        {
            dataFiles[file] = file.EndsWith(".xml", StringComparison.Ordinal)
                ? XmlOut.Bytes(entries)
                : Json.Bytes(new System.Text.Json.Nodes.JsonObject { ["objects"] = Json.Array([.. entries]) });
        }
        dataFiles[DataSet.AtlasFile] = IndexedPng.Encode(data.Atlas.Canvas);
        dataFiles[DataSet.GroundFile] = IndexedPng.Encode(data.GroundSheetCanvas);
        dataFiles[DataSet.CeilingFile] = IndexedPng.Encode(data.CeilingSheetCanvas);
        dataFiles[DataSet.BlendFile] = IndexedPng.Encode(data.BlendSheetCanvas);
        foreach (string anim in data.Atlas.Switches.Select(static s => s.File).Distinct())
        {
            dataFiles[anim] = Json.Bytes(data.Atlas.AnimationJson(anim));
        }
        dataFiles["hub.map"] = Maps.Bytes(Maps.ToFile(Maps.Hub(), "default", new ColorValue(255, 250, 240, 255)));
        // Under a white light the menus' backdrop needs no light pass.
        dataFiles["city.map"] = Maps.Bytes(Maps.ToFile(Maps.City(), "default", new ColorValue(255, 255, 255, 255)));
        dataFiles["wilds.map"] = Maps.Bytes(Maps.ToFile(Maps.Wilds(), "dusk", new ColorValue(200, 200, 220, 255)));
        dataFiles["chat-block.txt"] = Encoding.UTF8.GetBytes(string.Join(',', ChatWords.Blocked));
        dataFiles["chat-allow.txt"] = Encoding.UTF8.GetBytes(string.Join(',', ChatWords.Allowed));

        var assetFiles = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        new AssetSet(assetFiles).Build();

        foreach ((string key, string text) in StringTableText.EnumKeys().Concat(OptionKeys.All()))
        {
            strings.TryAdd(key, text);
        }
        foreach (var step in DataSet.TutorialSteps)
        {
            strings.TryAdd("tutorial." + step.Key + ".title", StringTableText.Words(step.Name.Replace("Tutorial ", "", StringComparison.Ordinal)));
        }
        string authored = File.ReadAllText(Path.Combine(sources, "Strings", "en.txt"), Encoding.UTF8);
        var faults = new List<string>();
        foreach ((string key, string text) in StringTableText.Parse(authored, faults))
        {
            strings[key] = text;
        }
        if (faults.Count > 0)
        {
            throw new InvalidDataException("Strings/en.txt: " + string.Join("; ", faults));
        }
        TutorialTexts.AddTo(strings);
        assetFiles[StringTablePath] = Encoding.UTF8.GetBytes(StringTableText.Write(strings, "The \"Game\" string table in English, made by the content generator: do not edit; edit content/Strings/en.txt."));

        return new Output(new SortedDictionary<string, byte[]>(dataFiles, StringComparer.Ordinal), new SortedDictionary<string, byte[]>(assetFiles, StringComparer.Ordinal));
    }

    /// <summary>Writes the set under the repository root, removing files of the two folders that the set no longer has.</summary>
    public static void Write(Output output, string repositoryRoot)
    {
        WriteFolder(Path.Combine(repositoryRoot, DataFolder), output.Data, keep: static _ => false);
        WriteFolder(Path.Combine(repositoryRoot, AssetsFolder), output.Assets, keep: static _ => false);
    }

    public static void WriteFolder(string folder, IReadOnlyDictionary<string, byte[]> files, Func<string, bool> keep)
    {
        Directory.CreateDirectory(folder);
        foreach (string existing in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(folder, existing).Replace('\\', '/');
            if (!files.ContainsKey(rel) && !keep(rel))
            {
                File.Delete(existing);
            }
        }
        foreach ((string rel, byte[] bytes) in files)
        {
            string path = Path.Combine(folder, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(path, bytes);
            }
        }
    }
}

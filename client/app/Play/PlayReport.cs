using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarn.Client.Play;

/// <summary>What <c>--report</c> writes at exit: the state then, the snapshots taken, and how each step went.</summary>
public sealed class PlayReport
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>True when every step ran and none failed.</summary>
    public bool Ok { get; init; }

    public string? Failure { get; init; }

    public required PlayState State { get; init; }

    /// <summary>Frames drawn after the world was entered, for a run counting them.</summary>
    public int? WorldFrames { get; init; }

    public IReadOnlyList<PlayState> Snapshots { get; init; } = [];

    public IReadOnlyList<StepResult> Steps { get; init; } = [];

    /// <summary>The report as JSON: the state's fields at the top level, then the rest.</summary>
    public string ToJson()
    {
        var node = JsonSerializer.SerializeToNode(State, s_json)!.AsObject();
        node.Remove("label");
        node["ok"] = Ok;
        if (Failure != null)
        {
            node["failure"] = Failure;
        }
        if (WorldFrames is { } frames)
        {
            node["worldFrames"] = frames;
        }
        node["snapshots"] = JsonSerializer.SerializeToNode(Snapshots, s_json);
        node["steps"] = JsonSerializer.SerializeToNode(Steps, s_json);
        return node.ToJsonString(s_json);
    }

    /// <summary>Writes the report through a temporary file, so a reader never sees half of one.</summary>
    public void Write(string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }
        string temp = full + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, full, overwrite: true);
    }
}

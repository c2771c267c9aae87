using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Document.Chunks;

/// <summary>The marker of one override: a label over its cell saying what the override changes.</summary>
public sealed class Override : Behavior
{
    /// <summary>Override labels stand in front of the region markers.</summary>
    public const float Depth = -3;

    private readonly StringBuilder _builder = new();

    public WorldText? Label { get; set; }

    protected override void OnCreated() => Label ??= Object.Get<WorldText>() ?? Object.Add<WorldText>();

    public void Setup(IOverride? value, CellPoint point)
    {
        SetLabel(value);
        Object.LocalPosition = new Vector3(point.X, point.Y, Depth);
    }

    public void SetLabel(IOverride? value)
    {
        _builder.Clear();
        string text = AddText(value, _builder).ToString();
        if (Label is not null)
        {
            Label.Text = text;
        }
    }

    /// <summary>"D: " and the description, or "O: (x, y, z)" for an offset; nothing for other kinds.</summary>
    public static StringBuilder AddText(IOverride? value, StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        switch (value)
        {
            case DescriptionOverride description:
                builder.Append("D: ").Append(description.Description);
                break;
            case OffsetOverride offset:
                builder.Append("O: (")
                    .Append(offset.Offset.X.ToString(CultureInfo.InvariantCulture)).Append(", ")
                    .Append(offset.Offset.Y.ToString(CultureInfo.InvariantCulture)).Append(", ")
                    .Append(offset.Offset.Z.ToString(CultureInfo.InvariantCulture)).Append(')');
                break;
        }

        return builder;
    }
}

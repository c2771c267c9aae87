using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Gizmos;

/// <summary>An aiming preview in the world; each kind shows a definition its own way.</summary>
public abstract class Gizmo : Behavior
{
    /// <summary>The definition shown last.</summary>
    public GizmoDefinition Definition { get; private set; } = GizmoDefinition.None;

    /// <summary>The item's total push strength, for force previews.</summary>
    public byte Magnitude { get; private set; }

    /// <summary>Shows the gizmo for this definition.</summary>
    public void Setup(GizmoDefinition definition, byte magnitude)
    {
        Definition = definition;
        Magnitude = magnitude;
        OnSetup(definition, magnitude);
    }

    protected virtual void OnSetup(GizmoDefinition definition, byte magnitude)
    {
    }
}

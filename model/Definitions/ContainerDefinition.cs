namespace Quarn.Model.Definitions;

/// <summary>A container object; reads like a plain object.</summary>
public sealed class ContainerDefinition : ObjectDefinition;

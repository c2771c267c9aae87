namespace Quarn.Client.Core.Combat;

/// <summary>The object that draws an attack; told to end when its attack is disposed.</summary>
public interface IAttackRepresentation
{
    void Expire();
}

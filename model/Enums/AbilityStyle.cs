namespace Quarn.Model.Enums;

/// <summary>Style of an ability, of a class and of a blessing; carried by Ability, CharacterDefinition, BlessingDefinition, ChargeBlessingGameAction.</summary>
public enum AbilityStyle : int
{
    None = 0,
    Agility = 1,
    Power = 2,
    Focus = 3,
    Finesse = 4,
    Support = 5,
    Defense = 6,
}

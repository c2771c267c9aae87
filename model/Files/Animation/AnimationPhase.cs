namespace Quarn.Model.Files.Animation;

/// <summary>The behaviour an animation loop shows.</summary>
public enum AnimationPhase : int
{
    Still = 0,
    Running = 1,
    Attack = 2,
    Other = 3,
    Dead = 4,
    Equip = 5,
    EquipNoHands = 6,
    Slot = 7,
}

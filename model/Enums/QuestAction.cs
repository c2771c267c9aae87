namespace Quarn.Model.Enums;

/// <summary>Carried by QuestActionData.</summary>
public enum QuestAction : byte
{
    Complete = 0,
    Cancel = 1,
}

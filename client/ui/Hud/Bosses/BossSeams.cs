namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>A boss as its health panel reads it; the world side implements it.</summary>
public interface IBossEntity : IHudEntity
{
    /// <summary>The entity's name as the panel writes it.</summary>
    string Name { get; }

    /// <summary>The health the server last reported.</summary>
    int Health { get; }

    /// <summary>The functional maximum health.</summary>
    int MaxHealth { get; }

    int Armor { get; }

    int MaxArmor { get; }

    /// <summary>Only enemies carry a loot share.</summary>
    bool IsEnemy { get; }

    /// <summary>Whether its status effects hold invulnerable or invincible.</summary>
    bool CannotBeHurt { get; }
}

/// <summary>What the boss panels need of the world beyond the controlled entity.</summary>
public interface IBossWorld : IHudWorld
{
    /// <summary>The player's share of this boss's loot in percent; 0 when none was received.</summary>
    int GetRewardShare(uint entityId);
}

/// <summary>Plays a sound of the sound library at the origin with volume scale 1.</summary>
public interface IHudSounds
{
    void Play(string name);
}

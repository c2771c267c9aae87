using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>A burst of coins for a bounty rank, with its sound.</summary>
public sealed class CoinBurst : Behavior
{
    public const string Sound = "coin-burst";

    public SceneObject[] Coins { get; set; } = [];

    public IHudSounds? Sounds { get; set; }

    /// <summary>Shows the coins below the index, hides the rest, and plays the sound even when none shows.</summary>
    public void Play(int bountyIndex)
    {
        for (int i = 0; i < Coins.Length; i++)
        {
            Coins[i].SetActive(i < bountyIndex);
        }
        Sounds?.Play(Sound);
    }
}

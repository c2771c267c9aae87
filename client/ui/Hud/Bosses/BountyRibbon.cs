using System.Collections.Immutable;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>A bounty as a row of coins of growing rank.</summary>
public sealed class BountyRibbon : Behavior
{
    public const int MaxIndex = 19;

    private static readonly ImmutableArray<uint> s_thresholds =
        [1, 20, 50, 100, 200, 400, 800, 1200, 2500, 5000, 10000, 15000, 20000, 27000, 35000];

    public Image[] ProgressCoins { get; set; } = [];

    /// <summary>Coin sprites from the lowest rank to the highest.</summary>
    public Sprite[] CoinSprites { get; set; } = [];

    public int BountyIndex { get; private set; } = -1;

    /// <summary>The rank of a bounty: −1 for none, 0 … 14 by the table, and the top rank from 50 000.</summary>
    public static int GetBountyIndex(uint bounty)
    {
        if (bounty >= 50000)
        {
            return MaxIndex;
        }
        int index = -1;
        while (index + 1 < s_thresholds.Length && bounty >= s_thresholds[index + 1])
        {
            index++;
        }
        return index;
    }

    public void SetBounty(uint bounty) => SetBountyIndex(GetBountyIndex(bounty));

    public void SetBountyIndex(int index)
    {
        BountyIndex = index;
        int k = Math.Clamp(index, -1, MaxIndex);
        int l = CoinSprites.Length;
        foreach (Image coin in ProgressCoins)
        {
            if (k < 0 || l == 0)
            {
                coin.Object.SetActive(false);
            }
            else
            {
                coin.Object.SetActive(true);
                coin.Sprite = CoinSprites[Math.Min(k / l, l - 1)];
            }
            k--;
        }
    }
}

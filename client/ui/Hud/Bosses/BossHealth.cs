using System.Globalization;
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>One boss's panel: its name, health and armour bars, the player's loot share and a frame that changes while it cannot be hurt.</summary>
public sealed class BossHealth : Behavior
{
    private int _rewardShare;

    public Label? Name { get; set; }

    public Image? Container { get; set; }

    public Image? ArmorContainer { get; set; }

    /// <summary>Its horizontal scale is the fill.</summary>
    public SceneObject? HealthBar { get; set; }

    public SceneObject? ArmorBar { get; set; }

    public Label? LootPercent { get; set; }

    public Sprite? NormalContainer { get; set; }

    public Sprite? InvulnerableContainer { get; set; }

    public Sprite? ArmorNormalContainer { get; set; }

    public Sprite? ArmorVulnerableContainer { get; set; }

    public IBossWorld? World { get; set; }

    public UiRect Rect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    public void SetBoss(IBossEntity boss)
    {
        ArgumentNullException.ThrowIfNull(boss);
        if (Name != null)
        {
            Name.Text = boss.Name;
        }
    }

    public void UpdateBoss(IBossEntity boss)
    {
        ArgumentNullException.ThrowIfNull(boss);
        if (HealthBar != null)
        {
            HealthBar.LocalScale = new Vector3(Fill(boss.Health, boss.MaxHealth), 1, 1);
        }
        if (ArmorContainer != null)
        {
            bool armored = boss.MaxArmor > 0;
            ArmorContainer.Object.SetActive(armored);
            if (armored)
            {
                if (ArmorBar != null)
                {
                    ArmorBar.LocalScale = new Vector3(Fill(boss.Armor, boss.MaxArmor), 1, 1);
                }
                ArmorContainer.Sprite = boss.Armor >= 1 ? ArmorNormalContainer : ArmorVulnerableContainer;
            }
        }
        if (boss.IsEnemy)
        {
            int share = World?.GetRewardShare(boss.Id) ?? 0;
            if (share != _rewardShare)
            {
                // Written only on a change, so the text is made once per new share, not per frame.
                if (LootPercent != null)
                {
                    LootPercent.Text = share.ToString(CultureInfo.InvariantCulture) + "%";
                }
                _rewardShare = share;
            }
        }
        if (Container != null)
        {
            Container.Sprite = GetContainerSprite(boss.CannotBeHurt);
        }
    }

    public Sprite? GetContainerSprite(bool cannotBeHurt) => cannotBeHurt ? InvulnerableContainer : NormalContainer;

    /// <summary>value / max held to 0 … 1; a maximum of 0 or less gives an empty bar rather than a division by zero.</summary>
    public static float Fill(int value, int max) => max > 0 ? Math.Clamp((float)value / max, 0f, 1f) : 0f;
}

/*
 * Builds the boss and bounty pieces of the HUD under one parent and hands back their four
 * components. Build makes each piece in a child callback that assigns a local, and the locals are
 * returned together, so it relies on Child running its callback before it returns. Panel and
 * AlertLabel serve twice: Build calls them for the hidden templates, and the factories it gives
 * BossUI and BountyAlerts call them again when another panel or label is needed.
 */
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>The frames of a boss panel and the coin ranks, from the sprite library; any may be missing.</summary>
public sealed record BossSprites(
    Sprite? NormalContainer = null,
    Sprite? InvulnerableContainer = null,
    Sprite? ArmorNormalContainer = null,
    Sprite? ArmorVulnerableContainer = null,
    Sprite? Bar = null,
    Sprite[]? CoinSprites = null);

/// <summary>The boss and bounty pieces of the HUD, as built.</summary>
public readonly record struct BossPanels(BossUI Bosses, BountyAlerts Alerts, BountyRibbon Ribbon, CoinBurst Burst);

/// <summary>Builds the boss panels at the top centre and the bounty pieces beside them, in reference units.</summary>
public static class BossPanelsBuilder
{
    /// <summary>
    /// Not the width on screen: BossUI reads it from the template and works out the shown width
    /// from the number of bosses.
    /// </summary>
    public const float PanelWidth = 120f;
    public const float PanelHeight = 26f;
    public const float Spacing = 4f;
    public const float MultiSizeIncrease = 10f;
    /// <summary>
    /// Sizes the ribbon and the burst alike, at 10 units a coin; a burst for an index of 8 or more
    /// shows the whole row.
    /// </summary>
    public const int Coins = 8;

    public static BossPanels Build(UiBuilder parent, IBossWorld world, IHudSounds sounds, BossSprites? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        BossSprites look = sprites ?? new BossSprites();
        BossUI bosses = null!;
        BountyAlerts alerts = null!;
        BountyRibbon ribbon = null!;
        CoinBurst burst = null!;
        parent.Child("Boss UI", b =>
        {
            b.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -6).Size(PanelWidth, PanelHeight);
            BossHealth template = null!;
            b.Child("boss template", t => template = Panel(t, look, world));
            // The initialiser sets Template before Add receives the component, so OnCreated finds
            // it and can hide it. The factory's p is the template's parent, which makes later
            // panels its siblings.
            bosses = b.Object.Add(new BossUI
            {
                Template = template,
                World = world,
                Spacing = Spacing,
                MultiSizeIncrease = MultiSizeIncrease,
                PanelFactory = p => Panel(new UiBuilder(p.CreateChild("boss"), parent.Style), look, world),
            });
        });
        parent.Child("Bounty Alerts", a =>
        {
            // Measured down from the top edge, the boss panels take 6 to 32, the alerts 40 to 54
            // and the ribbon 58 to 68; a changed height or offset must keep these bands apart.
            a.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -40).Size(120, 14);
            Label template = null!;
            a.Child("alert template", t => template = AlertLabel(t));
            alerts = a.Object.Add(new BountyAlerts
            {
                Template = template,
                LabelFactory = p => AlertLabel(new UiBuilder(p.CreateChild("alert"), parent.Style)),
            });
        });
        parent.Child("Bounty Ribbon", r =>
        {
            r.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -58).Size(Coins * 10, 10)
                .Row(2, 0, Alignment.Center, expandHeight: false);
            var coins = new Image[Coins];
            for (int i = 0; i < Coins; i++)
            {
                // The closures would share the loop's single i; the copy ties each one to its own
                // slot.
                int index = i;
                r.Child("coin", c => c.Prefer(8, 8).Image(null).Do(o =>
                {
                    coins[index] = o.Get<Image>()!;
                    coins[index].RaycastTarget = false;
                }));
            }
            ribbon = r.Object.Add(new BountyRibbon { ProgressCoins = coins, CoinSprites = look.CoinSprites ?? [] });
            // The coins are built active, so the ribbon has to be set to "no bounty" once to hide
            // them.
            ribbon.SetBountyIndex(-1);
        });
        parent.Child("Coin Burst", c =>
        {
            c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0.5f, 0.5f).Position(0, 40).Size(Coins * 10, 10)
                .Row(2, 0, Alignment.Center, expandHeight: false);
            var coins = new SceneObject[Coins];
            for (int i = 0; i < Coins; i++)
            {
                int index = i;
                // The pattern guards s[0] against both a null and an empty array. Coins stay
                // hidden until CoinBurst.Play turns some on.
                c.Child("coin", k => k.Prefer(8, 8).Image(look.CoinSprites is { Length: > 0 } s ? s[0] : null)
                    .Do(o => (coins[index] = o).SetActive(false)));
            }
            burst = c.Object.Add(new CoinBurst { Coins = coins, Sounds = sounds });
        });
        return new BossPanels(bosses, alerts, ribbon, burst);
    }

    /// <summary>One panel: frame, name, health bar, armour frame and bar, loot share.</summary>
    public static BossHealth Panel(UiBuilder p, BossSprites look, IBossWorld? world)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(look);
        p.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, 0).Size(PanelWidth, PanelHeight)
            .Image(look.NormalContainer, new Rgba(30, 24, 30, 220), look.NormalContainer != null ? ImageType.Sliced : ImageType.Simple);
        Label name = null!;
        Label loot = null!;
        SceneObject health = null!;
        SceneObject armor = null!;
        Image armorFrame = null!;
        // The inset of 34 on the right keeps the name clear of the loot label, which is 30 wide
        // and 4 from the edge.
        p.Child("name", n => n.Stretch(4, 12, 34, 2).Label("", 8, align: Alignment.Left).Get(out name));
        p.Child("loot", l => l.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-4, -2).Size(30, 10)
            .Label("", 8, align: Alignment.Right).Get(out loot));
        // The pivot at x = 0 holds the left edge still while BossHealth scales the bar, so at half
        // health it covers the left half; the armour bar works the same way.
        p.Child("health back", h => h.Stretch(4, 4, 4, 16).Image(null, new Rgba(20, 10, 10))
            .Child("health", f => f.Stretch().Pivot(0, 0.5f).Image(look.Bar, new Rgba(200, 40, 40)).Do(o => health = o)));
        p.Child("armor frame", a => a.Stretch(4, 0, 4, 22).Image(look.ArmorNormalContainer, new Rgba(90, 90, 110)).Get(out armorFrame)
            .Child("armor", f => f.Stretch().Pivot(0, 0.5f).Image(look.Bar, new Rgba(170, 180, 200)).Do(o => armor = o)));
        // Hidden until UpdateBoss meets a boss whose MaxArmor is above 0.
        armorFrame.Object.SetActive(false);
        var panel = p.Object.Add(new BossHealth
        {
            Name = name,
            LootPercent = loot,
            Container = p.Object.Get<Image>(),
            ArmorContainer = armorFrame,
            HealthBar = health,
            ArmorBar = armor,
            NormalContainer = look.NormalContainer,
            InvulnerableContainer = look.InvulnerableContainer,
            ArmorNormalContainer = look.ArmorNormalContainer,
            ArmorVulnerableContainer = look.ArmorVulnerableContainer,
            World = world,
        });
        return panel;
    }

    private static Label AlertLabel(UiBuilder t)
    {
        t.Stretch().Label("", 10, align: Alignment.Center).Get(out Label label);
        label.RaycastTarget = false;
        return label;
    }
}

/*
 * Keeps a row of boss panels that SetBosses refreshes from the list it is given. BossOrder sorts
 * the nearest bosses into a reused buffer, and GetPanel supplies the panel for each rank, making
 * it at first need. A panel belongs to a rank, not to a boss, and is hidden rather than destroyed
 * when spare.
 */
using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>The health panels of the three bosses nearest the player, side by side and centred on the template's place.</summary>
public sealed class BossUI : Behavior
{
    private readonly List<(object? Definition, BossHealth Panel)> _healths = [];
    private readonly List<IHudEntity> _shown = new(8);

    /// <summary>Hidden; gives the panels' place and size.</summary>
    public BossHealth? Template { get; set; }

    /// <summary>Makes a new panel like the template under the template's parent.</summary>
    public Func<SceneObject, BossHealth>? PanelFactory { get; set; }

    public IBossWorld? World { get; set; }

    public float Spacing { get; set; }

    public float MultiSizeIncrease { get; set; }

    public int PanelsInUse { get; private set; }

    public IReadOnlyList<(object? Definition, BossHealth Panel)> Panels => _healths;

    protected override void OnCreated() => Template?.Object.SetActive(false);

    public void SetBosses(IReadOnlyList<IBossEntity> bosses)
    {
        ArgumentNullException.ThrowIfNull(bosses);
        int n = BossOrder.Nearest(bosses, World?.Controlled, _shown);
        Vector2 size = Template?.Rect.SizeDelta ?? Vector2.Zero;
        // With two bosses, a width of 120, an increase of 10 and a spacing of 4, b is 60 + 20 - 1
        // = 79 and c is 39.5: panels 75 wide at -39.5 and 39.5.
        float b = n > 0 ? (size.X / n) + (MultiSizeIncrease * n) - 1 : 0;
        float c = b * (n - 1) * 0.5f;
        int used = 0;
        for (int i = 0; i < n; i++)
        {
            var boss = (IBossEntity)_shown[i];
            BossHealth? panel = GetPanel(i);
            if (panel == null)
            {
                break;
            }
            // A rank can pass to another boss when distances change, and its name must then be
            // rewritten.
            if (!ReferenceEquals(_healths[i].Definition, boss.Definition))
            {
                panel.SetBoss(boss);
            }
            panel.UpdateBoss(boss);
            _healths[i] = (boss.Definition, panel);
            panel.Object.SetActive(true);
            panel.Rect.AnchoredPosition = new Vector2((b * i) - c, 0);
            panel.Rect.SizeDelta = new Vector2(b - Spacing, size.Y);
            used++;
        }
        for (int i = used; i < _healths.Count; i++)
        {
            _healths[i].Panel.Object.SetActive(false);
        }
        PanelsInUse = used;
    }

    private BossHealth? GetPanel(int i)
    {
        if (i < _healths.Count)
        {
            return _healths[i].Panel;
        }
        if (Template == null || PanelFactory == null)
        {
            return null;
        }
        BossHealth panel = PanelFactory(Template.Object.Parent ?? Object);
        panel.World ??= World;
        var rect = panel.Rect;
        var t = Template.Rect;
        // SetBosses places and sizes panels relative to their anchors, so these must match the
        // template's.
        rect.AnchorMin = t.AnchorMin;
        rect.AnchorMax = t.AnchorMax;
        rect.Pivot = t.Pivot;
        // Ranks are asked for in ascending order from 0, so the new entry lands at index i, where
        // SetBosses reads it.
        _healths.Add((null, panel));
        return panel;
    }
}

using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>A rising gold line for a bounty amount; several may run at once, each with a pooled label.</summary>
public sealed class BountyAlerts : Behavior
{
    public const string GoldSprite = "<sprite name=\"bounty-gold\"> ";

    private readonly List<Label> _alerts = [];

    /// <summary>Hidden; its place and look are copied by <see cref="LabelFactory"/>.</summary>
    public Label? Template { get; set; }

    /// <summary>Makes a new alert label like the template under the template's parent.</summary>
    public Func<SceneObject, Label>? LabelFactory { get; set; }

    /// <summary>Idle labels waiting for the next alert.</summary>
    public int IdleCount => _alerts.Count;

    protected override void OnCreated() => Template?.Object.SetActive(false);

    public static string Text(int amount) => GoldSprite + amount.ToString(CultureInfo.InvariantCulture);

    public void Alert(int amount) => Runtime.MainThread.Forget(AlertAsync(amount), "bounty alert");

    public async Task AlertAsync(int amount)
    {
        Label? label = Take();
        if (label == null)
        {
            return;
        }
        label.Object.SetActive(true);
        label.Text = Text(amount);
        label.Color = Rgba.White;
        label.Object.LocalScale = Vector3.Zero;
        var rect = label.Object.Get<UiRect>() ?? label.Object.Add<UiRect>();
        rect.AnchoredPosition = Vector2.Zero;
        Animate.Init();
        // The rise and fade start from (0, 0) and full alpha, which is where the label was just put.
        var sequence = Animate.Sequence(
            Animate.Scale(label.Object, Vector3.Zero, Vector3.One, 0.3f).Ease(EasingType.EaseOutBack),
            Animate.Wait(0.4f),
            Animate.Group(
                Animate.MoveTo(rect, new Vector2(0, 8), 0.5f).Ease(EasingType.EaseOutQuad),
                Animate.Alpha(label, 0.5f, 0f))).Play();
        await sequence.WaitAsync();
        if (label.IsDestroyed)
        {
            return;
        }
        label.Object.SetActive(false);
        _alerts.Add(label);
    }

    private Label? Take()
    {
        if (_alerts.Count > 0)
        {
            Label idle = _alerts[^1];
            _alerts.RemoveAt(_alerts.Count - 1);
            return idle;
        }
        if (Template == null || LabelFactory == null)
        {
            return null;
        }
        Label made = LabelFactory(Template.Object.Parent ?? Object);
        made.Object.LocalScale = Vector3.One;
        return made;
    }
}

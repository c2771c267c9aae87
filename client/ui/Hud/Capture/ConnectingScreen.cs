using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Capture;

/// <summary>
/// The full-screen cover while the client connects to a world: shown at once, opaque and catching the pointer;
/// faded out when the connection is made, its contents gone and input passing through.
/// </summary>
public sealed class ConnectingScreen : Behavior
{
    private ConnectingCover? _cover;

    /// <summary>The cover's contents, shown only while active.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The full-screen cover image.</summary>
    public Image? Image { get; set; }

    /// <summary>The group whose alpha fades the whole screen.</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>Alpha units per second.</summary>
    public float FadeSpeed { get; set; } = 2f;

    public bool Active => Cover.Active;

    public float Alpha => Cover.Alpha;

    private ConnectingCover Cover => _cover ??= new ConnectingCover(FadeSpeed);

    public void Show()
    {
        if (Cover.Active)
        {
            return;
        }
        Cover.Show();
        Object.SetActive(true);
        Apply();
    }

    public void FadeOut()
    {
        if (Cover.Active)
        {
            SetActive(false);
        }
    }

    public void SetActive(bool active)
    {
        Cover.SetActive(active);
        Apply();
    }

    public void SetAlpha(float alpha)
    {
        Cover.SetAlpha(alpha);
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (Cover.Active)
        {
            return;
        }
        Cover.Step(Runtime.Time.Delta);
        Apply();
        if (!Cover.Shown)
        {
            Object.SetActive(false);
        }
    }

    private void Apply()
    {
        bool active = Cover.Active;
        if (Content != null && Content.ActiveSelf != active)
        {
            Content.SetActive(active);
        }
        if (Image != null)
        {
            Image.RaycastTarget = active;
        }
        if (Group != null)
        {
            Group.Alpha = Cover.Alpha;
        }
    }
}

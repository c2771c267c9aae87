using System.Globalization;
using Quarn.Api.Model.Region;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// One row of the servers menu: a region's name, lobby fill, player count and measured ping, and a button that
/// chooses it. The automatic row has no region. A ping in flight is polled after every frame.
/// </summary>
public sealed class ServerDisplay : Behavior
{
    /// <summary>Up to this round trip a ping counts as good; then okay, degraded and bad above the last.</summary>
    public const int GoodPing = 150;
    public const int OkayPing = 250;
    public const int DegradedPing = 350;

    /// <summary>Fills above these shares of the lobby take the error colour, then the info colour.</summary>
    public const float CrowdedFill = 0.833f;
    public const float BusyFill = 0.666f;

    // Long enough for a far region; an echo that never comes back then reads "n/a" instead of waiting for ever.
    public const int EchoTimeoutMilliseconds = 2000;

    private PingRequest? _ping;
    private bool _selected;

    public Label? NameLabel { get; set; }

    public Label? PingLabel { get; set; }

    public Label? LobbyCountLabel { get; set; }

    public Label? PlayerCountLabel { get; set; }

    public Image? PingIcon { get; set; }

    public Image? ButtonImage { get; set; }

    public Button? Button { get; set; }

    public Sprite? PingGoodSprite { get; set; }

    public Sprite? PingOkaySprite { get; set; }

    public Sprite? PingDegradedSprite { get; set; }

    public Sprite? PingBadSprite { get; set; }

    /// <summary>Normal, highlighted and pressed looks of an unchosen row.</summary>
    public Sprite?[] DefaultSprites { get; set; } = new Sprite?[3];

    /// <summary>The same three of the chosen row.</summary>
    public Sprite?[] SelectedSprites { get; set; } = new Sprite?[3];

    public GetRegionResponse? Region { get; private set; }

    public GetStatusRegionResponse? RegionStatus { get; private set; }

    /// <summary>The region's id; -1 for the automatic row.</summary>
    public long Id => Region?.Id ?? -1;

    public bool Selected
    {
        get => _selected;
        set => SetSelected(value);
    }

    /// <summary>Whether an echo request is still out.</summary>
    public bool PingInFlight => _ping != null;

    public void SetRegion(GetRegionResponse region, GetStatusRegionResponse? status)
    {
        ArgumentNullException.ThrowIfNull(region);
        Region = region;
        RegionStatus = status;
        if (NameLabel != null)
        {
            // The service names its regions, but a name is still outside text for a rich-text label.
            NameLabel.Text = Engine.Text.RichText.Escape(region.Name ?? "");
        }
        int lobby = Math.Min(status?.Lobby ?? 0, region.LobbyMax);
        float fill = (float)lobby / region.LobbyMax;
        if (LobbyCountLabel != null)
        {
            LobbyCountLabel.Color = LobbyColor(fill);
            LobbyCountLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", lobby, region.LobbyMax);
        }
        if (PlayerCountLabel != null)
        {
            PlayerCountLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}", status?.Count ?? 0);
        }
    }

    /// <summary>The error colour for a crowded lobby, the info colour for a busy one, else white.</summary>
    public static Rgba LobbyColor(float fill)
    {
        var colors = Library.Color ?? s_defaultColors;
        if (fill > CrowdedFill)
        {
            return Rgba.FromVector(colors.ChatError);
        }
        return fill > BusyFill ? Rgba.FromVector(colors.ChatInfo) : Rgba.White;
    }

    public void SetSelected(bool value)
    {
        _selected = value;
        var sprites = value ? SelectedSprites : DefaultSprites;
        if (ButtonImage != null)
        {
            ButtonImage.Sprite = sprites[0];
        }
        if (Button != null)
        {
            Button.HighlightedSprite = sprites[1];
            Button.PressedSprite = sprites[2];
            Button.SelectedSprite = sprites[1];
            Button.DisabledSprite = sprites[2];
            // Last: it shows the button's present state again, with the sprites just set.
            Button.NormalSprite = sprites[0];
        }
    }

    public void StartPing()
    {
        string? address = Region?.PingIp;
        if (string.IsNullOrWhiteSpace(address))
        {
            SetPing(-1);
            return;
        }
        if (address == "127.0.0.1" || address.StartsWith("localhost", StringComparison.Ordinal))
        {
            SetPing(0);
            return;
        }
        SetPing(null);
        DiscardPing();
        _ping = PingRequest.Start(ClientContext.Current.Pinger, address, EchoTimeoutMilliseconds);
    }

    /// <summary>"--" and no icon while unmeasured, "n/a" for no answer, else the milliseconds with their icon.</summary>
    public void SetPing(int? ms)
    {
        if (ms is not { } value)
        {
            SetPingText("--", null);
            return;
        }
        if (value < 0)
        {
            SetPingText("n/a", null);
            return;
        }
        SetPingText(value.ToString(CultureInfo.InvariantCulture), GetPingIconSprite(value));
    }

    public Sprite? GetPingIconSprite(int ms) => PingBand(ms) switch
    {
        0 => PingGoodSprite,
        1 => PingOkaySprite,
        2 => PingDegradedSprite,
        _ => PingBadSprite,
    };

    /// <summary>0 good, 1 okay, 2 degraded, 3 bad.</summary>
    public static int PingBand(int ms) => ms <= GoodPing ? 0 : ms <= OkayPing ? 1 : ms <= DegradedPing ? 2 : 3;

    public void UpdatePing()
    {
        if (_ping is not { } ping || !ping.IsDone)
        {
            return;
        }
        _ping = null;
        SetPing(ping.RoundTrip);
        ping.Dispose();
    }

    /// <summary>Exchanges the ping texts, icons, requests in flight and icon visibility with another row.</summary>
    public void SwapPings(ServerDisplay other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (PingLabel != null && other.PingLabel != null)
        {
            (PingLabel.Text, other.PingLabel.Text) = (other.PingLabel.Text, PingLabel.Text);
        }
        (_ping, other._ping) = (other._ping, _ping);
        if (PingIcon != null && other.PingIcon != null)
        {
            (PingIcon.Sprite, other.PingIcon.Sprite) = (other.PingIcon.Sprite, PingIcon.Sprite);
            bool mine = PingIcon.Object.ActiveSelf;
            PingIcon.Object.SetActive(other.PingIcon.Object.ActiveSelf);
            other.PingIcon.Object.SetActive(mine);
        }
    }

    protected override void OnLateUpdate() => UpdatePing();

    protected override void OnDestroyed() => DiscardPing();

    private void DiscardPing()
    {
        var ping = _ping;
        _ping = null;
        ping?.Dispose();
    }

    private void SetPingText(string text, Sprite? icon)
    {
        if (PingLabel != null)
        {
            PingLabel.Text = text;
        }
        if (PingIcon != null)
        {
            PingIcon.Sprite = icon;
            PingIcon.Object.SetActive(icon != null);
        }
    }

    private static readonly ColorLibrary s_defaultColors = new();
}

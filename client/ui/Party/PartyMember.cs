using System.Globalization;
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Party;

/// <summary>
/// One row of the party list: the member's name, and while the member's character is in the client's world its
/// portrait and health bar. A press opens the chat commands that apply to the member.
/// </summary>
public sealed class PartyMember : Behavior, IPointerPress
{
    public const string TradeOption = "Trade";
    public const string TeleportOption = "Teleport";
    public const string KickOption = "Kick";

    private readonly List<string> _options = new(3);
    private IPartyCharacter? _character;
    private uint _entityId;
    private bool _canKick;
    private int _memberIndex;

    public Image? Portrait { get; set; }

    public Label? Name { get; set; }

    public ICharacterTooltipSource? CharacterTooltipSource { get; set; }

    public IContextActions? Options { get; set; }

    public IPartyWorld? World { get; set; }

    /// <summary>The fill of the health bar, stretched by its right anchor.</summary>
    public UiRect? HealthFill { get; set; }

    public IPartyCharacter? Character => _character;

    public uint EntityId => _entityId;

    public void Setup(in PartyData party, int index, bool canKick)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Quarn.Model.Structs.PartyIds.Length);
        _entityId = party.Ids[index];
        _memberIndex = index;
        if (Name != null)
        {
            Name.Text = party.Names.GetNameString(index);
        }
        _canKick = canKick;
        UpdateCharacter();
    }

    public void UpdateCharacter()
    {
        SyncToCharacter();
        if (_character != null && HealthFill != null)
        {
            HealthFill.AnchorMax = new Vector2(GetHealthFill(_character.ServerHealth, _character.MaxHealth), 1f);
        }
    }

    /// <summary>Health over its maximum, clamped to 0 … 1; no maximum gives an empty bar.</summary>
    public static float GetHealthFill(float health, float maxHealth)
    {
        float fill = maxHealth > 0 ? health / maxHealth : 0f;
        return float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
    }

    public void SyncToCharacter()
    {
        if (_character != null && _character.EntityId != _entityId)
        {
            _character = null;
            if (CharacterTooltipSource != null)
            {
                CharacterTooltipSource.Character = null;
            }
            SetShown(Portrait?.Object, false);
            SetShown(HealthFill?.Object, false);
        }
        if (_character != null || _entityId == 0)
        {
            return;
        }
        _character = World?.GetCharacter(_entityId);
        if (_character == null)
        {
            return;
        }
        if (CharacterTooltipSource != null)
        {
            CharacterTooltipSource.Character = _character;
        }
        Sprite? sprite = _character.PortraitSprite;
        if (Portrait != null)
        {
            SetShown(Portrait.Object, sprite != null);
            if (sprite != null)
            {
                Portrait.Sprite = sprite;
                if (Portrait.Object.Get<UiRect>() is { } rect)
                {
                    rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
                }
            }
        }
        SetShown(HealthFill?.Object, true);
    }

    /// <summary>Opens the member's context menu and sends the chosen command as chat.</summary>
    public async Task DoOptionsAsync()
    {
        string name = Name?.Text ?? "";
        if (string.IsNullOrWhiteSpace(name) || Options == null)
        {
            return;
        }
        _options.Clear();
        if (_character != null)
        {
            _options.Add(TradeOption);
            _options.Add(TeleportOption);
        }
        if (_canKick)
        {
            _options.Add(KickOption);
        }
        if (_options.Count == 0)
        {
            return;
        }
        string[] shown = [.. _options];
        Vector2 mouse = Runtime.Input.MousePosition;
        // The menu's title is rich text; the name goes in as the player wrote it, markup and all.
        int index = await Options.GetOptionAsync(mouse.X, mouse.Y, RichText.Escape(name), shown);
        if (index < 0 || index >= shown.Length)
        {
            return;
        }
        World?.PushChat(BuildCommand(shown[index], name, _memberIndex));
    }

    /// <summary>The chat text of a command: kick by the member's place in the party, the others by name.</summary>
    public static string BuildCommand(string option, string name, int memberIndex) =>
        option == KickOption
            ? "/kick-index " + memberIndex.ToString(CultureInfo.InvariantCulture)
            : "/" + option + " " + name;

    public void OnPointerDown(PointerEvent e)
    {
        if (_canKick || _character != null)
        {
            Runtime.MainThread.Forget(DoOptionsAsync(), "party member options");
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
    }

    protected override void OnLateUpdate() => UpdateCharacter();

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null)
        {
            obj.SetActive(shown);
        }
    }
}

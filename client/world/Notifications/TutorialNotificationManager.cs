using System.Collections.Frozen;
using System.Collections.Immutable;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Notifications;

/// <summary>What the tutorial banner shows.</summary>
public interface ITutorialBanner
{
    /// <summary>The step's icon (an object type), its localized title and its message with the key bindings filled in.</summary>
    void ShowStep(ushort iconType, string title, string message);

    void SetAlpha(float alpha);

    void SetContinueShown(bool shown);

    /// <summary>The interface stepper moves on to the step's name after the fade.</summary>
    void Advance(string step, float delay);

    void PlaySfx(ushort sfxId);
}

/// <summary>
/// The tutorial's guidance: steps shown when the character comes near a tutorial object, some stopping the
/// character until the player continues; leaving the tutorial map shows two closing steps, then the banner goes.
/// </summary>
public sealed class TutorialNotificationManager
{
    public const float FadeDuration = 0.4f;
    public const ushort FirstClosingStep = 9409;
    public const ushort SecondClosingStep = 9424;

    /// <summary>The steps shown when the player first holds an item of a type: (item type, step type).</summary>
    public static readonly ImmutableArray<(ushort Item, ushort Step)> PickupSteps = [(40978, 9386), (3368, 9387)];

    // Pick-up steps shown for an item still held: a step that does not stop the character is hidden the same
    // frame, and without this it would be shown again (with its sound) every frame while the item is held.
    private readonly HashSet<ushort> _pickupShown = [];

    private readonly HashSet<ushort> _completed = [];
    private readonly Func<ushort, ObjectDefinition?> _definitions;
    private TutorialDefinition? _shown;
    private TutorialDefinition? _closedTutorial;
    private bool _last;
    private bool _closing;
    private float _alpha;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeTime = float.PositiveInfinity;

    public TutorialNotificationManager(ITutorialBanner banner, Func<ushort, ObjectDefinition?> definitions)
    {
        ArgumentNullException.ThrowIfNull(banner);
        ArgumentNullException.ThrowIfNull(definitions);
        Banner = banner;
        _definitions = definitions;
        banner.SetAlpha(0);
    }

    public ITutorialBanner Banner { get; }

    /// <summary>The world whose controlled character hides the interface while dead; none before the scene has one.</summary>
    public World? World { get; set; }

    /// <summary>Turns a text key into the player's language; a plain text stays as it is.</summary>
    public Func<string, string> Localize { get; set; } = LocalizationMethods.TryLocalize;

    /// <summary>The display label of the key bound to an option.</summary>
    public Func<OptionType, string> KeyLabel { get; set; } = static option => Options.GetOption(option).ValueKeyCode().GetLabelValue();

    /// <summary>
    /// The interface hides while a shown step's notification asks for it, or while the controlled character is
    /// dead; read together with <see cref="Active"/>.
    /// </summary>
    public bool HideUI =>
        (_alpha > 0 && _shown != null && _shown.Notification.HideUI) || World?.GetControlledEntity() is { Dead: true };

    public PlatformType Platform { get; set; } = PlatformType.Pc;

    /// <summary>The banner object is active (on tutorial maps, until the closing steps have faded).</summary>
    public bool Active { get; private set; }

    public TutorialDefinition? Shown => _shown;

    public float IconAlpha => _alpha;

    public bool TutorialShown => _alpha > 0;

    /// <summary>A shown step that stops the character on this platform and is not completed.</summary>
    public bool StopPlayer => _alpha > 0 && _shown != null && _shown.StopPlayer.GetValue(Platform) && !_completed.Contains(_shown.Type);

    public bool ContinueShown => _alpha >= 1 && StopPlayer;

    public void NewWorld(MapFlags flags)
    {
        HideTutorial();
        _last = false;
        bool tutorial = (flags & MapFlags.Tutorial) != 0;
        if (tutorial == Active)
        {
            return;
        }
        if (tutorial)
        {
            Active = true;
        }
        else
        {
            SetTutorial(FirstClosingStep);
        }
    }

    public void SetTutorial(ushort type) => SetTutorial(_definitions(type) as TutorialDefinition);

    public void SetTutorial(TutorialDefinition? step)
    {
        if (step == null || ReferenceEquals(step, _shown))
        {
            return;
        }
        _shown = step;
        ShowTexts(step);
        Fade(1);
        Banner.PlaySfx(step.Notification.SfxId);
    }

    /// <summary>The banner is switched off: its fades stop and it forgets the steps shown and completed.</summary>
    public void Disable()
    {
        _fadeTime = float.PositiveInfinity;
        _completed.Clear();
        _pickupShown.Clear();
        _shown = null;
        _closing = false;
    }

    /// <summary>The language changed: the shown step's texts again, in it.</summary>
    public void LanguageChanged()
    {
        if (_shown != null)
        {
            ShowTexts(_shown);
        }
    }

    /// <summary>The message of the key, localized, with the key bindings of the messages that name keys.</summary>
    public string LocalizeMessage(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string text = Localize(key);
        if (!s_keyBindings.TryGetValue(key, out var options))
        {
            return text;
        }
        for (int i = 0; i < options.Length; i++)
        {
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", GetHighlighted(KeyLabel(options[i])), StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>A key's label as tutorial messages show it.</summary>
    public static string GetHighlighted(string label) => "<color=\"white\">" + label + "</color>";

    private static readonly FrozenDictionary<string, OptionType[]> s_keyBindings = new Dictionary<string, OptionType[]>(StringComparer.Ordinal)
    {
        ["tutorial.abilities.message.pc"] = [OptionType.UseEquip1, OptionType.UseEquip2, OptionType.UseEquip3],
        ["tutorial.loot.message.pc"] = [OptionType.Pickup],
        ["tutorial.consumables.message.pc"] = [OptionType.UseConsumable1],
        ["tutorial.escape.message.pc"] = [OptionType.Home],
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private void ShowTexts(TutorialDefinition step)
    {
        var notification = step.Notification;
        Banner.ShowStep(
            notification.IconType.GetValue(Platform),
            Localize(notification.Title.GetValue(Platform)),
            LocalizeMessage(notification.Message.GetValue(Platform)));
    }

    public void HideTutorial()
    {
        if (_shown == null)
        {
            return;
        }
        Fade(0);
        Banner.Advance(_shown.Step, FadeDuration);
        _shown = null;
    }

    public void Continue()
    {
        if (_shown == null)
        {
            return;
        }
        _completed.Add(_shown.Type);
        if (_shown.Type == FirstClosingStep)
        {
            _last = true;
            _shown = null;
            SetTutorial(SecondClosingStep);
            return;
        }
        if (_last)
        {
            _closing = true;
        }
        _closedTutorial = _shown;
        HideTutorial();
    }

    /// <summary>With no step shown, the last item in the inventory that has a step not yet completed shows it.</summary>
    private void ShowPickupStep(in MainInventory inventory)
    {
        ushort step = 0;
        for (int p = 0; p < PickupSteps.Length; p++)
        {
            var (item, pickupStep) = PickupSteps[p];
            if (inventory.GetIndexOfType(item) < 0)
            {
                _pickupShown.Remove(pickupStep);
            }
        }
        if (_shown != null)
        {
            return;
        }
        for (int i = 0; i < MainInventory.ItemLength; i++)
        {
            ushort type = inventory[i].Type;
            for (int p = 0; p < PickupSteps.Length; p++)
            {
                if (type != 0 && type == PickupSteps[p].Item && !_completed.Contains(PickupSteps[p].Step) && !_pickupShown.Contains(PickupSteps[p].Step))
                {
                    step = PickupSteps[p].Step;
                }
            }
        }
        if (step != 0 && _definitions(step) is TutorialDefinition definition)
        {
            _pickupShown.Add(step);
            SetTutorial(definition);
        }
    }

    private void Fade(float to)
    {
        _fadeFrom = _alpha;
        _fadeTo = to;
        _fadeTime = 0;
    }

    /// <summary>
    /// Every rendered frame: the fades, the continue control and key, the closing, and the step of the nearest
    /// tutorial object in its sign radius (none without a controlled character).
    /// </summary>
    public void Update(float delta, TutorialDefinition? closest, bool interactKeyDown, bool editingText) =>
        Update(delta, closest, default, interactKeyDown, editingText);

    /// <summary>
    /// Every rendered frame from the world: the nearest tutorial object in its sign radius and the private
    /// inventory of the controlled player.
    /// </summary>
    public void Update(World world, float delta, bool interactKeyDown, bool editingText)
    {
        ArgumentNullException.ThrowIfNull(world);
        Update(delta, GetClosestTutorial(world), world.Simulation.Private.Inventory, interactKeyDown, editingText);
    }

    /// <summary>
    /// The tutorial of the object nearest the controlled character among those whose sign radius holds it; none
    /// without a controlled character.
    /// </summary>
    public static TutorialDefinition? GetClosestTutorial(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetControlledEntity() is not { } controlled)
        {
            return null;
        }
        var p = controlled.Position;
        WorldObject? best = null;
        float bestDistance = float.PositiveInfinity;
        var tutorials = world.Tutorials;
        for (int i = 0; i < tutorials.Count; i++)
        {
            var candidate = tutorials[i];
            float dx = candidate.Position.X - p.X;
            float dy = candidate.Position.Y - p.Y;
            float distance = (dx * dx) + (dy * dy);
            if (distance <= candidate.SignRadiusSqr && distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best?.Definition as TutorialDefinition;
    }

    /// <summary>
    /// Every rendered frame: the fades, the continue control and key, the closing, the steps of items in the
    /// private inventory, and the step of the nearest tutorial object in its sign radius.
    /// </summary>
    public void Update(float delta, TutorialDefinition? closest, in MainInventory inventory, bool interactKeyDown, bool editingText)
    {
        if (!Active)
        {
            return;
        }
        if (_fadeTime < FadeDuration)
        {
            _fadeTime += delta;
            _alpha = _fadeFrom + ((_fadeTo - _fadeFrom) * Math.Min(_fadeTime / FadeDuration, 1));
            Banner.SetAlpha(_alpha);
        }
        Banner.SetContinueShown(ContinueShown);
        if (_closing && _alpha <= 0)
        {
            Active = false;
            _closing = false;
            return;
        }
        ShowPickupStep(inventory);
        if (!ReferenceEquals(closest, _shown))
        {
            if (closest != null && _shown == null && !ReferenceEquals(closest, _closedTutorial))
            {
                SetTutorial(closest);
            }
            else if (closest == null && _shown != null && (!_shown.StopPlayer.GetValue(Platform) || _completed.Contains(_shown.Type)))
            {
                HideTutorial();
            }
        }
        if (closest == null)
        {
            _closedTutorial = null;
        }
        if (ContinueShown && !editingText && interactKeyDown)
        {
            Continue();
        }
    }
}

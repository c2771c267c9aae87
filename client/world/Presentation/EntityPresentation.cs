using System.Globalization;
using System.Numerics;
using System.Text;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Tweens;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Model;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Presentation;

/// <summary>
/// How one entity shows what the simulation says about it: it grows in when it enters the world, flashes when
/// hit, is outlined while targeted, pulses red when a friend is low on health, shows its status effects, and turns
/// its state's amounts into numbers and notices.
/// </summary>
public sealed class EntityPresentation : IEntityPresentation
{
    public const float HitFlashSeconds = 0.2f;

    public const float PopInMilliseconds = 250f;

    /// <summary>Below this share of its maximum health an ally pulses.</summary>
    public const float LowHealth = 0.25f;

    /// <summary>Below this opacity an entity shows no status-effect visuals and no heal effect.</summary>
    public const float FadedOpacity = 0.4f;

    private const int StatusEffectCount = (int)StatusEffects.Count;

    private static readonly BezierCurve s_hitFlash = new(0.03f, 0.7f, 0.46f, 1.43f);
    private static readonly BezierCurve s_popIn = Easing.TryGetCurve(EasingType.EaseOutBack, out var curve) ? curve : new(0.34f, 1.56f, 0.64f, 1f);
    private static readonly Vector4 s_white = Vector4.One;
    private static readonly Vector4 s_red = new(1, 0, 0, 1);
    private static readonly Vector4 s_black = new(0, 0, 0, 1);

    private readonly Entity _entity;
    private readonly IEntityEffect?[] _statusEffectEffects = new IEntityEffect?[StatusEffectCount];
    private StatusEffects _syncedStatusEffects;
    private readonly StringBuilder _statusWords = new(64);
    private readonly StringBuilder _number = new(12);
    private int _statusWordLines;
    private double _lastWordsTime = double.NegativeInfinity;
    private float _lastWordsRaise;
    private int _lastWordsLines;

    /// <summary>The height of a line of a notice: the notices' 10-pixel text at 8 pixels a unit.</summary>
    public const float StatusWordLine = 1.25f;

    /// <summary>How high a status word starts above the picture's top.</summary>
    public const float StatusWordRaise = 0.5f;
    private float _hitFlashTime;

    /// <summary>Where the controlled entity's quest notices also go; set by the presenters that hand it out.</summary>
    internal IChatInformation? Chat { get; set; }

    public EntityPresentation(Entity entity, IChatInformation? chat = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        _entity = entity;
        Chat = chat;
        // The flash curve's table is built on first use; built with the pooled entity, not on the frame of the first hit.
        _ = Bezier.Lerp(0.5f, s_hitFlash);
    }

    /// <summary>Seconds of hit flash left; at or below 0 there is none.</summary>
    public float HitFlashTime => _hitFlashTime;

    public StatusEffects SyncedStatusEffects => _syncedStatusEffects;

    /// <summary>The visual shown for a status effect, if any.</summary>
    public IEntityEffect? GetStatusEffectVisual(StatusEffects value) =>
        value is > StatusEffects.None and < StatusEffects.Count ? _statusEffectEffects[(int)value] : null;

    private WorldServices? Services => _entity.World?.Services;

    public void Activate()
    {
        _hitFlashTime = 0;
        ClearStatusEffects();
    }

    public void BeginFrame(float delta)
    {
        if (_entity.World is not { } world)
        {
            return;
        }
        // Unsigned: a world time before the start reads as long ago, so the entity shows at full size.
        uint since = unchecked(world.UpdateTime - _entity.StartTime);
        float t = MathF.Min(since / PopInMilliseconds, 1f);
        float scale = Bezier.Lerp(t, s_popIn);
        _entity.Object.LocalScale = new Vector3(scale, scale, scale);
    }

    public void EndFrame(float delta)
    {
        _hitFlashTime -= delta;
        var outline = _entity.Targeted ? s_red : s_black;
        if (_entity.Rig is { } rig)
        {
            if (!_entity.InWorld)
            {
                return;
            }
            ref var state = ref _entity.State;
            float alpha = StatusEffect.IsHidden(_entity.StatusEffects) ? _entity.Opacity * FadedOpacity : _entity.Opacity;
            var flash = s_white;
            float intensity = 0;
            if (state.Dead)
            {
                intensity = 0;
            }
            else if (_hitFlashTime > 0)
            {
                intensity = HitFlashSeconds * Bezier.Lerp(_hitFlashTime / HitFlashSeconds, s_hitFlash);
            }
            else if (_entity.Ally && IsLowOnHealth(ref state))
            {
                flash = s_red;
                // In double: engine time grows for hours, and a float would lose the beat.
                intensity = (float)((Math.Sin(2 * Math.PI * EngineTime) + 1) * 0.3);
            }
            rig.SetColors(flash, intensity, alpha, outline);
        }
        else if (_entity.Animation is { } runner)
        {
            float intensity = MathF.Max(Bezier.Lerp(MathF.Max(_hitFlashTime, 0) / HitFlashSeconds, s_hitFlash) * HitFlashSeconds, 0);
            if (_hitFlashTime <= 0)
            {
                intensity = 0;
            }
            runner.SetColors(s_white, intensity, outline);
        }
    }

    private double EngineTime => Services?.Clock.Time ?? 0;

    private bool IsLowOnHealth(ref EntityState state)
    {
        int max = _entity.GetStatFunctional(ref state, StatType.MaxHealth);
        return max != 0 && _entity.Health / (float)max < LowHealth;
    }

    public void StateUpdate(ref EntityState state)
    {
        var world = _entity.World;
        if (world == null)
        {
            return;
        }
        StatusEffects shown;
        if (_entity.Controlled)
        {
            ref var controlled = ref world.Simulation.Controlled;
            if (controlled.Blocked)
            {
                _entity.WorldMessage(LocalizationMethods.GetLocalString("message.blocked"), Color(c => c.Defense), "block", Vector3.Zero, true);
            }
            if (controlled.TrueDamage != 0)
            {
                _hitFlashTime = HitFlashSeconds;
                _entity.WorldMessageDamage(controlled.TrueDamage, false, true, true, false);
            }
            if (controlled.Damage != 0)
            {
                _hitFlashTime = HitFlashSeconds;
                _entity.WorldMessageDamage(controlled.Damage, false, true, false, false);
            }
            if (controlled.Heal != 0)
            {
                WorldMessageHeal(controlled.Heal);
            }
            shown = controlled.StatusEffects.CombinedStatusEffects;
        }
        else
        {
            if (state.ServerDamage != 0)
            {
                _hitFlashTime = HitFlashSeconds;
                _entity.WorldMessageDamage(state.ServerDamage, false, false, false, false);
                state.ServerDamage = 0;
            }
            if (state.ServerTrueDamage != 0)
            {
                _hitFlashTime = HitFlashSeconds;
                _entity.WorldMessageDamage(state.ServerTrueDamage, false, false, true, false);
                state.ServerTrueDamage = 0;
            }
            if (state.ServerHeal != 0)
            {
                WorldMessageHeal(state.ServerHeal);
                state.ServerHeal = 0;
            }
            shown = _entity.Opacity < FadedOpacity ? StatusEffects.None : state.StatusEffects;
        }
        UpdateStatusEffects(shown);
        var appearance = state.Appearance;
        if (state.StatusEffects.Has(StatusEffects.Vulnerable))
        {
            // A vulnerable entity is drawn without its armour.
            appearance.ArmorType = 0;
        }
        _entity.SetAppearance(appearance);
        // A fading entity's shadow shrinks with it.
        _entity.Shadow?.SetScale(_entity.Opacity);
    }

    public void TriggerHitFlash() => _hitFlashTime = HitFlashSeconds;

    /// <summary>The rig wears what the appearance names; done by the rig itself.</summary>
    public void SetAppearance(Appearance appearance)
    {
    }

    // Status effects.

    public void UpdateStatusEffects(StatusEffects mask)
    {
        if (mask == _syncedStatusEffects)
        {
            return;
        }
        SyncStatusEffects(mask, _syncedStatusEffects);
        _syncedStatusEffects = mask;
        _entity.Gui?.SetStatusEffects(mask);
    }

    private void SyncStatusEffects(StatusEffects added, StatusEffects old)
    {
        _statusWords.Clear();
        _statusWordLines = 0;
        for (int v = 1; v < StatusEffectCount; v++)
        {
            var value = (StatusEffects)v;
            bool now = added.Has(value);
            bool before = old.Has(value);
            if (now && !before)
            {
                OnStatusEffectAdded(value);
            }
            else if (before && !now)
            {
                OnStatusEffectRemoved(value);
            }
        }
        ShowStatusWords();
    }

    /// <summary>
    /// The words of the effects that arrived together show as one notice, a line each, so they never print over each
    /// other; a notice while the last is still rising starts above it.
    /// </summary>
    private void ShowStatusWords()
    {
        if (_statusWordLines == 0)
        {
            return;
        }
        double now = EngineTime;
        float raise = StatusWordRaise;
        float age = (float)(now - _lastWordsTime);
        if (age >= 0 && age < Bubbles.WorldMessage.Lifetime)
        {
            float bottom = _lastWordsRaise + (Bubbles.WorldMessage.RiseSpeed * age);
            float top = bottom + (_lastWordsLines * StatusWordLine);
            if (raise + (_statusWordLines * StatusWordLine) > bottom && raise < top)
            {
                raise = top;
            }
        }
        _entity.WorldMessage(_statusWords, Color(c => c.HostileEffectColor), null, new Vector3(0, 0, -raise), true);
        _lastWordsTime = now;
        _lastWordsRaise = raise;
        _lastWordsLines = _statusWordLines;
    }

    private void OnStatusEffectAdded(StatusEffects value)
    {
        if (_entity.Controlled && value.GetMask().HasNegative())
        {
            if (_statusWordLines > 0)
            {
                _statusWords.Append('\n');
            }
            _statusWords.Append(LocalizationMethods.GetLocalEnumString(value));
            _statusWordLines++;
        }
        if (_statusEffectEffects[(int)value] == null && Services?.Look.TakeStatusEffectVisual(value, _entity) is { } visual)
        {
            _statusEffectEffects[(int)value] = visual;
        }
    }

    private void OnStatusEffectRemoved(StatusEffects value)
    {
        if (_statusEffectEffects[(int)value] is { } visual)
        {
            _statusEffectEffects[(int)value] = null;
            visual.Return();
        }
    }

    public void ClearStatusEffects()
    {
        for (int i = 0; i < _statusEffectEffects.Length; i++)
        {
            if (_statusEffectEffects[i] is { } visual)
            {
                _statusEffectEffects[i] = null;
                visual.Return();
            }
        }
        _syncedStatusEffects = StatusEffects.None;
    }

    // Gestures.

    public void PlayAbilityGesture(ushort itemType, Vec2 target)
    {
        var world = _entity.World;
        var definition = world?.GetDefinition(itemType);
        if (world == null || definition == null)
        {
            return;
        }
        float volume = _entity.Controlled ? 1f : 0.5f;
        var position = _entity.Position;
        if (definition.Sfx is { Length: > 0 } sfx)
        {
            world.Services.Sound.PlaySfx(sfx, position, volume);
        }
        if (definition is not ItemDefinition { UseActions: { } actions })
        {
            return;
        }
        if (actions.Sfx is { Length: > 0 } useSfx)
        {
            world.Services.Sound.PlaySfx(useSfx, position, volume);
        }
        if (actions.Rig is { Length: > 0 } rig && TextureExtensions.GetAnimation(rig).GetStill() is { } still && _entity.Animation is { } runner)
        {
            runner.SetFlipped(target.X < position.X);
            runner.PlayGesture(still);
        }
    }

    // Notices.

    public void WorldMessageLevelUp()
    {
        _entity.WorldMessageQueued(LocalizationMethods.GetLocalString("message.levelup"), Color(c => c.Exp), null, Vector3.Zero, true);
        Services?.Look.TakeLevelUpEffect(_entity);
    }

    public void WorldMessageHeal(int amount)
    {
        if (amount <= 0)
        {
            return;
        }
        if (_entity.Opacity > FadedOpacity)
        {
            Services?.Look.TakeHealEffect(_entity);
        }
        _entity.WorldMessage(Overlays.OverlayText.AppendNumber(_number.Clear().Append('+'), amount), new Rgba(0, 255, 0), null, Vector3.Zero, true);
    }

    public void WorldMessageQuestStarted(ushort questType)
    {
        string text = QuestText("message.queststart", Entity.GetQuestName(questType));
        bool controlled = _entity.Controlled;
        _entity.WorldMessageQueued(text, Color(c => c.Exp), controlled ? "quest-start" : null, Vector3.Zero, true);
        if (controlled)
        {
            Chat?.Information(text);
        }
    }

    public void WorldMessageQuestProgressed() =>
        _entity.WorldMessageQueued(LocalizationMethods.GetLocalString("message.questprogress"), Color(c => c.Exp), null, Vector3.Zero, true);

    public void WorldMessageQuestCompleted(ushort questType, byte phase)
    {
        string name = Entity.GetQuestName(questType);
        if (_entity.World?.GetDefinition(questType) is QuestDefinition { Phases.Length: > 1 } quest)
        {
            name = string.Format(CultureInfo.InvariantCulture, "{0} ({1} / {2})", name, phase + 1, quest.Phases.Length);
        }
        string text = QuestText("message.questcomplete", name);
        bool controlled = _entity.Controlled;
        _entity.WorldMessageQueued(text, Color(c => c.Exp), controlled ? "quest-complete" : null, Vector3.Zero, true);
        if (controlled)
        {
            Chat?.Information(text);
        }
    }

    private static string QuestText(string key, string quest) =>
        new StringBuilder().AppendLocalFormat(LocalizationMethods.GetLocalString(key), "{quest}", quest).ToString();

    private Rgba Color(Func<ColorLibrary, Vector4> pick) =>
        Rgba.FromVector(pick(Services?.Colors ?? Library.Color ?? s_defaultColors));

    private static readonly ColorLibrary s_defaultColors = new();
}

/// <summary>Makes each entity's presentation, once per scene object.</summary>
public sealed class EntityPresenters : IEntityPresenters
{
    /// <summary>Where the controlled entity's quest notices also go, as chat information lines.</summary>
    public IChatInformation? Chat { get; set; }

    /// <summary>The one the entity's scene object was made with, when it has one; a new one otherwise.</summary>
    public IEntityPresentation Create(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.TakePreparedPresentation() is { } prepared)
        {
            prepared.Chat = Chat;
            return prepared;
        }
        return new EntityPresentation(entity, Chat);
    }
}

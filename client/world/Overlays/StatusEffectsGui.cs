using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>A centred row of status-effect icons over an entity: only the highest tier of each family, no gaps.</summary>
public sealed class StatusEffectsGui : Behavior
{
    public const float IconSpacing = 1.125f;

    /// <summary>The row's scale: icons half a tile high, the size of the name's text, not a tile each.</summary>
    public const float IconScale = 0.5f;

    private readonly List<SpriteRenderer> _effects = [];

    public ObjectFollow Follow { get; private set; } = null!;

    /// <summary>Gives an icon for an effect, or none; the sprite library's "world-ui-status-…" by default.</summary>
    public static IStatusEffectIcons Icons => WorldViewState.Current.StatusIcons;

    /// <summary>Builds an icon object under the row; the template's copy in the game.</summary>
    public Func<SceneObject, SpriteRenderer>? Template { get; set; }

    public IReadOnlyList<SpriteRenderer> Effects => _effects;

    public int ShownCount { get; private set; }

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        Object.LocalScale = new Vector3(IconScale, IconScale, IconScale);
    }

    public void Setup(WorldObject target, StatusEffects mask, float height)
    {
        Follow.PositionOffset = Follow.PositionOffset with { Z = -height };
        Follow.SetTarget(target);
        var reduced = StatusEffect.GetHighestTiers(mask);
        int n = 0;
        for (int v = 1; v <= (int)StatusEffects.Count; v++)
        {
            var effect = (StatusEffects)v;
            if (!reduced.Has(effect) || Icons.Get(effect) is not { } sprite)
            {
                continue;
            }
            var icon = GetEffect(n);
            icon.Object.SetActive(true);
            icon.Sprite = sprite;
            n++;
        }
        for (int i = 0; i < n; i++)
        {
            _effects[i].Object.LocalPosition = new Vector3((IconSpacing * i) - (IconSpacing * n / 2), 0, 0);
        }
        ClearEffects(n);
        ShownCount = n;
    }

    public void SetHeight(float height) => Follow.PositionOffset = Follow.PositionOffset with { Z = -height };

    public SpriteRenderer GetEffect(int index)
    {
        if (index < _effects.Count)
        {
            return _effects[index];
        }
        var obj = Object.CreateChild("status icon");
        var icon = Template?.Invoke(obj) ?? obj.Add<SpriteRenderer>();
        obj.LocalScale = Vector3.One;
        obj.LocalEulerAngles = new Vector3(-90, 0, 0);
        icon.SortingLayer = Presentation.WorldSortingLayers.Overlays;
        icon.SortingOrder = Name.OthersOrder;
        _effects.Add(icon);
        return icon;
    }

    public void ClearEffects(int startIndex)
    {
        for (int i = startIndex; i < _effects.Count; i++)
        {
            _effects[i].Object.SetActive(false);
        }
    }

    public void SetOpacity(float opacity)
    {
        byte a = (byte)Math.Round(Math.Clamp(opacity, 0, 1) * 255);
        foreach (var icon in _effects)
        {
            icon.Color = icon.Color with { A = a };
        }
    }
}

using Quarn.Client.Core;
using Quarn.Client.Core.Chat;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView;

/// <summary>
/// What the world view keeps per client besides the world itself: the death-note filter, the indicator sprites,
/// the status-effect icons and the time of the last world-button press.
/// </summary>
public sealed class WorldViewState
{
    /// <summary>The current context's world-view state.</summary>
    public static WorldViewState Current => ClientContext.Current.Layers.Get<WorldViewState>();

    /// <summary>The blocked-word filter applied to death notes while the chat-filter option is on; none filters nothing.</summary>
    public ChatFilter? NameFilter { get; set; }

    /// <summary>The indicator sprites as set; unset, the loaded library with its lanes anchored for lines.</summary>
    public IndicatorLibrary? IndicatorSprites { get; set; }

    /// <summary>Gives an icon for a status effect; the sprite library's by default.</summary>
    public IStatusEffectIcons StatusIcons { get; set; } = LibraryStatusIcons.Instance;

    // The loaded indicator library and its copy anchored for lines, made once per loaded library.
    internal IndicatorLibrary? LineSource { get; set; }

    internal IndicatorLibrary? LineAnchored { get; set; }
}

/// <summary>An icon for a status effect, or none.</summary>
public interface IStatusEffectIcons
{
    Sprite? Get(StatusEffects effect);
}

/// <summary>The sprite library's "world-ui-status-…" icons.</summary>
public sealed class LibraryStatusIcons : IStatusEffectIcons
{
    public static LibraryStatusIcons Instance { get; } = new();

    public Sprite? Get(StatusEffects effect) => Library.Sprite?.Get(effect);
}

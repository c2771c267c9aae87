using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Hud;

namespace Quarn.Client.Hud;

/// <summary>
/// The keys and options the UI manager reads each frame, from the engine's keys through the player's bindings.
/// The options are fetched once; a rebinding changes the option itself, so the new key counts at once.
/// </summary>
public sealed class UiInput : IUiInput
{
    private readonly Option _command = Options.GetOption(OptionType.Command);
    private readonly Option _chat = Options.GetOption(OptionType.Chat);
    private readonly Option _saveClip = Options.GetOption(OptionType.SaveClip);
    private readonly Option _worldChat = Options.GetOption(OptionType.WorldChat);
    private readonly Option _captureEnabled = Options.GetOption(OptionType.CaptureEnabled);

    public bool CommandKeyDown => _command.GetKeyDown();

    public bool ChatKeyDown => _chat.GetKeyDown();

    public bool SaveClipKeyDown => _saveClip.GetKeyDown();

    public bool AnySelected => Selection.Current != null;

    public bool WorldChatOption => _worldChat.Bool;

    public bool CaptureEnabledOption => _captureEnabled.Bool;
}

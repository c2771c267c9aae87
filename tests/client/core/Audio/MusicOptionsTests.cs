/*
 * Sets options and reads them back through a MusicPlayer's volume and through the key hints added
 * to a text. Each test gets a runtime on its own fake platform, published in the current
 * ClientContext, so the device type can be switched in the middle of a test.
 */
using System.Text;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Core.Audio;

/// <summary>The helpers that read the player's options: music volumes and key hints.</summary>
public sealed class MusicOptionsTests : CoreTestBase
{
    private readonly HeadlessPlatform _platform = new();
    private readonly Runtime _runtime;

    public MusicOptionsTests()
    {
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log, Platform = _platform }).Runtime;
        ClientContext.Current.Runtime = _runtime;
    }

    public override void Dispose()
    {
        // Cleared before the runtime is disposed, so that the shared context does not go on
        // pointing at a dead one.
        ClientContext.Current.Runtime = null;
        _runtime.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_player_takes_its_volumes_from_the_options()
    {
        Options.GetOption(OptionType.MusicVolume).Set(50);
        Options.GetOption(OptionType.MasterVolume).Set(80);
        var player = _runtime.Scene.CreateObject("music").Add<MusicPlayer>();
        player.Play(new MusicSet { Label = "quiet" }, fadeIn: false);
        // 50 % music times 80 % master is 0.4. The change of master below shows without a second
        // Play, so the volume is read from the options each time.
        Assert.Equal(0.4f, player.Volume, 5);
        Options.GetOption(OptionType.MasterVolume).Set(100);
        Assert.Equal(0.5f, player.Volume, 5);
    }

    [Fact]
    public void A_key_hint_is_appended_on_desktops_only()
    {
        Options.GetOption(OptionType.MoveSlow).Set(KeyCode.LeftShift);
        var sb = new StringBuilder("Walk");
        Assert.Same(sb, sb.AppendOptionKeyCode(OptionType.MoveSlow));
        Assert.Equal("Walk - L Shift", sb.ToString());
        sb.Clear().Append("Attack").AppendOptionKeyCode(OptionType.Attack);
        Assert.Equal("Attack - M2", sb.ToString());

        // The platform is asked on every call; a handheld leaves the text as it was.
        _platform.DeviceType = DeviceType.Handheld;
        Assert.Equal("Walk", new StringBuilder("Walk").AppendOptionKeyCode(OptionType.MoveSlow).ToString());
    }
}

/*
 * Checks that a controller takes its volume from the player's options when the context holds no
 * SfxVolumes. The constructor clears that service and sets the runtime, and each option change
 * shows in OptionsVolume.
 */
using System.Numerics;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Core.Sfx;

/// <summary>A controller made without test settings follows the player's volume options.</summary>
public sealed class SfxOptionsTests : CoreTestBase
{
    private readonly Runtime _runtime;

    public SfxOptionsTests()
    {
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log }).Runtime;
        ClientContext.Current.Runtime = _runtime;
        ClientContext.Current.Presentation.SfxVolumes = null;
    }

    public override void Dispose()
    {
        // The context drops the runtime before it is disposed, and the base goes last because the
        // runtime uses its Log.
        ClientContext.Current.Runtime = null;
        _runtime.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Master_fifty_and_effects_fifty_from_the_options_give_a_quarter()
    {
        Options.GetOption(OptionType.MasterVolume).Set(50);
        Options.GetOption(OptionType.SfxVolume).Set(50);
        var sfx = _runtime.Scene.CreateObject("sfx").Add<SfxController>();
        Assert.Equal(0.25f, sfx.OptionsVolume);
        var clip = new SfxClip { Label = "tick", Clips = [_runtime.Audio.LoadClip("tick", [], "wav")] };
        var id = sfx.Play(clip, Vector2.Zero);
        Assert.Equal(0.25f, sfx.GetPlayer(id.PlayerIndex).Channel.Volume);
        Options.GetOption(OptionType.SfxVolume).Set(100);
        // No frame is needed: 0.5 × 1 is read straight from the options.
        Assert.Equal(0.5f, sfx.OptionsVolume);
    }
}

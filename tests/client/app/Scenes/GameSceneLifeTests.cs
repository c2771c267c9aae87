/*
 * Checks how the running game scene answers server records, world requests and player options:
 * weather, area music, offer alerts, the reload cover, menus closing on damage and the stored
 * quest roll. Records are passed straight to the handler the world registers for their type, so no
 * connection is needed, and frames are run where the result takes time. Alert, Loading and the
 * context's front end are shared beyond one scene, so Dispose clears them before the scene goes.
 * Two small stubs replace the world's surroundings: one holds a reload open, the other collects
 * the offers sent.
 */
using System.Numerics;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Hud;
using Quarn.Client.Ui.Frame;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Client.Core;
using Quarn.Client.Core.Seams;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The world's weather, music, alerts, loading cover and the UI manager's options in the game scene over the shipped assets.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class GameSceneLifeTests : IDisposable
{
    private readonly Engine.Input.ScriptedInput _input = new();
    private readonly ShippedGameScene _scene;

    public GameSceneLifeTests() => _scene = new ShippedGameScene("quarn-game-scene-life-tests", input: _input);

    public void Dispose()
    {
        // A pending alert or loading cover would otherwise carry over into the next test, still
        // tied to a scene that is gone.
        Alert.Clear();
        Loading.Clear();
        OwnContext.Get().FrontEnd = null!;
        _scene.Dispose();
    }

    private WorldView.World World => _scene.World;

    private void Frames(double seconds)
    {
        // One frame for each 1/60 s, so Frames(2) runs about 120; rounding in the sum can add one
        // more.
        for (double t = 0; t < seconds; t += 1.0 / 60)
        {
            _scene.Frame();
        }
    }

    [Fact]
    public void The_server_s_rain_falls_on_screen_from_the_content_s_effect_and_dims_the_light_until_the_sky_clears()
    {
        // The strength is a byte: 255 is the full value and reads back as an Intensity of 1 after
        // the two seconds below.
        var rain = new WeatherData(WeatherType.Rain, 255);
        World.GetRecordHandler<WeatherData>(WorldPart.World)!.HandleData(ref rain);
        var effect = Assert.IsType<RainEffect>(World.LifeSystem.Weather.Effect);
        Assert.True(effect.Object.ActiveSelf);
        Frames(2);
        // The effect fills the camera's view where the camera stands, and its particles fall.
        var camera = _scene.Runtime.Scene.Find("Main Camera")!;
        // Only X and Y are compared, since the effect and the camera may stand at different
        // depths.
        Assert.Equal(new Vector2(camera.WorldPosition.X, camera.WorldPosition.Y), new Vector2(effect.Object.WorldPosition.X, effect.Object.WorldPosition.Y));
        Assert.Equal(1f, World.LifeSystem.Weather.Intensity);
        Assert.True(effect.ParticleSystem!.ParticleCount > 0);
        // Both bounds are strict: after two seconds the light has left 1 but is still above the
        // effect's own GlobalLightIntensity.
        Assert.True(World.LifeSystem.Weather.LightIntensity < 1f && World.LifeSystem.Weather.LightIntensity > effect.GlobalLightIntensity);

        var snow = new WeatherData(WeatherType.Snow, 128);
        // The effect is swapped inside this call; no frame is needed before the old one is
        // inactive.
        World.GetRecordHandler<WeatherData>(WorldPart.World)!.HandleData(ref snow);
        Assert.IsType<SnowEffect>(World.LifeSystem.Weather.Effect);
        // The rain went back to its pool.
        Assert.False(effect.Object.ActiveSelf);

        var clear = new WeatherData(WeatherType.None, 0);
        World.GetRecordHandler<WeatherData>(WorldPart.World)!.HandleData(ref clear);
        Assert.Null(World.LifeSystem.Weather.Effect);
    }

    [Fact]
    public void The_area_s_music_plays_the_shipped_set_through_the_scene_s_players_once_it_has_been_asked_for_long_enough()
    {
        var music = Assert.IsType<ControllerWorldMusic>(World.Life.Music);
        var controller = music.Controller;
        Assert.NotNull(Core.Libraries.Library.Music?.Get("wilds"));
        // The request is repeated every frame because a set that is not immediate must be asked
        // for throughout TransitionTime; the extra half second leaves room for the switch. A
        // transition time of 2 s would run about 150 frames.
        for (double t = 0; t < controller.TransitionTime + 0.5; t += 1.0 / 60)
        {
            World.Life.Music.Play("wilds", immediately: false);
            World.Life.Music.UpdateDangerLevel(1, immediately: false);
            _scene.Frame();
        }
        Assert.Equal("wilds", controller.CurrentSet?.Label);
        var player = controller.MainPlayer!;
        // The danger level of 1 passed in the loop comes back as the loop layer being played.
        Assert.Equal(1, player.LoopLayer);
        Assert.True(player.AudioSources[0].IsPlaying);
        Assert.NotNull(player.AudioSources[0].Clip);

        // An area without music asks for silence; leaving the world stops it at once.
        World.Life.Music.Play("", immediately: true);
        Assert.Null(controller.CurrentSet);
        Assert.DoesNotContain(controller.TransitionPlayer!.AudioSources, s => s.IsPlaying);
    }

    /// <summary>
    /// Button 1 accepts and sends one offer; button 0 declines, and nothing may be sent.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public async Task A_thread_ending_offer_waits_for_the_player_s_answer_in_a_front_end_alert(int pressed, int accepts)
    {
        // The frame becomes the front end of this test's own context.
        OwnContext.Get();
        FrameTemplates.Register(_scene.Runtime, GameHud.DefaultStyle(_scene.Runtime.Graphics));
        var sent = new List<AcceptOfferData>();
        World.Services.Outgoing = new Outgoing(sent);
        // Not awaited yet: the task completes only after a button is selected, and the frames that
        // show the alert are run by this same method.
        var confirm = World.Interaction.AcceptThreadEndAsync(7, 2);
        _scene.Frame();
        Assert.True(World.Life.Alerts.Showing);
        Assert.False(confirm.IsCompleted);
        var frame = _scene.Runtime.Scene.FindFirst<AlertFrame>()!;
        Assert.Equal(2, frame.Buttons.Count);
        frame.Select(frame.Buttons[pressed]);
        // The answer may need a few frames to travel back, so up to ten are run; the await that
        // follows also surfaces an exception from the task.
        for (int i = 0; i < 10 && !confirm.IsCompleted; i++)
        {
            _scene.Frame();
        }
        await confirm;
        Assert.Equal(accepts, sent.Count);
        if (accepts == 1)
        {
            // The 7 and 2 given to AcceptThreadEndAsync must come back as the offer's entity and
            // index.
            Assert.Equal((7u, (byte)2), (sent[0].EntityId, sent[0].Index));
        }
    }

    [Fact]
    public async Task A_reload_covers_the_screen_with_the_front_ends_loading_frame_until_it_ends()
    {
        FrameTemplates.Register(_scene.Runtime, GameHud.DefaultStyle(_scene.Runtime.Graphics));
        // While the gate is open the reload cannot finish, which gives the test a stable moment to
        // look at the cover.
        var gate = new TaskCompletionSource();
        World.Life.Assets = new GatedAssets(gate.Task);
        var reload = new ReloadData(ReloadType.Map);
        World.GetRecordHandler<ReloadData>(WorldPart.World)!.HandleData(ref reload);
        _scene.Frame();
        var cover = _scene.Runtime.Scene.FindFirst<LoadingFrame>()!;
        Assert.True(cover.Object.ActiveSelf);
        Assert.Equal("Reloading map...", cover.LoadingText);

        gate.SetResult();
        // The cover is hidden by a frame that finds its task finished, so the task is awaited
        // before that frame runs.
        await cover.WatchedTask!;
        _scene.Frame();
        Assert.False(cover.Object.ActiveSelf);
    }

    /// <summary>Assets whose data update waits for a gate; everything else is done at once.</summary>
    private sealed class GatedAssets(Task gate) : WorldView.Seams.IWorldAssets
    {
        /// <summary>
        /// Every caller gets the same task, so once the gate is set later updates complete at once.
        /// </summary>
        public Task UpdateDataAsync() => gate;

        public Task ReloadDataAsync() => Task.CompletedTask;

        public Task LoadLibrariesAsync() => Task.CompletedTask;

        public void SetPoolConfiguration(string mapName)
        {
        }

        public void SetBackground(string key)
        {
        }
    }

    /// <summary>
    /// Keeps accepted offers and drops every other message, so the count in the list is the number
    /// of offers sent and nothing else.
    /// </summary>
    private sealed class Outgoing(List<AcceptOfferData> sent) : WorldView.Seams.IWorldOutgoing
    {
        public void Push<T>(T data)
            where T : unmanaged
        {
            if (data is AcceptOfferData offer)
            {
                sent.Add(offer);
            }
        }
    }

    /// <summary>
    /// The two flags are opposites: with the option on, damage closes the menu; with it off, the
    /// menu stays open.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Damage_closes_the_open_menu_only_while_the_player_s_option_says_so(bool close, bool staysOpen)
    {
        var option = Options.GetOption(OptionType.CloseMenusOnDamage);
        option.Set(close);
        var ui = (UIManager)World.UI;
        ui.ToggleOptions();
        Assert.True(ui.OptionsMenu!.IsOpen);
        World.Simulation.Controlled.Damage = 12;
        // Called directly instead of running a frame, so only the manager's own refresh sees the
        // damage set just before.
        ui.FrameRefresh();
        Assert.Equal(staysOpen, ui.OptionsMenu.IsOpen);
    }

    [Fact]
    public void The_quest_roll_is_kept_in_the_player_s_options()
    {
        // Written through the property and read through the option in both directions, so a
        // default value cannot make the test pass by chance.
        var options = new StoredUiOptions();
        options.QuestRolled = true;
        Assert.True(Options.GetOption(OptionType.QuestRolled).Bool);
        options.QuestRolled = false;
        Assert.False(Options.GetOption(OptionType.QuestRolled).Bool);

    }
}

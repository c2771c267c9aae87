/*
 * Checks the alerts a player sees on entering the client, with the real scenes registered on a
 * headless runtime. Each test changes scene through SceneNav, raises an alert directly or through
 * a disconnect reason, and then steps a manual clock until the alert has opened. Alerts, loading
 * state, libraries and the session are static and outlive a runtime, so they are reset around each
 * test.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>What the player is told on the way in: alerts that outlive a scene change and the reason of a closed game.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class StartupAlertsTests : IDisposable
{
    /// <summary>
    /// A folder unique to each test instance, holding both preferences and data, so no test reads
    /// what another has stored.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-startup-alerts-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly Runtime _runtime;

    /// <summary>
    /// The log, preferences and data folder are put in the context before the runtime and scenes
    /// exist, so whatever those read from it is already the test's own.
    /// </summary>
    public StartupAlertsTests()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(_root, "data");
        OwnContext.Get().Session.DisconnectReason = null;
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock }).Runtime;
        // Neither the menu nor the debug road does anything here: the alerts are raised by the test.
        ClientScenes.Register(_runtime, "http://127.0.0.1:5123/", static _ => { }, static _ => { }, context: OwnContext.Get());
    }

    /// <summary>
    /// Clears the static state first, while the runtime still exists, and deletes the folder last.
    /// </summary>
    public void Dispose()
    {
        OwnContext.Get().Session.DisconnectReason = null;
        Alert.Clear();
        Loading.Clear();
        LoadedLibraries.Forget();
        Core.WebService.Api.ClearClient();
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Moves the clock by a sixtieth of a second before each frame, so 30 frames count as half a
    /// second without any real waiting.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(1.0 / 60);
            _runtime.RunFrame();
        }
    }

    /// <summary>
    /// Finding the component is not enough: one that is inactive or disabled counts as no open
    /// alert and gives null.
    /// </summary>
    private AlertFrame? OpenAlert() => _runtime.Scene.FindFirst<AlertFrame>() is { IsActiveAndEnabled: true } open ? open : null;

    [Fact]
    public async Task An_alert_raised_as_the_scene_changes_is_open_and_full_size_in_the_next_scene_and_answers_there()
    {
        SceneNav.GotoDebugPlay();
        // The scene change needs frames to take effect before the current front end can be
        // checked.
        Frames(2);
        Assert.Same(FrameFrontEnd.Instance, FrontEnd.Current);

        // As a refused connection does: the alert, then the menu in the same frame.
        Task<int> answer = FrontEnd.Current.ShowAlert("Error", "The server is full.", [new(AlertButtonStyle.Normal, "Back"), new(AlertButtonStyle.Green, "Servers")]);
        // No frame runs between the alert and this call, so the alert is raised in a scene that is
        // about to be replaced.
        SceneNav.GotoMenu();
        Frames(30);

        Assert.Equal(SceneNav.MenuScene, _runtime.Scene.Name);
        AlertFrame alert = Assert.IsType<AlertFrame>(OpenAlert());
        Assert.Equal(("Error", "The server is full."), (alert.TitleLabel!.Text, alert.MessageLabel!.Text));
        // Full scale and full overlay alpha show that the opening has finished in the new scene
        // and was not cut off by the change.
        Assert.Equal(Vector3.One, alert.MenuRect!.Object.LocalScale);
        // The alpha constant is a fraction while the colour stores a byte: 0.5, for example, would
        // become 128.
        Assert.Equal((byte)Math.Round(AlertFrame.OverlayAlpha * 255), alert.OverlayImage!.Color.A);
        Assert.False(answer.IsCompleted);

        // Index 1 is the "Servers" button, and the answer awaited below is that index.
        alert.Select(alert.Buttons[1]);
        Frames(30);
        // Completion is asserted before the await because this thread runs the frames: awaiting an
        // unanswered alert would wait forever.
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(1, await answer);
        Assert.Null(OpenAlert());
    }

    /// <summary>
    /// None is still a reason and gets the general text; only null means there is nothing to tell.
    /// </summary>
    [Theory]
    [InlineData(DisconnectReason.WorldFull, "The server is full.")]
    [InlineData(DisconnectReason.None, "Disconnected from server")]
    public void The_reason_the_server_closed_the_game_is_told_once_with_the_systems_text(DisconnectReason reason, string message)
    {
        SceneNav.GotoMenu();
        Frames(2);
        OwnContext.Get().Session.DisconnectReason = reason;

        // A result other than null means an alert was raised; the call also uses up the reason, as
        // the checks below confirm.
        Assert.NotNull(StartupSync.ShowDisconnectReason());
        Frames(30);

        AlertFrame alert = Assert.IsType<AlertFrame>(OpenAlert());
        Assert.Equal(("Error", message), (alert.TitleLabel!.Text, alert.MessageLabel!.Text));
        Assert.Null(Session.DisconnectReason);
        // Used up: the next entry to the menu tells nothing.
        Assert.Null(StartupSync.ShowDisconnectReason());
    }
}

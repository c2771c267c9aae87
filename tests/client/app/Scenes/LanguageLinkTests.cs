/*
 * Runs the game scene on a headless runtime over two small string files and checks that the
 * experience label follows the chosen locale. The constructor writes the files and keeps the
 * process-wide localization service, the test installs its own in its place, and Dispose puts the
 * kept one back and deletes the folder.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Hud;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>Picking another language writes the game scene's shown texts again, without waiting for new data.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class LanguageLinkTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-language-link", Guid.NewGuid().ToString("N"));
    private readonly LocalizationService? _before;

    public LanguageLinkTests()
    {
        // Read before the test body installs its own service, so Dispose has the earlier one to
        // restore.
        _before = LocalizationMethods.Service;
        foreach (var (locale, text) in new[] { ("en", "Level {level}"), ("fr", "Niveau {level}") })
        {
            string folder = Path.Combine(_root, "strings", locale);
            Directory.CreateDirectory(folder);
            // The placeholder takes the number: level 5 reads "Level 5" in en and "Niveau 5" in
            // fr.
            File.WriteAllText(Path.Combine(folder, "Game.txt"), "menu.levelhonor=" + text + "\n");
        }
    }

    public void Dispose()
    {
        // The test's using has already disposed this runtime, so the shared context must not keep
        // pointing at it.
        OwnContext.Get().Runtime = null;
        OwnContext.Get().Localization = _before!;
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void A_new_locale_rewrites_the_level_label_and_a_closed_scene_no_longer_listens()
    {
        var log = new RecordingLog();
        var service = new LocalizationService(Path.Combine(_root, "strings"), "en", "en", log);
        OwnContext.Get().Localization = service;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log });
        var runtime = headless.Runtime;
        OwnContext.Get().Runtime = runtime;
        GameScene.Build(runtime.Scene);
        var hosts = new List<GameHudHost>();
        runtime.Scene.FindAll(hosts, includeInactive: true);
        var experience = Assert.Single(hosts).Hud!.Parts.Experience;
        headless.Frame();
        experience.SetExperience(5, 0, 0, default);
        Assert.Equal("Level 5", experience.LevelLabel!.Text);

        // No frame runs and no experience is set before the next check, so the setter itself must
        // cause the rewrite.
        service.SelectedLocale = "fr";
        Assert.Equal("Niveau 5", experience.LevelLabel.Text);

        // The same locale again is no change; a closed scene stops listening.
        experience.LevelLabel.Text = "kept";
        service.SelectedLocale = "fr";
        Assert.Equal("kept", experience.LevelLabel.Text);
        runtime.Scenes.Register("empty", static _ => { });
        runtime.Scenes.Load("empty");
        headless.Frame();
        experience.LevelLabel.Text = "kept";
        // Going from fr to en is a real change, so a label still listening would lose "kept" and
        // read "Level 5".
        service.SelectedLocale = "en";
        Assert.Equal("kept", experience.LevelLabel.Text);
    }
}

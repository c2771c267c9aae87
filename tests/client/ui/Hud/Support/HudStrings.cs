/*
 * Writes the given key=value lines to an English Game.txt and points the current context's
 * localization and preferences at that folder.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Quarn.Client.Ui.Tests.Hud.Support;

/// <summary>A small "Game" table and a preference store of its own in a temporary folder, restored on dispose.</summary>
internal sealed class HudStrings : IDisposable
{
    /// <summary>
    /// The GUID keeps test classes that run side by side out of each other's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-hud-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The newest instance wins, because the constructor replaces the context's services.
    /// </summary>
    public HudStrings(params string[] lines)
    {
        string folder = Path.Combine(_root, "strings", "en");
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, "Game.txt"), lines);
        OwnContext.Get().Localization = new LocalizationService(Path.Combine(_root, "strings"), "en", "en");
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), new RecordingLog());
    }

    public void Dispose()
    {
        // A file still in use raises an IOException, which must not fail a test that has passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

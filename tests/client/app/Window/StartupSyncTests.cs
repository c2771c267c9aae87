/*
 * Runs the real client as a process on empty data folders, lets a small script wait for the end of
 * the first sync, and then judges the run by its exit code, its log and the content files it left
 * behind. The temporary folder holding everything is removed at the end, whether the checks pass
 * or throw.
 */
using Quarn.Testing;
namespace Quarn.Client.Tests.Window;

public sealed class StartupSyncTests
{
    [SkippableFact]
    public void The_client_started_alone_downloads_the_content_set_from_the_service_it_starts_itself()
    {
        Display.Require();
        string root = Directory.CreateTempSubdirectory("quarn-startup-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
                ["QUARN_SERVICE_URL"] = "",
            };
            // A first run: the credits follow the data sync, so their Skip button showing is the sync's end.
            string script = Path.Combine(root, "sync.play");
            // The script's own quit line ends the client, so the log and the downloaded files are
            // read only after the process has exited.
            File.WriteAllText(script, "wait-text Skip timeout=100\nquit\n");
            var result = ClientProcess.Run(TimeSpan.FromSeconds(120), environment, "--menu", "--play", script);
            Assert.True(result.ExitCode == 0, $"client exited with {result.ExitCode}: {result.Error}");

            // Single throws unless exactly one log lies under the data folder, so a client that
            // wrote none or two fails here.
            string log = File.ReadAllText(Directory.EnumerateFiles(Path.Combine(root, "data"), "*.log", SearchOption.AllDirectories).Single());
            Assert.Contains("Start-up data sync finished.", log, StringComparison.Ordinal);
            string[] downloaded = Directory.EnumerateFiles(Path.Combine(root, "data"), "*.json", SearchOption.AllDirectories).ToArray();
            Assert.Contains(downloaded, f => Path.GetFileName(f) == "items.json");
            Assert.Contains(downloaded, f => Path.GetFileName(f) == "enemies.json");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

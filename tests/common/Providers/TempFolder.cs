/*
 * Gives each instance a unique GUID-based path without creating the folder; callers that need it
 * must create it, and disposal does nothing if it does not exist.
 */
namespace Brindlecraft.Common.Tests.Providers;

/// <summary>A fresh folder under the system's temporary folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bc-tests-" + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}

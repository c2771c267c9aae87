using Quarn.Client.Core.Libraries;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The shipped libraries a scene's loader publishes are process-wide: a test that runs a loader forgets them again,
/// so a later test does not find pictures or colours it never loaded.
/// </summary>
internal static class LoadedLibraries
{
    public static void Forget()
    {
        Library.Background = null;
        Library.Color = null;
        Library.Cursor = null;
        Library.Font = null;
        Library.Indicator = null;
        Library.Light = null;
        Library.Material = null;
        Library.Mesh = null;
        Library.Music = null;
        Library.Sfx = null;
        Library.Sprite = null;
    }
}

using Quarn.Client.Core.Libraries;
using Quarn.Client.Core;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The shipped libraries a scene's loader publishes are process-wide: a test that runs a loader forgets them again,
/// so a later test does not find pictures or colours it never loaded.
/// </summary>
internal static class LoadedLibraries
{
    public static void Forget()
    {
        OwnContext.Get().Libraries.Background = null;
        OwnContext.Get().Libraries.Color = null;
        OwnContext.Get().Libraries.Cursor = null;
        OwnContext.Get().Libraries.Font = null;
        OwnContext.Get().Libraries.Indicator = null;
        OwnContext.Get().Libraries.Light = null;
        OwnContext.Get().Libraries.Material = null;
        OwnContext.Get().Libraries.Mesh = null;
        OwnContext.Get().Libraries.Music = null;
        OwnContext.Get().Libraries.Sfx = null;
        OwnContext.Get().Libraries.Sprite = null;
    }
}

using Quarn.Client.Core;
using Quarn.Engine.Platform;

namespace Quarn.Testing.Client;

/// <summary>
/// The test's own client context: the one the test's flow already made, else a new one made current for the rest
/// of the flow. Tests that run side by side never share a service this way.
/// </summary>
public static class OwnContext
{
    public static ClientContext Get()
    {
        if (ClientContext.InScope)
        {
            return ClientContext.Current;
        }
        var made = new ClientContext();
        // Options read the preference store: a file of the test's own that is never written, not the user's.
        made.Prefs.Store = new Preferences(Path.Combine(Path.GetTempPath(), "quarn-tests", Guid.NewGuid().ToString("N"), "preferences.json"), made.Log);
        ClientContext.Use(made);
        return made;
    }
}

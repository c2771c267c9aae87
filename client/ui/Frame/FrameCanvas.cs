using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// The canvases the overlays live on, made in the active scene on first use: loading covers above every menu,
/// alerts above the covers, so a question asked while something loads can be answered. They outlive scene loads.
/// </summary>
public static class FrameCanvas
{
    public const int LoadingOrder = 900;
    public const int AlertOrder = 1000;

    public static Canvas Loading(Runtime runtime) => Get(runtime, "loading canvas", LoadingOrder);

    public static Canvas Alerts(Runtime runtime) => Get(runtime, "alert canvas", AlertOrder);

    /// <summary>Moves an overlay under a canvas and stretches it over the whole of it.</summary>
    public static void Attach(SceneObject overlay, Canvas canvas)
    {
        if (overlay.Parent != canvas.Object)
        {
            overlay.SetParent(canvas.Object);
        }
        (overlay.Get<UiRect>() ?? overlay.Add<UiRect>()).Stretch();
    }

    private static Canvas Get(Runtime runtime, string name, int order)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.Scene.Find(name);
        if (obj?.Get<Canvas>() is { IsDestroyed: false } existing)
        {
            return existing;
        }
        obj = runtime.Scene.CreateObject(name);
        // An alert raised just before a scene change (a refused connection, then the menu) must still be read in
        // the next scene, and a cover over a task that changes scenes stays up until the task ends.
        obj.KeepAcrossLoads = true;
        var canvas = obj.Add<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.FitScreen;
        canvas.ReferenceResolution = FrontEndStyle.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = order;
        return canvas;
    }
}

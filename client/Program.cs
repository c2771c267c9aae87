/*
 * Starts the client: the command line is parsed into host options, then the host runs with a
 * callback that registers and loads one start-up scene. Unusable arguments end the run with exit
 * code 2 before any window opens; otherwise the exit code is the host's own. The scene's camera is
 * scaled to screen pixels, and the text placement relies on that scale.
 */
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client;

public static class Program
{
    /// <summary>The colour the window is cleared to; the window test reads it back.</summary>
    public static readonly Rgba Background = new(20, 24, 36);

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args, out var rest);
            if (rest.Count > 0)
            {
                Console.Error.WriteLine($"error: unknown argument '{rest[0]}'");
                Console.Error.WriteLine("usage: quarn [--frames N] [--screenshot FILE]");
                return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        return RaylibHost.Run(options, static runtime =>
        {
            // Registered first, since Load finds the scene by this name.
            runtime.Scenes.Register("boot", BuildBoot);
            runtime.Scenes.Load("boot");
        });
    }

    /// <summary>The start-up screen: a pixel-exact camera and two lines of text at the top left.</summary>
    private static void BuildBoot(Scene scene)
    {
        var graphics = scene.Runtime.Graphics;
        graphics.ScreenClearColor = Background;
        byte[] sans = EngineFonts.Read(EngineFonts.Sans);
        // One font for each size the two labels below ask for, 40 and 20.
        var fonts = new FontFamily("sans", Font.FromTrueType(graphics, sans, 20, "sans 20"), Font.FromTrueType(graphics, sans, 40, "sans 40"));

        var cameraObject = scene.CreateObject("camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.Add<Camera>();
        camera.ClearColor = Background;
        int height = scene.Runtime.Platform.ScreenHeight;
        // One world unit per screen pixel.
        camera.OrthographicSize = height * 0.5f;

        AddText(scene, fonts, "Quarn", 40, 40, 40, new Rgba(236, 226, 198));
        AddText(scene, fonts, "Starting up...", 40, 96, 20, new Rgba(160, 168, 190));
    }

    private static void AddText(Scene scene, FontFamily fonts, string text, float x, float y, float size, Rgba colour)
    {
        var platform = scene.Runtime.Platform;
        var obj = scene.CreateObject(text);
        // Turns pixels counted from the top left, y down, into world units around the screen's
        // centre, y up: on a 1280x720 screen (40, 96) becomes (-600, 264). The screen size is read
        // once, when the scene is built.
        obj.LocalPosition = new Vector3(x - (platform.ScreenWidth * 0.5f), (platform.ScreenHeight * 0.5f) - y, 0);
        var label = obj.Add<WorldText>();
        label.Family = fonts;
        label.Text = text;
        label.Size = size;
        label.PixelsPerUnit = 1f;
        label.Color = colour;
    }
}

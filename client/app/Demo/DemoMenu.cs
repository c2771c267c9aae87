/*
 * Builds a menu scene laid out for 1280x720, whose play button enters the world only once a data
 * sync reports that it is ready. Build makes the fonts, style and small generated textures first,
 * then the camera and particles, the sync component and last the widget tree. The button and the
 * sync's events work together through captured locals: two labels and a flag that remembers an
 * early press. The labels are filled in while the tree is built, so the sync's handlers are
 * attached after it.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Sfx;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Particles;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Demo;

/// <summary>
/// A small demonstration menu shown until the real front end exists: a panel with a rich-text title, a
/// button, a toggle, a slider, a text field and a scrolling list, over a gentle particle effect. It first brings
/// the game data up to date (and tells why the last game ended); then its play button goes into the world.
/// </summary>
public static class DemoMenu
{
    public const string SceneName = "demo";

    public const string StartingText = "Starting up...";
    public const string ReadyText = "Ready to play.";
    public const string NotReadyText = "The world opens once the game data is up to date.";
    public const string FailedText = "The game data could not be brought up to date.";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    internal static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var graphics = runtime.Graphics;
        byte[] sans = EngineFonts.Read(EngineFonts.Sans);
        var fonts = new FontFamily("sans",
            Font.FromTrueType(graphics, sans, 16, "sans 16"),
            Font.FromTrueType(graphics, sans, 24, "sans 24"),
            Font.FromTrueType(graphics, sans, 40, "sans 40"));

        var sheet = new SpriteSheet("icons");
        // The name must match the sprite tag in the welcome label, which finds the picture through
        // the style's sheet.
        sheet.Add("gem", Sprite.Whole(Gem(graphics), 1));
        var style = new UiStyle
        {
            Font = fonts,
            TextSize = 18,
            TextColor = new Rgba(226, 222, 210),
            PanelSprite = new Sprite(PanelTexture(graphics), new RectF(0, 0, 16, 16), pixelsPerUnit: 1, border: new SpriteBorder(5, 5, 5, 5)),
            Sprites = sheet,
        };

        Camera(scene);
        Sparks(scene, graphics);

        // Made after the loader, so it starts after the loader has chosen the service.
        var sync = scene.CreateObject("startup sync").Add<StartupSync>();
        // Both labels stay null until their Do callbacks run during the build. The status label is
        // the last child, so the callbacks of the controls above it may use it only once the whole
        // tree stands.
        Label? subtitle = null;
        Label? status = null;
        // Play pressed while the data is still coming takes the road as soon as it is there.
        bool playWanted = false;
        var ui = UiBuilder.Canvas(scene, "menu canvas", new Vector2(1280, 720), style);
        // Anchor and pivot at the top make negative y run downwards: the title covers 34 to 90 and
        // the subtitle starts at 92. The menu's eight children take 286 units, their seven gaps 70
        // and the padding 36, so 392 of its 410 are used; a new row needs a taller panel. The
        // typed name is escaped before it is shown, because labels read markup.
        ui.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(40, -34).Size(600, 56)
                .Label("Quarn", 40, new Rgba(236, 226, 198), Alignment.TopLeft))
            .Child("subtitle", t => t.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(40, -92).Size(600, 30)
                .Label(StartingText, 20, new Rgba(160, 168, 190), Alignment.TopLeft).Do(o => subtitle = o.Get<Label>()))
            .Child("menu", m => m.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -150).Size(440, 410)
                .Panel().Column(spacing: 10, padding: 18)
                .Child("welcome", l => l.Prefer(height: 30)
                    .Label("Welcome to <color=#E6B450>Quarn</color> <sprite name=\"gem\">", 24, align: Alignment.Center))
                .Child("play", b => b.Prefer(height: 40).Button("Play", () =>
                    {
                        if (sync.IsReady)
                        {
                            SceneNav.GotoDebugPlay();
                        }
                        else
                        {
                            // Only notes the wish; the Ready handler below acts on it, so the
                            // player need not press again.
                            playWanted = true;
                            status!.Text = NotReadyText;
                        }
                    })
                    .Do(o =>
                    {
                        o.Add(new ButtonSfx { HoverSfx = "button-hover", ClickSfx = "button-click" });
                        runtime.Ui.Select(o);
                    }))
                .Child("music", t => t.Prefer(height: 26).Toggle("Music", on: true, changed: on => status!.Text = on ? "Music on" : "Music off"))
                .Child("volume", s => s.Prefer(height: 14).Slider(0, 100, 80, v => status!.Text = "Volume " + v.ToString("0", CultureInfo.InvariantCulture), wholeNumbers: true))
                .Child("region", d => d.Prefer(height: 30).Dropdown(["Europe", "America", "Asia"], 0, i => status!.Text = "Region " + (i + 1).ToString(CultureInfo.InvariantCulture)))
                .Child("name", f => f.Prefer(height: 34).InputField("Your name", name => status!.Text = "Hello, " + RichText.Escape(name), limit: 16))
                .Child("list", l => l.Prefer(height: 90).ScrollList(2, content =>
                {
                    for (int i = 1; i <= 12; i++)
                    {
                        // Every third realm is open: 3, 6, 9 and 12. Twelve rows of 22 units far
                        // exceed the list's height of 90, so it has something to scroll.
                        string text = "Realm " + i.ToString(CultureInfo.InvariantCulture) + (i % 3 == 0 ? "  <color=#7FD07F>open</color>" : "  <color=#C08080>closed</color>");
                        content.Child("row " + i.ToString(CultureInfo.InvariantCulture), r => r.Prefer(height: 22).Label(text, 16));
                    }
                }))
                .Child("status", s => s.Prefer(height: 22).Label("", 16, new Rgba(150, 200, 150), Alignment.Center).Do(o => status = o.Get<Label>())));
        // Ready has to be raised after this point, or the subtitle would keep its starting text.
        // With no press waiting, only the subtitle changes and the menu stays. A failure leaves
        // the noted press in place, so a later Ready would still enter the world.
        sync.Ready += () =>
        {
            subtitle!.Text = ReadyText;
            if (playWanted)
            {
                SceneNav.GotoDebugPlay();
            }
        };
        sync.Failed += _ => subtitle!.Text = FailedText;
    }

    private static void Camera(Scene scene)
    {
        var obj = scene.CreateObject("camera");
        obj.LocalPosition = new Vector3(0, 0, -10);
        var cam = obj.Add<Camera>();
        cam.ClearColor = Program.Background;
        // Half the canvas's reference height of 720, so one world unit matches one reference unit.
        // The view's bottom edge is at y -360, which puts the sparks' emitter 60 units above it.
        cam.OrthographicSize = 360;
    }

    /// <summary>Slow sparks rising near the bottom left, behind the menu.</summary>
    private static void Sparks(Scene scene, Graphics graphics)
    {
        var obj = scene.CreateObject("sparks");
        obj.LocalPosition = new Vector3(-480, -300, 0);
        var ps = obj.Add<ParticleSystem>();
        ps.Texture = Dot(graphics);
        ps.StartLifetime = new FloatRange(2f, 4f);
        ps.StartSpeed = new FloatRange(10f, 30f);
        ps.StartSize = new FloatRange(3f, 6f);
        // With lifetimes of 2 to 4 seconds, 12 sparks a second keep roughly 24 to 48 alive at
        // once.
        ps.RateOverTime = 12;
        ps.Shape = EmitShape.Box;
        ps.ShapeSize = new Vector3(200, 10, 0);
        ps.VelocityOverLifetime = new Vector3(0, 25, 0);
        // Alpha is zero at both ends, so sparks fade in over the first fifth of their life and
        // fade out over the rest instead of popping.
        ps.ColorOverLifetime = new Gradient((0, new Rgba(230, 180, 80, 0)), (0.2f, new Rgba(230, 180, 80, 200)), (1, new Rgba(230, 120, 60, 0)));
        ps.Seed = 7;
    }

    /// <summary>
    /// Draws a bevelled square from each pixel's distance to the nearest side: (0, 7) gives 0 and
    /// the dark rim, (2, 7) gives 2 and the lighter band, (3, 7) gives 3 and the white middle. The
    /// shading is three pixels deep, so it lies within the 5-pixel sprite border set in Build and
    /// the middle that stretches is one flat colour.
    /// </summary>
    private static Texture PanelTexture(Graphics graphics)
    {
        var px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(15 - x, 15 - y));
                byte v = edge == 0 ? (byte)120 : edge < 3 ? (byte)200 : (byte)255;
                // Four bytes a pixel, row after row: x 2, y 1 starts at byte 72.
                int i = ((y * 16) + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (v, v, v, 255);
            }
        }
        return graphics.CreateTexture(16, 16, TextureFormat.Rgba32, px, "panel");
    }

    private static Texture Dot(Graphics graphics)
    {
        var px = new byte[4 * 4 * 4];
        // Fills alpha as well as colour, giving an opaque white square that leaves the tint to the
        // particle gradient.
        Array.Fill(px, (byte)255);
        return graphics.CreateTexture(4, 4, TextureFormat.Rgba32, px, "dot");
    }

    private static Texture Gem(Graphics graphics)
    {
        var px = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // The centre, 3.5, lies between the middle pixels, which keeps the diamond
                // symmetric. Row 0 is already 3.5 away, so only x 3 and 4 fit within 4; row 1
                // takes x 2 to 5, and row 3 takes all eight.
                bool inside = Math.Abs(x - 3.5f) + Math.Abs(y - 3.5f) <= 4f;
                int i = ((y * 8) + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = inside ? ((byte)110, (byte)200, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0);
            }
        }
        return graphics.CreateTexture(8, 8, TextureFormat.Rgba32, px, "gem");
    }
}

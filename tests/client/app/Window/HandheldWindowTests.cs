using Quarn.Testing;
using StbImageSharp;

namespace Quarn.Client.Tests.Window;

/// <summary>The real client run as a handheld shows its touch controls over the hub.</summary>
public sealed class HandheldWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // Rectangles of the 1280 × 720 window (x0, y0, x1, y1), found on the hub's first frames: the touch controls are
    // pale, see-through squares over the grass, so their pixels are told from the grass by a raised blue.
    private static readonly (int, int, int, int) s_stickHandle = (172, 460, 228, 516);
    private static readonly (int, int, int, int) s_stickRing = (124, 412, 164, 564);
    private static readonly (int, int, int, int) s_grassBesideStick = (300, 412, 360, 564);
    private static readonly (int, int, int, int) s_attackButton = (1070, 440, 1190, 555);
    // Between the cluster and the consumables row under it, whose potions and apples are pale too.
    private static readonly (int, int, int, int) s_grassUnderCluster = (1062, 566, 1180, 602);
    private static readonly (int, int, int, int) s_firstAbility = (644, 540, 704, 600);
    private static readonly (int, int, int, int) s_batteryLabel = (34, 14, 70, 36);
    private static readonly (int, int, int, int) s_woodBesideBattery = (150, 14, 250, 36);

    [SkippableFact]
    public void A_handheld_shows_the_touch_stick_the_attack_cluster_with_its_ability_buttons_and_the_battery()
    {
        Display.Require();
        string root = Directory.CreateTempSubdirectory("quarn-handheld-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
                ["QUARN_SERVICE_URL"] = "",
            };
            string shot = Path.Combine(root, "handheld.png");
            var result = ClientProcess.Run(TimeSpan.FromSeconds(150), environment,
                "--handheld", "--debug-play", "--world", "Hub", "--frames-after-world", "240", "--screenshot", shot);
            Assert.True(result.ExitCode == 0, $"client exited with {result.ExitCode}: {result.Error}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "handheld-hud.png"), overwrite: true);

            ImageResult image;
            using (var stream = File.OpenRead(shot))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
            Assert.Equal((Width, Height), (image.Width, image.Height));

            // The grass round the controls is bare, so what is found below is the controls and not the ground.
            Assert.Equal(0, Count(image, s_grassBesideStick, Pale));
            Assert.Equal(0, Count(image, s_grassUnderCluster, Pale));

            // The movement stick: its knob lies over its ring and is the lightest, the ring alone paler than grass.
            AssertShare(image, s_stickHandle, Light, 0.9, "touch stick's knob");
            AssertShare(image, s_stickRing, Pale, 0.3, "touch stick's ring");
            // The attack cluster at the right with its attack button, and the first ability button beside it.
            AssertShare(image, s_attackButton, Pale, 0.25, "attack button");
            AssertShare(image, s_firstAbility, Pale, 0.15, "first ability button");
            // The battery's percentage at the top left, light on the wooden roof.
            Assert.Equal(0, Count(image, s_woodBesideBattery, Light));
            int label = Count(image, s_batteryLabel, Light);
            Assert.True(label > 30, $"only {label} light pixels where the battery's percentage should be");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static bool Pale(byte r, byte g, byte b) => b >= 115 && g >= 150;

    private static bool Light(byte r, byte g, byte b) => r >= 180 && g >= 190 && b >= 175;

    private static void AssertShare(ImageResult image, (int X0, int Y0, int X1, int Y1) box, Func<byte, byte, byte, bool> test, double share, string what)
    {
        int n = Count(image, box, test);
        int all = (box.X1 - box.X0) * (box.Y1 - box.Y0);
        Assert.True(n >= share * all, $"only {n} of {all} pixels of the {what} at {box}");
    }

    private static int Count(ImageResult image, (int X0, int Y0, int X1, int Y1) box, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                n += test(image.Data[i], image.Data[i + 1], image.Data[i + 2]) ? 1 : 0;
            }
        }
        return n;
    }
}

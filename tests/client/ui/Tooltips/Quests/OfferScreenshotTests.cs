/*
 * Runs the engine's real host for eight frames to draw the tooltip of definition 1024, then judges
 * it twice: by the labels and buttons read from the live tooltip, and by the pixels of the saved
 * screenshot. The callback given to the host builds the scene, and a small behaviour in that scene
 * copies the tooltip's state into the test's locals, so that the values outlive the window. The
 * checks wait until the host has returned, because the picture is read back from disk. The run
 * needs an X11 display and borrows a shared context, whose runtime it sets and clears.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.Ui.Tooltips.World;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Merchant;
using Quarn.Testing;

namespace Quarn.Client.Ui.Tests.Tooltips.Quests;

/// <summary>
/// The real window under a display: the content set's merchant's offer on its scroll, with the shipped fonts and
/// sprites, saved beside the test assembly and checked at known pixels.
/// </summary>
[Collection(Support.OneWindow.Name)]
public sealed class OfferScreenshotTests
{
    /// <summary>
    /// Serves as clear colour and as the expected pixel beside the scroll. Its red of 40 is under
    /// the 150 that paper needs, so bare background can't raise the paper count.
    /// </summary>
    private static readonly Rgba s_ground = new(40, 60, 50);

    /// <summary>
    /// Stands in for the game's side of the tooltip: the accept button needs someone to call,
    /// though no press happens here.
    /// </summary>
    private sealed class NoSend : IObjectTooltipActions
    {
        public void AcceptOffer(uint entityId, byte offerIndex, MerchantOffer offer)
        {
        }

        public void Activate(uint entityId)
        {
        }
    }

    [SkippableFact]
    public void The_merchants_offer_draws_on_its_scroll_with_what_it_takes_and_gives_and_accept()
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "tooltip-merchant-offer.png");
        // Without this, a run that saves no picture would be judged by the one left from an
        // earlier run.
        File.Delete(path);
        var context = OwnContext.Get();
        // These start empty, so if the reader never runs, the checks on lines and buttons fail.
        RectF box = default;
        List<string> lines = [];
        int buttons = 0;
        int code;
        try
        {
            // MaxFrames ends the run by itself; the call blocks until then.
            code = RaylibHost.Run(new HostOptions { Driver = new StillPointer(), Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = path, Audio = false, Clock = new ManualClock(), Title = "offer test" }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = s_ground;
                TooltipStage.LoadContent(context, rt);
                var style = FrontEndStyle.Create(rt.Graphics);
                var canvas = UiBuilder.Canvas(rt.Scene, "hud canvas", FrontEndStyle.ReferenceResolution, style);
                var holder = canvas.Object.CreateChild("tooltips");
                holder.Add<UiRect>().Stretch();
                var builder = holder.Add(new TooltipBuilder
                {
                    Shared = true,
                    ScaleTooltips = false,
                    Look = new TooltipLook { Font = style.Font, ItemPictures = static item => Core.Definitions.DefinitionExtensions.GetDisplaySprite(item) },
                });
                var merchant = (NpcDefinition)Library.Definitions.Get(1024)!;
                var offer = builder.Build(Vector2.Zero, b => b.BuildObject(merchant, new TooltipObject(5, null), new NoSend()));
                offer.Pointer = static () => new Vector2(200, 650);
                // Each late update overwrites the same three locals, so the checks see the state
                // of the last frame that was read.
                rt.Scene.CreateObject("reader").Add(new Reader
                {
                    Read = () =>
                    {
                        box = offer.Background!.Rect.ScreenRect;
                        lines = [.. builder.ElementsOf(offer)!.Labels.Select(l => TooltipStage.StripPosition(l.Get<Label>()!.Text))];
                        buttons = builder.ElementsOf(offer)!.Buttons.Count;
                    },
                });
            });
        }
        finally
        {
            // The context is obtained from outside this test, so the reference to the ended
            // runtime is dropped even when the run throws.
            context.Runtime = null;
        }
        // Exit code 3 means that no window opened, so it is handled before the general check for
        // 0.
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.Equal(["Merchant", "Buys cheap, sells dear.", "Gives", "Reward"], lines.Take(4));
        Assert.Equal(1, buttons);

        // Four bytes a pixel, row after row: at a width of 1280, pixel (2, 1) starts at (1280 + 2)
        // * 4 = 5128. The rows are indexed directly with the y of the tooltip's screen rectangle.
        var rgba = Png.Decode(File.ReadAllBytes(path), out int w, out int h, bottomUp: true);
        Rgba At(int x, int y) => new(rgba[((y * w) + x) * 4], rgba[((y * w) + x) * 4 + 1], rgba[((y * w) + x) * 4 + 2]);
        // Must hold before the sampling below, which would otherwise index outside the picture.
        Assert.True(box.Width > 100 && box.Height > 100 && box.X >= 0 && box.Y >= 0 && box.XMax <= w && box.YMax <= h, box.ToString());
        int paper = 0, ink = 0, total = 0;
        // Leaves out a border of 6 pixels and takes every second pixel both ways, about a quarter
        // of the inside.
        for (int y = (int)box.Y + 6; y < (int)box.YMax - 6; y += 2)
        {
            for (int x = (int)box.X + 6; x < (int)box.XMax - 6; x += 2)
            {
                var c = At(x, y);
                total++;
                // Paper is bright and warm, ink is dark. (200, 180, 140) is paper, since 200 is
                // over both 160 and 150; (120, 110, 100) is neither, with a red of 120 and a sum
                // of 330.
                paper += c.R > c.B + 20 && c.R > 150 ? 1 : 0;
                ink += c.R + c.G + c.B < 200 ? 1 : 0;
            }
        }
        Assert.True(paper > total * 0.5, $"{paper} of {total} pixels are paper");
        Assert.True(ink > total * 0.01, $"{ink} of {total} pixels are writing");
        // Three pixels left of the box the ground must be untouched, so the scroll may not spill
        // over its rectangle there.
        Assert.Equal(s_ground, At((int)box.X - 3, (int)box.Y + 20));
    }

    private sealed class Reader : Engine.Scenes.Behavior
    {
        public Action? Read { get; init; }

        protected override void OnLateUpdate() => Read?.Invoke();
    }
}

/*
 * Sets up what the tooltip tests share: a runtime with a canvas, a tooltip builder stretched over
 * it, and a fake world that answers from values the test sets. The constructor publishes the
 * runtime in the context, loads the content if asked, and only then creates the builder and runs a
 * first frame. Tests build through BuildNow and read the labels back through Texts. LoadContent is
 * static, so the screenshot test can fill its own context and runtime with the same data. Dispose
 * withdraws the runtime from the context before ending it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>
/// A headless HUD canvas with a shared tooltip builder over it; with <c>content</c> the shipped asset libraries,
/// the "Game" strings and the content set's definitions are published in the test's own context.
/// </summary>
internal sealed partial class TooltipStage : IDisposable
{
    public TooltipStage(bool content = false)
    {
        T = new UiRuntime();
        // Comes before any content is loaded, because the fallback template looks the runtime up
        // through the client services when it makes an object.
        T.Context.Runtime = T.Runtime;
        if (content)
        {
            LoadContent(T.Context, T.Runtime);
        }
        var holder = T.Canvas.Object.CreateChild("tooltips");
        holder.Add<UiRect>().Stretch();
        // The World on the right is the stage's own property, whose initializer has already run
        // before the constructor body.
        Builder = holder.Add(new TooltipBuilder
        {
            Shared = true,
            World = World,
            Look = new TooltipLook { Font = T.Style.Font, InlineSprites = T.Style.Sprites, ItemPictures = static _ => null },
        });
        T.Runtime.Ui.LayoutAll();
        T.Frame();
    }

    public UiRuntime T { get; }

    public TooltipBuilder Builder { get; }

    public FakeTooltipWorld World { get; } = new();

    public void Dispose()
    {
        // Cleared first, so the context never refers to a disposed runtime.
        T.Context.Runtime = null;
        T.Dispose();
    }

    /// <summary>
    /// Stays in force for the rest of the stage's life; device-dependent wording asked for earlier
    /// is not affected.
    /// </summary>
    public void Handheld() => T.Runtime.Platform.DeviceType = DeviceType.Handheld;

    /// <summary>Builds without the pop-in, so the panel is placed at once.</summary>
    public Tooltip BuildNow(Action<TooltipBuilder> action, TooltipFlags flags = TooltipFlags.None)
    {
        // The setting stays on the builder, so later builds that bypass this method skip the
        // pop-in too.
        Builder.ScaleTooltips = false;
        return Builder.Build(T.Input.MousePosition, action, flags);
    }

    /// <summary>The texts of a tooltip's labels in order, without the position tag that places them.</summary>
    public List<string> Texts(Tooltip tooltip)
    {
        var texts = new List<string>();
        foreach (var obj in Builder.ElementsOf(tooltip)!.Labels)
        {
            texts.Add(StripPosition(obj.Get<Label>()!.Text));
        }
        return texts;
    }

    /// <summary>
    /// Removes one leading tag only: "&lt;pos=12&gt;+3" becomes "+3", and a text without the tag
    /// comes back unchanged.
    /// </summary>
    public static string StripPosition(string text) => PositionTag().Replace(text, "", 1);

    /// <summary>
    /// Accepts whole numbers with an optional minus. A tag with a decimal point would not match and
    /// would stay in the text.
    /// </summary>
    [GeneratedRegex("^<pos=-?[0-9]+>")]
    private static partial Regex PositionTag();

    /// <summary>
    /// Climbs from the test assembly's folder to the first one holding the solution file. Parent is
    /// null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no repository root above the test assembly");
    }

    /// <summary>The shipped asset libraries, the "Game" strings, the object atlas and the content set's definitions, in the context.</summary>
    internal static void LoadContent(Core.ClientContext context, Runtime runtime)
    {
        string root = Root();
        string assets = Path.Combine(root, "client", "Assets");
        context.Localization = new LocalizationService(Path.Combine(assets, "Strings"), "en", "en");
        // Only the fallback is given, so a template it serves yields a bare object named "probe".
        // The scene is looked up when the object is made, not while loading.
        var shipped = ShippedLibraries.Load(assets, runtime, new TemplateKinds
        {
            Fallback = static e => new ObjectTemplate(e.Name, typeof(Probe), static () => Core.ClientServices.RequireRuntime().Scene.CreateObject("probe")),
        });
        var factory = runtime.Scene.CreateObject("loader").Add<LibraryFactory>();
        // The factory must hold the libraries before Load, and Load must run before the static
        // Library members are used below.
        shipped.AssignTo(factory);
        factory.Load();
        string data = Path.Combine(root, "content", "data");
        // Joins the switches of both files, those of the objects first; a file that loads as null
        // makes the setup throw.
        var switches = AnimationFile.LoadJson(Path.Combine(data, "objects.anim"))!.Concat(AnimationFile.LoadJson(Path.Combine(data, "rigs.anim"))!).ToList();
        byte[] atlas = Png.Decode(File.ReadAllBytes(Path.Combine(data, "objects.png")), out int w, out int h, bottomUp: true);
        // The decoded bytes serve twice: uploaded as the texture, and viewed as Rgba pixels
        // without a copy.
        Library.Texture.Add(runtime.Graphics.CreateTexture(w, h, TextureFormat.Rgba32, atlas, "objects"), MemoryMarshal.Cast<byte, Rgba>(atlas), switches);
        context.Libraries.FrameSprites = Library.Texture;
        // GetFiles promises no order, so sorting by ordinal name adds the definitions in the same
        // sequence on every machine.
        foreach (string file in Directory.GetFiles(data, "*.json").Order(StringComparer.Ordinal))
        {
            // Compares the end of the path, so any file whose name ends in "prices.json" is kept
            // out of the definitions.
            if (!file.EndsWith("prices.json", StringComparison.Ordinal))
            {
                Library.Definitions.Add(ObjectDataFile.Load(file)!);
            }
        }
    }

    private sealed class Probe : Behavior
    {
    }
}

/// <summary>A controlled character and simulation as a test sets them.</summary>
internal sealed class FakeTooltipWorld : ITooltipWorld
{
    /// <summary>
    /// Independent of HasControlled: setting one does not change the other, so a test sets both as
    /// it needs.
    /// </summary>
    public ObjectDefinition? ControlledDefinition { get; set; }

    public bool HasControlled { get; set; }

    public BlessingsData ControlledBlessings { get; set; }

    public Model.Structs.Inventory ControlledEquips { get; set; }

    public bool HasSimulation { get; set; }

    public Dictionary<SlotArchetype, int> Increases { get; } = [];

    /// <summary>
    /// An archetype the test has not entered gives 0, as does a missing stat in GetControlledStat.
    /// </summary>
    public int CooldownIncrease(SlotArchetype archetype) => Increases.GetValueOrDefault(archetype);

    public ulong PrivateHonor { get; set; }

    public Dictionary<StatType, int> Stats { get; } = [];

    public int GetControlledStat(StatType stat) => Stats.GetValueOrDefault(stat);
}

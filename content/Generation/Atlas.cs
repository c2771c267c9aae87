/*
 * Packs animation frames into one canvas row by row and keeps the named switches that refer to
 * them. Frame reserves a cell, has the caller's callback paint it at once, and returns the
 * rectangle; Loop wraps such frames, and Add stores the loops under a file and a name.
 * AnimationJson then turns the stored switches of one file into JSON. The three shelf fields are
 * the packer's whole state and only move right and down, so the order of calls decides where each
 * picture lies.
 */
using System.Text.Json.Nodes;
using Quarn.Model.Files.Animation;

namespace Quarn.Content.Generation;

/// <summary>
/// The object atlas: every animation frame of the set drawn into one picture by a shelf packer, and the animation
/// switches that cut it. Frame rectangles are in the library's convention, y from the bottom of the atlas.
/// </summary>
internal sealed class Atlas
{
    private readonly List<(string File, AnimationSwitch Switch)> _switches = [];
    /// <summary>
    /// Names are unique across all files, ignoring case, while _switches keeps the order in which
    /// they were added.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public Atlas(int width, int height)
    {
        Canvas = new PixelCanvas(width, height);
    }

    public PixelCanvas Canvas { get; }

    public IReadOnlyList<(string File, AnimationSwitch Switch)> Switches => _switches;

    public bool Has(string name) => _names.Contains(name);

    /// <summary>Reserves a w × h cell and gives its top-left corner in picture coordinates (y from the top).</summary>
    public (int X, int Top) Reserve(int w, int h)
    {
        // A cell that would cross the right edge opens a new shelf below the tallest cell of this
        // one. On a canvas 20 wide, three 8 × 8 cells land at (0, 0), (8, 0) and, as 16 + 8 is
        // over 20, (0, 8).
        if (_shelfX + w > Canvas.Width)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Canvas.Height)
        {
            throw new InvalidOperationException($"the object atlas is full ({Canvas.Width}x{Canvas.Height})");
        }
        var at = (_shelfX, _shelfY);
        _shelfX += w;
        // The shelf is as high as its tallest cell: an 8-high head beside a 16-high figure still
        // puts the next shelf 16 lower.
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }

    /// <summary>Starts a new shelf, so cells of another size do not share a row with waste.</summary>
    public void NewShelf()
    {
        // On an empty shelf nothing moves, so repeated calls cost no space.
        if (_shelfX > 0)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
    }

    /// <summary>Draws one frame and gives its animation frame.</summary>
    public AnimationFrame Frame(int w, int h, int pivotX, int pivotY, int duration, Action<PixelCanvas, int, int> draw, AnimationData? data = null)
    {
        (int x, int top) = Reserve(w, h);
        draw(Canvas, x, top);
        // Cells are reserved from the top but frames count from the bottom: on a canvas 100 high,
        // a cell 8 high at top 16 gets Y = 100 - 16 - 8 = 76.
        return new AnimationFrame(x, Canvas.Height - top - h, w, h, pivotX, pivotY, duration, data);
    }

    public void Add(string file, string name, params AnimationLoop[] loops)
    {
        if (!_names.Add(name))
        {
            throw new InvalidOperationException($"animation switch \"{name}\" is made twice");
        }
        _switches.Add((file, new AnimationSwitch(name, loops)));
    }

    /// <summary>
    /// Only the Dead phase cannot be cancelled. The loop's name is the phase in lower case, so
    /// Still becomes "still".
    /// </summary>
    public static AnimationLoop Loop(AnimationPhase phase, params AnimationFrame[] frames)
        => new(phase.ToString().ToLowerInvariant(), cancellable: phase != AnimationPhase.Dead, noHands: false, loopCount: -1, phase, frames);

    /// <summary>The switches of one file as the animation reader reads them.</summary>
    public JsonObject AnimationJson(string file)
    {
        var list = new JsonArray();
        foreach ((string f, AnimationSwitch s) in _switches)
        {
            // The file name is matched exactly, case included; a file with no switches gives an
            // empty list.
            if (f != file)
            {
                continue;
            }
            var loops = new JsonArray();
            foreach (AnimationLoop loop in s.Loops!)
            {
                var frames = new JsonArray();
                foreach (AnimationFrame frame in loop.Frames!)
                {
                    var fo = new JsonObject
                    {
                        ["X"] = frame.X,
                        ["Y"] = frame.Y,
                        ["Width"] = frame.Width,
                        ["Height"] = frame.Height,
                        ["PivotX"] = frame.PivotX,
                        ["PivotY"] = frame.PivotY,
                        ["Duration"] = frame.Duration,
                    };
                    // Data is written only when the frame has components, so plain frames carry no
                    // such key.
                    if (frame.Data?.Datas is { Length: > 0 } datas)
                    {
                        var arr = new JsonArray();
                        foreach (AnimationComponentData d in datas)
                        {
                            arr.Add(new JsonObject
                            {
                                ["Type"] = d.Type.ToString(),
                                ["X"] = d.X,
                                ["Y"] = d.Y,
                                ["Layer"] = d.Layer,
                                ["Flipped"] = d.Flipped,
                                ["Rotation"] = d.Rotation,
                            });
                        }
                        fo["Data"] = new JsonObject { ["Datas"] = arr };
                    }
                    frames.Add(fo);
                }
                loops.Add(new JsonObject
                {
                    ["Name"] = loop.Name,
                    ["Cancellable"] = loop.Cancellable,
                    ["NoHands"] = loop.NoHands,
                    ["LoopCount"] = loop.LoopCount,
                    ["Phase"] = loop.Phase.ToString(),
                    ["Frames"] = frames,
                });
            }
            list.Add(new JsonObject { ["Name"] = s.Name, ["Loops"] = loops });
        }
        return new JsonObject { ["switches"] = list };
    }
}

/*
 * Setup builds two chat boxes with Make, each on its own headless runtime and clock, and a
 * benchmark call then runs one frame of one of them. Make fills the history first, pages back
 * second and runs warm-up frames last, so the measured frames start from a settled page. Cleanup
 * disposes both runtimes.
 */
using BenchmarkDotNet.Attributes;
using Quarn.Bench.Client;
using Quarn.Client.Ui.Widgets.Chat;
using Quarn.Engine;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Bench.Ui;

/// <summary>
/// A frame of the chat box paged back to the middle of a full history of 10,000 messages, against the same box
/// with 50: equal times show that a layout costs the page, not the history. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ChatBoxBench
{
    private (Runtime Runtime, ManualClock Clock) _small;
    private (Runtime Runtime, ManualClock Clock) _full;

    [GlobalSetup]
    public void Setup()
    {
        BenchRuntime.UseContext();
        _small = Make(50);
        _full = Make(ChatContainer.MaxHistory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _small.Runtime.Dispose();
        _full.Runtime.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long FiftyMessages() => BenchRuntime.Frame(_small.Runtime, _small.Clock);

    [Benchmark]
    public long TenThousandMessages() => BenchRuntime.Frame(_full.Runtime, _full.Clock);

    private static (Runtime, ManualClock) Make(int messages)
    {
        var (runtime, clock) = BenchRuntime.Headless();
        var canvas = BenchRuntime.Canvas(runtime, "chat");
        UiRect lines = null!;
        canvas.Child("chat", c => c.Center(200, 80).Do(o => lines = o.Get<UiRect>()!));
        var box = lines.Object.Add(new ChatContainer
        {
            ChatLineParent = lines,
            ChatLineTemplate = () =>
            {
                // Child must have run its callback before it returns, because line is handed back
                // straight after and is null until then. The label is made first since the view
                // takes it on creation.
                ChatLineView line = null!;
                new UiBuilder(lines.Object, canvas.Style).Child("line", l =>
                {
                    Label text = null!;
                    l.Child("text", t => t.Stretch().Label("", 7).Get(out text));
                    line = l.Object.Add(new ChatLineView { Label = text, Sources = new ChatLineSources { AccountId = static () => null, Colors = static () => null } });
                });
                return line;
            },
        });
        for (int i = 0; i < messages; i++)
        {
            box.AddChat(new ChatMessage(ChatType.WorldChat, "message " + i, BadgeType.None, null, new ChatOwnerData(1, 0, "Someone"), null, RankType.Player));
        }
        // Paged back to the middle of the history.
        while (box.ViewIndex is not { } view || view > messages / 2)
        {
            // A null ViewIndex also pages up. With 50 messages the loop ends once the index is 25
            // or lower.
            box.PageUp();
        }
        for (int i = 0; i < 30; i++)
        {
            BenchRuntime.Frame(runtime, clock);
        }
        // Guards the measurement: a box showing almost no lines would make both benchmarks look
        // equally cheap.
        if (box.ActiveCount < 3)
        {
            throw new InvalidOperationException($"the chat box shows {box.ActiveCount} lines");
        }
        return (runtime, clock);
    }
}

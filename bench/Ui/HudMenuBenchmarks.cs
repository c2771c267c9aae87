using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Bench.App;
using Quarn.Bench.Client;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Party;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Client.Core;
using Quarn.Testing.Ui;

namespace Quarn.Bench.Ui;

/// <summary>
/// A HUD frame with the menus' per-frame work running: a trade whose other side keeps withdrawing and offering an
/// item (countdown slider, blinking slots), the touch controls with the battery gauge and a gamepad on the slot
/// selector, on a canvas added to a frame of the headless game scene; against the same game frame with the canvas
/// left empty, so the ratio is what the menus add to a real frame. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudMenuBenchmarks
{
    private Runtime _empty = null!;
    private ManualClock _emptyClock = null!;
    private Runtime _busy = null!;
    private ManualClock _busyClock = null!;
    private ScriptedInput _busyInput = null!;
    private TradeMenu _trade = null!;
    private TradeStateData _withItem;
    private TradeStateData _withoutItem;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        BenchGameScene.UseContext(Path.Combine(Path.GetTempPath(), "quarn-bench-" + Environment.ProcessId));
        (_empty, _emptyClock) = BenchGameScene.Make(new ScriptedInput());
        BenchRuntime.Canvas(_empty, "canvas");

        _busyInput = new ScriptedInput();
        (_busy, _busyClock) = BenchGameScene.Make(_busyInput);
        var canvas = BenchRuntime.Canvas(_busy, "canvas");
        var world = new FakeHudMenuWorld();
        var menus = HudMenus.Build(canvas, new HudMenuSeams
        {
            Trade = world,
            Merchant = world,
            Split = world,
            Party = world,
            Selector = world,
            Handheld = true,
        });
        ((HeadlessPlatform)_busy.Platform).Battery.Level = 0.6f;
        _busyInput.Gamepad = new GamepadSnapshot { Connected = true };
        _trade = menus.Trade;
        var participants = new TradeParticipantsData(FakeHudMenuWorld.Me, 8, "Me", "Them");
        _trade.StartTrade(50, ref participants);
        var offer = new TradeOffer { Length = 2 };
        offer[0] = new ItemValue(5, 3);
        offer[1] = new ItemValue(6, 1);
        _withItem = new TradeStateData(1, true, false, true, false, default, offer);
        offer.Length = 1;
        _withoutItem = new TradeStateData(2, true, false, true, false, default, offer);
        for (int i = 0; i < 120; i++)
        {
            BusyFrame();
            GameFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long GameFrame() => BenchGameScene.Frame(_empty, _emptyClock);

    [Benchmark]
    public long BusyFrame()
    {
        // Every few seconds the other side takes the item back, then offers it again: the change paths run too.
        if (++_frame % 240 == 0)
        {
            _trade.UpdateTrade(ref (_frame / 240) % 2 == 0 ? ref _withItem : ref _withoutItem);
        }
        return BenchGameScene.Frame(_busy, _busyClock);
    }
}

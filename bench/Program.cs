using System.Globalization;
using BenchmarkDotNet.Running;
using Quarn.Bench.App;

namespace Quarn.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'
    // dotnet run -c Release --project bench -- --alternate [rounds]   (the hub frame and its raw scene in turns)
    // dotnet run -c Release --project bench -- --web-alternate [rounds] [clients]   (the character list and plain Kestrel in turns)
    // dotnet run -c Release --project bench -- --editor-probe [side ...]   (the map editor's memory on large maps)
    // dotnet run -c Release --project bench -- --raw-window   (raylib's window alone, the baseline of bench/startup.sh)
    // dotnet run -c Release --project bench -- --editor-probe-map SIDE FILE [GROUND PATCH]   (that probe's map, to open in the editor)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Editor.EditorMemoryProbe.Switch)
        {
            return Editor.EditorMemoryProbe.Run(args, Console.Out);
        }
        if (args.Length > 2 && args[0] == Editor.EditorMemoryProbe.WriteSwitch)
        {
            return args.Length > 4
                ? Editor.EditorMemoryProbe.Write(int.Parse(args[1], CultureInfo.InvariantCulture), args[2], ushort.Parse(args[3], CultureInfo.InvariantCulture), ushort.Parse(args[4], CultureInfo.InvariantCulture))
                : Editor.EditorMemoryProbe.Write(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
        }
        if (args.Length > 2 && args[0] == Editor.EditorMemoryProbe.StepSwitch)
        {
            return Editor.EditorMemoryProbe.RunStep(args[1], args[2], Console.Out);
        }
        if (args.Length > 0 && args[0] == RawWindowStart.Switch)
        {
            return RawWindowStart.Run(Console.Out);
        }
        if (args.Length > 0 && args[0] == "--alternate")
        {
            int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
            return HubFrameAlternation.Run(Math.Max(1, rounds), Console.Out);
        }
        if (args.Length > 0 && args[0] == DevService.WebServiceAlternation.Switch)
        {
            int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6;
            int clients = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
            return DevService.WebServiceAlternation.Run(Math.Max(1, rounds), Math.Max(1, clients), Console.Out);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

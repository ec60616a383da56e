/// <summary>
/// Takes the run mode from the first argument; with no argument or an unlisted one, the whole array
/// goes to BenchmarkDotNet's switcher, which finds the benchmark classes in this assembly.
/// </summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // This mode supplies its own exit code; the others end in 0.
        if (args.Length > 0 && args[0] == "once") return SunnyParcels.Bench.Once.Run(args);
        if (args.Length > 0 && args[0] == "probe") SunnyParcels.Bench.Probe.Run(args);
        else if (args.Length > 0 && args[0] == "bare-window") SunnyParcels.Bench.WindowStartup.Bare(args);
        else if (args.Length > 0 && args[0] == "window-startup") SunnyParcels.Bench.WindowStartup.Run(args);
        else if (args.Length > 0 && args[0] == "bare-frame") SunnyParcels.Bench.WindowFrame.Bare(args);
        else if (args.Length > 0 && args[0] == "window-frame") SunnyParcels.Bench.WindowFrame.Run(args);
        else BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}

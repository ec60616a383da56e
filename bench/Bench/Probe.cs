using System.Diagnostics;
using SunnyParcels.ContentBuilder;

namespace SunnyParcels.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet: boots the farm (the shipped one, or one of N sections), runs frames and prints the bytes
/// allocated and the time per frame. <c>dotnet run -c Release --project bench/Bench -- probe [sections] [frames] [--late] [--types] [--count] [--first] [--load-types]</c>;
/// <c>--late</c> buys every parcel and tops every barn and worker first; <c>--settle N</c> runs N more frames before measuring;
/// <c>--play</c> does what a player does while it measures (works a field, throws crops, sells everything, empties
/// the barns, shakes the trees, collects the animals, one step every <see cref="PlayStep"/> frames; what the console
/// commands themselves allocate is left out); <c>--blocks</c> prints the bytes of each tenth of the run; <c>--first</c> times the first 6,000 frames
/// after start-up against the 6,000 after them instead; <c>--load-types</c> samples what the start-up allocates by type; <c>--warm N</c> loads the farm N more times with
/// the parsed files kept (as the tests boot it) and prints each load's time, processor time and allocation.
/// </summary>
public static class Probe
{
    public const int PlayStep = 90;

    private static readonly string[] PlayCycle =
    [
        "PlaceFarmer 3 2", "WorkField 0 0", "WorkField 0 0", "WorkField 0 0", "ThrowCrop Corn 12", "SellAll",
        "CollectAll barns", "SellAll", "CollectAll trees", "CollectAll animals", "SellAll", "PlaceFarmer -3 7.6",
    ];

    public static void Run(string[] args)
    {
        int sections = args.Length > 1 ? int.Parse(args[1]) : FarmScene.SectionCount;
        int frames = args.Length > 2 ? int.Parse(args[2]) : 2000;
        string folder = Path.Combine(Path.GetTempPath(), "sp-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = FarmBoot.Farm(sections, folder);
            using var boot = new FarmBoot();
            using var loadSampler = new AllocationSampler { Listening = args.Contains("--load-types") };
            long loadBefore = GC.GetAllocatedBytesForCurrentThread();
            double threadBefore = ThreadCpuMilliseconds();
            var start = Stopwatch.StartNew();
            boot.Load(file);
            boot.Frame();
            Console.WriteLine($"start-up to first frame: {start.Elapsed.TotalMilliseconds:F0} ms (this thread's processor time {ThreadCpuMilliseconds() - threadBefore:F0} ms), " +
                $"{(GC.GetAllocatedBytesForCurrentThread() - loadBefore) / 1e6:F1} MB allocated");
            loadSampler.Listening = false;
            lock (loadSampler.Samples)
                foreach (var (type, count) in loadSampler.Samples.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {count,6} {type}");
            int warmAt = Array.IndexOf(args, "--warm");
            if (warmAt >= 0)
            {
                WarmLoads(boot, file, int.Parse(args[warmAt + 1]), args.Contains("--load-types"));
                return;
            }
            if (args.Contains("--first"))
            {
                FirstFrames(boot);
                return;
            }
            boot.Boot(file, settle: 600);
            if (args.Contains("--late"))
            {
                // The late game: every parcel bought, every barn and worker at its top level, then time to get going.
                foreach (var command in new[] { "SetCurrency 9 30", "UnlockAll", "MaxAllBarns" })
                    Console.WriteLine($"{command}: {SunnyParcels.Engine.Diagnostics.DevConsole.Execute(command)}");
                for (int i = 0; i < 1200; i++) boot.Frame();
            }
            int settleAt = Array.IndexOf(args, "--settle");
            if (settleAt >= 0) for (int i = 0, n = int.Parse(args[settleAt + 1]); i < n; i++) boot.Frame();
            bool play = args.Contains("--play"), blocks = args.Contains("--blocks");
            long commandBytes = 0;
            int step = 0;
            if (args.Contains("--count"))
            {
                int objects = 0, live = 0, colliders = 0, liveColliders = 0, behaviours = 0;
                foreach (var so in boot.Scene.AllObjects(includeInactive: true))
                {
                    objects++;
                    bool active = so.ActiveInHierarchy;
                    if (active) live++;
                    foreach (var c in so.AllComponents)
                    {
                        if (c is SunnyParcels.Engine.Physics.Collider col) { colliders++; if (col.IsLive) liveColliders++; }
                        if (c is SunnyParcels.Engine.Scenes.Behaviour b && b.IsActiveAndEnabled) behaviours++;
                    }
                }
                Console.WriteLine($"objects {objects} ({live} active), colliders {colliders} ({liveColliders} live), live behaviours {behaviours}");
            }
            using var sampler = new AllocationSampler { Listening = args.Contains("--types") };
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            long blockStart = before, blockCommands = 0;
            for (int i = 0; i < frames; i++)
            {
                if (play && i % PlayStep == 0)
                {
                    long c = GC.GetAllocatedBytesForCurrentThread();
                    string result = SunnyParcels.Engine.Diagnostics.DevConsole.Execute(PlayCycle[step++ % PlayCycle.Length]);
                    if (i < PlayStep * PlayCycle.Length) Console.WriteLine($"  {PlayCycle[(step - 1) % PlayCycle.Length]}: {result}");
                    commandBytes += GC.GetAllocatedBytesForCurrentThread() - c;
                }
                boot.Frame();
                if (blocks && (i + 1) % Math.Max(1, frames / 10) == 0)
                {
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    Console.WriteLine($"  frames to {i + 1,7}: {(double)(now - blockStart - (commandBytes - blockCommands)) / Math.Max(1, frames / 10):F1} B/frame");
                    blockStart = now;
                    blockCommands = commandBytes;
                }
            }
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - commandBytes;
            sampler.Listening = false;
            lock (sampler.Samples)
                foreach (var (type, count) in sampler.Samples.OrderByDescending(p => p.Value)) Console.WriteLine($"  {count,6} {type}");
            Console.WriteLine($"{sections} sections: {(double)bytes / frames:F1} B/frame, {watch.Elapsed.TotalMicroseconds / frames:F1} µs/frame");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Loads of the farm again and again in this process with the parsed files kept, as each test boots it: the
    /// engine and game reset, the scene's and templates' objects built and woken, no frame run. Prints the median
    /// wall time, the first quarter's and the fastest, the median processor time of the process (the collector's threads included) and of the loading thread, the collector's pauses and the
    /// bytes the loading thread allocated, per load. The first loads warm the code and are left out.
    /// </summary>
    private static void WarmLoads(FarmBoot boot, string file, int loads, bool types)
    {
        using var sampler = new AllocationSampler();
        const int Warmup = 5;
        boot.KeepParsedFiles = true;
        var wall = new List<double>();
        var cpu = new List<double>();
        var bytes = new List<long>();
        var thread = new List<double>();
        var pauses = new List<double>();
        int[] gcs = [0, 0, 0];
        var process = System.Diagnostics.Process.GetCurrentProcess();
        for (int i = 0; i < Warmup + loads; i++)
        {
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            double threadBefore = ThreadCpuMilliseconds();
            var pauseBefore = GC.GetTotalPauseDuration();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sampler.Listening = types && i >= Warmup;
            var watch = Stopwatch.StartNew();
            boot.Load(file);
            watch.Stop();
            sampler.Listening = false;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double threadTime = ThreadCpuMilliseconds() - threadBefore;
            double pause = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
            process.Refresh();
            if (i == Warmup - 1) gcs = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            if (i < Warmup) continue;
            wall.Add(watch.Elapsed.TotalMilliseconds);
            cpu.Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds);
            bytes.Add(allocated);
            thread.Add(threadTime);
            pauses.Add(pause);
        }
        Console.WriteLine($"  collections per load: gen0 {(GC.CollectionCount(0) - gcs[0]) / (double)loads:F1}, gen1 {(GC.CollectionCount(1) - gcs[1]) / (double)loads:F1}, gen2 {(GC.CollectionCount(2) - gcs[2]) / (double)loads:F1}");
        static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
        Console.WriteLine($"warm load ({loads} after {Warmup}): median {Median(wall):F1} ms, quarter {wall.Order().ElementAt(wall.Count / 4):F1} ms, fastest {wall.Min():F1} ms, " +
            $"processor {Median(cpu):F1} ms (this thread {Median(thread):F1} ms), collector pauses {Median(pauses):F1} ms, {bytes.Order().ElementAt(bytes.Count / 2) / 1e6:F2} MB allocated");
        lock (sampler.Samples)
            foreach (var (type, count) in sampler.Samples.OrderByDescending(p => p.Value).Take(30)) Console.WriteLine($"  {count / (double)loads,8:F1} {type}");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>The processor time of the calling thread (Linux; 0 elsewhere).</summary>
    private static double ThreadCpuMilliseconds()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    /// <summary>
    /// The frames right after the first one in a fresh process, while the JIT compiles and tiers up what they run,
    /// against the steady frame: 6,000 frames in blocks of 500, then 6,000 more as the reference.
    /// </summary>
    private static void FirstFrames(FarmBoot boot)
    {
        const int Block = 500, Blocks = 12;
        var early = new double[Blocks];
        var watch = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            watch.Restart();
            for (int i = 0; i < Block; i++) boot.Frame();
            early[b] = watch.Elapsed.TotalMicroseconds / Block;
        }
        watch.Restart();
        for (int i = 0; i < Block * Blocks; i++) boot.Frame();
        double steady = watch.Elapsed.TotalMicroseconds / (Block * Blocks);
        for (int b = 0; b < Blocks; b++)
            Console.WriteLine($"  frames {b * Block + 1,5}-{(b + 1) * Block,5}: {early[b],8:F1} µs/frame, {early[b] / steady:F2} × steady");
        Console.WriteLine($"first {Block * Blocks} frames: {early.Average():F1} µs/frame, {early.Average() / steady:F2} × the steady {steady:F1} µs/frame of the next {Block * Blocks}");
    }
}

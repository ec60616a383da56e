using System.Diagnostics;
using SunnyParcels.ContentBuilder;

namespace SunnyParcels.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet: boots the farm (the shipped one, or one of N sections), runs frames and prints the bytes
/// allocated and the time per frame. <c>dotnet run -c Release --project bench/Bench -- probe [sections] [frames] [--late] [--types] [--count]</c>;
/// <c>--late</c> buys every parcel and tops every barn and worker first.
/// </summary>
public static class Probe
{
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
            var start = Stopwatch.StartNew();
            boot.Load(file);
            boot.Frame();
            Console.WriteLine($"start-up to first frame: {start.Elapsed.TotalMilliseconds:F0} ms");
            boot.Boot(file, settle: 600);
            if (args.Contains("--late"))
            {
                // The late game: every parcel bought, every barn and worker at its top level, then time to get going.
                foreach (var command in new[] { "SetCurrency 9 30", "UnlockAll", "MaxAllBarns" })
                    Console.WriteLine($"{command}: {SunnyParcels.Engine.Diagnostics.DevConsole.Execute(command)}");
                for (int i = 0; i < 1200; i++) boot.Frame();
            }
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
            for (int i = 0; i < frames; i++) boot.Frame();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sampler.Listening = false;
            lock (sampler.Samples)
                foreach (var (type, count) in sampler.Samples.OrderByDescending(p => p.Value)) Console.WriteLine($"  {count,6} {type}");
            Console.WriteLine($"{sections} sections: {(double)bytes / frames:F1} B/frame, {watch.Elapsed.TotalMicroseconds / frames:F1} µs/frame");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

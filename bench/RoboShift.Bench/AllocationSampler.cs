using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace RoboShift.Bench;

/// <summary>Which types a stretch of frames allocates: the runtime reports one allocation in roughly every
/// 100 KB with its type, so a long enough run names the types behind a steady trickle of bytes per frame.
/// Set <c>ROBOSHIFT_ALLOCS=1</c> to have the benchmarks that use it print the list.</summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();
    private volatile bool active;

    public static bool Wanted => Environment.GetEnvironmentVariable("ROBOSHIFT_ALLOCS") == "1";

    public void Start() => active = true;
    public void Stop() => active = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!active || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        bytesByType.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    /// <summary>The types behind most of the sampled bytes, largest first.</summary>
    public void Print(string bench, int top = 15)
    {
        Thread.Sleep(1500); // runtime events arrive on a listener thread, a little late
        long total = bytesByType.Values.Sum();
        Console.WriteLine($"{bench}: sampled allocations by type ({total / 1024} KB sampled):");
        foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine($"  {bytes * 100.0 / Math.Max(1, total),5:0.0} %  {type}");
    }
}

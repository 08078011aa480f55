using System.Text;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Reads a trace of a benchmark run (tools/alloc-sites.sh makes it) and lists where the frames that
// count as steady play allocated: the runtime's sampled allocation events, each with its call stack,
// set against the frame marks the benchmark writes at the end of every frame, thread by thread.
// Samples are exact about what and where, not about how much: the runtime samples each type at a
// limited rate and gives a sample the bytes of that type since its last one, so sizes are rough.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: AllocSites TRACE.nettrace [frames of stack, default 12] [sites, default 25]");
    return 2;
}
int depth = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 12;
int shown = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 25;

using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(args[0]));
var typeNames = new Dictionary<ulong, string>();
var pending = new Dictionary<int, List<(ulong Type, long Bytes, string Stack)>>();
var sites = new Dictionary<(ulong Type, string Stack), (long Bytes, int Samples)>();
int steadyFrames = 0;
int allocatingFrames = 0;
foreach (TraceEvent e in log.Events)
{
    if (e is GCBulkTypeTraceData types)
    {
        for (int i = 0; i < types.Count; i++)
        {
            GCBulkTypeValues t = types.Values(i);
            typeNames[t.TypeID] = t.TypeName;
        }
    }
    else if (e is GCSampledObjectAllocationTraceData sample)
    {
        if (!pending.TryGetValue(e.ThreadID, out List<(ulong, long, string)>? list))
        {
            pending[e.ThreadID] = list = [];
        }
        list.Add(((ulong)sample.TypeID, sample.TotalSizeForTypeSample, StackOf(e, depth)));
    }
    else if (e.ProviderName == "StretcherCrew-Frames")
    {
        bool steady = (int)e.PayloadByName("steady") == 1;
        if (pending.TryGetValue(e.ThreadID, out List<(ulong Type, long Bytes, string Stack)>? list))
        {
            if (steady)
            {
                steadyFrames++;
                allocatingFrames += list.Count > 0 ? 1 : 0;
                foreach ((ulong type, long bytes, string stack) in list)
                {
                    sites.TryGetValue((type, stack), out (long Bytes, int Samples) seen);
                    sites[(type, stack)] = (seen.Bytes + bytes, seen.Samples + 1);
                }
            }
            list.Clear();
        }
        else if (steady)
        {
            steadyFrames++;
        }
    }
}
Console.WriteLine($"{steadyFrames} steady frames marked, {allocatingFrames} with sampled allocations, {sites.Count} sites; by sampled bytes:");
foreach (KeyValuePair<(ulong Type, string Stack), (long Bytes, int Samples)> site in sites.OrderByDescending(s => s.Value.Bytes).Take(shown))
{
    string type = typeNames.TryGetValue(site.Key.Type, out string? name) ? name : $"type {site.Key.Type:x}";
    Console.WriteLine($"{site.Value.Bytes,9} B in {site.Value.Samples,4} samples: {type}");
    Console.WriteLine(site.Key.Stack);
}
return 0;

static string StackOf(TraceEvent e, int depth)
{
    var text = new StringBuilder();
    TraceCallStack? frame = e.CallStack();
    for (int i = 0; frame != null && i < depth; i++, frame = frame.Caller)
    {
        string method = frame.CodeAddress.FullMethodName;
        text.Append("    ").Append(string.IsNullOrEmpty(method) ? frame.CodeAddress.ModuleName + "!?" : method).Append('\n');
    }
    return text.ToString();
}

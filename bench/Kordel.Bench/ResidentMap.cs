/*
 * Splits a Linux process's resident memory into named rows, for comparing snapshots. Take reads
 * the mappings, finds the thread stacks and the collector's range, then lets Classify put each
 * mapping with resident pages into exactly one row, so the rows add up to the total. Delta
 * subtracts two snapshots, Table prints several side by side, and Serialize and Parse carry one
 * between processes as text. Rows and Classify must use the same row names: Table prints only the
 * names in Rows.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Kordel.Bench;

/// <summary>
/// This process's resident memory broken down by what holds it, read from /proc/self/smaps:
/// file-backed pages per library group, the managed heap, the C heap and its thread arenas,
/// the runtime's compiled code, thread stacks, shared memory and the anonymous rest.
/// Linux only; elsewhere a snapshot is empty.
/// </summary>
internal sealed class ResidentMap
{
    // Rows in print order; a snapshot holds kilobytes resident per row.
    public static readonly string[] Rows =
    [
        "GL driver libraries", "window system libraries", "raylib", "sound libraries", "runtime native code",
        "runtime class libraries", "our assemblies", "C and C++ libraries", "other files",
        "managed heap", "C heap (main)", "C heap (thread arenas)", "runtime compiled code", "thread stacks",
        "shared memory (X images)", "other anonymous",
    ];

    /// <summary>
    /// Holds only rows that got resident pages; the indexer below reads a missing row as 0.
    /// </summary>
    public readonly Dictionary<string, long> Kb = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by file name without folder, so several mappings of one library, or equal names in
    /// different folders, add up.
    /// </summary>
    public readonly Dictionary<string, long> LibraryKb = new(StringComparer.Ordinal);
    /// <summary>
    /// Units differ: the two Kb fields are kilobytes, GcCommitted and the Malloc figures are bytes,
    /// Threads and Stacks are counts.
    /// </summary>
    public long TotalKb, ExecutableAnonKb, GcCommitted, MallocInUse, MallocFree, MallocMapped, Threads, Stacks;

    public long this[string row] => Kb.TryGetValue(row, out var v) ? v : 0;

    /// <summary>
    /// One entry of smaps. End is the first address after the mapping, and Rss is in kilobytes.
    /// </summary>
    private readonly record struct Mapping(ulong Start, ulong End, string Perms, string Path, long Rss)
    {
        /// <summary>
        /// Bracketed names such as [heap] count as a path here, so those mappings are not
        /// anonymous.
        /// </summary>
        public bool Anonymous => Path.Length == 0;
        public ulong Size => End - Start;
    }

    /// <summary>This process's map, or another process's by id (without the collector's and allocator's own figures).</summary>
    public static ResidentMap Take(int? pid = null)
    {
        var map = new ResidentMap();
        string proc = pid is { } id ? "/proc/" + id.ToString(CultureInfo.InvariantCulture) : "/proc/self";
        // An empty map, not an error, so callers can print or subtract it like any other.
        if (!OperatingSystem.IsLinux() || !File.Exists(proc + "/smaps")) return map;
        List<Mapping> maps;
        try { maps = Read(proc); }
        catch (IOException) { return map; }
        // Stacks must be known first: GcRange stops growing at them, and Classify needs both
        // results.
        var stacks = StackStarts(proc, maps, out map.Threads);
        var gc = GcRange(maps, stacks);
        foreach (var (m, i) in maps.Select((m, i) => (m, i)))
        {
            // Mappings without resident pages are skipped only here. They stay in the list because
            // GcRange and ArenaStart recognise their ranges by the reserved neighbours.
            if (m.Rss == 0) continue;
            string row = Classify(maps, i, stacks, gc);
            map.Kb[row] = map[row] + m.Rss;
            map.TotalKb += m.Rss;
            if (row == "thread stacks") map.Stacks++;
            // A second view of memory already counted in a row, so it is not added to the total
            // again.
            if (m.Anonymous && m.Perms.Contains('x')) map.ExecutableAnonKb += m.Rss;
            if (!m.Anonymous && m.Path[0] == '/')
            {
                string lib = Path.GetFileName(m.Path);
                map.LibraryKb[lib] = (map.LibraryKb.TryGetValue(lib, out var v) ? v : 0) + m.Rss;
            }
        }
        // The calls below report on the calling process only, so for another process those fields
        // stay 0.
        if (pid is not null) return map;
        map.GcCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
        try
        {
            // A C library without this function throws on the first call; the three figures then
            // stay 0.
            var info = mallinfo2();
            map.MallocInUse = (long)info.uordblks;
            map.MallocFree = (long)info.fordblks;
            map.MallocMapped = (long)info.hblkhd;
        }
        catch (EntryPointNotFoundException) { }
        return map;
    }

    /// <summary>
    /// Remembers each header line and adds the mapping when its Rss line comes. The list keeps the
    /// ascending address order of smaps, which the neighbour checks in GcRange, ArenaStart and
    /// Classify depend on.
    /// </summary>
    private static List<Mapping> Read(string proc)
    {
        var list = new List<Mapping>(2048);
        ulong start = 0, end = 0;
        string perms = "", path = "";
        bool open = false;
        foreach (var line in File.ReadLines(proc + "/smaps"))
        {
            if (IsHeader(line))
            {
                // At most six parts, so a path with spaces stays whole. "7f10-7f20 rw-p 00000000
                // 00:00 0" gives only five, and the path is then empty.
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var range = parts[0].Split('-');
                start = ulong.Parse(range[0], NumberStyles.HexNumber);
                end = ulong.Parse(range[1], NumberStyles.HexNumber);
                perms = parts[1];
                path = parts.Length > 5 ? parts[5].Trim() : "";
                open = true;
            }
            else if (open && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                // "Rss:    1234 kB" loses its label, then the letters k and B, then the blanks,
                // leaving 1234.
                long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                list.Add(new Mapping(start, end, perms, path, kb));
                // Closes the entry, so no further line can add the same mapping twice.
                open = false;
            }
        }
        return list;
    }

    // A header is "start-end perms offset dev inode [path]"; field lines are "Name: value".
    private static bool IsHeader(string line)
    {
        // "7ffc1000-7ffc2000 rw-p ..." passes: the dash comes before the first space and only
        // lower-case hex digits stand before it. "Rss: 12 kB" has no dash and fails.
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        if (dash <= 0) return false;
        return dash > 0 && space > dash && line.AsSpan(0, dash).IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    // The mapping each thread's stack pointer lies in (a thread blocked in a call shows it).
    private static HashSet<ulong> StackStarts(string proc, List<Mapping> maps, out long threads)
    {
        // Holds start addresses of mappings, which are enough to name one since mappings do not
        // overlap.
        var set = new HashSet<ulong>();
        threads = 0;
        IEnumerable<string> tasks;
        try { tasks = Directory.GetDirectories(proc + "/task"); }
        catch (IOException) { return set; }
        foreach (var task in tasks)
        {
            // Counted before the reads that may fail, so Threads can be larger than the number of
            // stacks found.
            threads++;
            string text;
            try { text = File.ReadAllText(Path.Combine(task, "syscall")).Trim(); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            var parts = text.Split(' ');
            // A thread blocked in a system call shows nine fields: number, six arguments, stack
            // pointer and program counter. A running thread shows a single word, so its stack is
            // not found this way.
            if (parts.Length < 9 || !parts[^2].StartsWith("0x", StringComparison.Ordinal)) continue;
            ulong sp = ulong.Parse(parts[^2].AsSpan(2), NumberStyles.HexNumber);
            foreach (var m in maps)
                if (sp >= m.Start && sp < m.End) { set.Add(m.Start); break; }
        }
        return set;
    }

    // The collector reserves one huge range up front and commits pieces of it; the pieces are
    // the anonymous mappings contiguous with that reservation. Under a heap limit the reservation
    // is a few times the limit, and the runtime's code reservation can be larger: of the big
    // reservations, the one whose contiguous pieces hold the most pages is the collector's.
    private static (ulong Start, ulong End) GcRange(List<Mapping> maps, HashSet<ulong> stacks)
    {
        (ulong Start, ulong End) best = (0, 0);
        // Below any real sum, so even a reservation without resident pages beats the empty range.
        long bestRss = -1;
        for (int i = 0; i < maps.Count; i++)
        {
            // Candidates are inaccessible anonymous ranges of at least 256 MB.
            if (!maps[i].Anonymous || !maps[i].Perms.StartsWith("---", StringComparison.Ordinal) || maps[i].Size < 256UL << 20) continue;
            // From the reservation the range grows both ways over touching anonymous mappings. It
            // stops at thread stacks and C heap arenas, which may lie directly beside it and would
            // otherwise count as managed heap.
            int lo = i, hi = i;
            while (lo > 0 && Joined(maps[lo - 1], maps[lo]) && !stacks.Contains(maps[lo - 1].Start) && !ArenaStart(maps, lo - 1)) lo--;
            while (hi + 1 < maps.Count && Joined(maps[hi], maps[hi + 1]) && !stacks.Contains(maps[hi + 1].Start) && !ArenaStart(maps, hi + 1)) hi++;
            long rss = 0;
            for (int j = lo; j <= hi; j++) rss += maps[j].Rss;
            // On a tie the earlier range stays.
            if (rss > bestRss) { bestRss = rss; best = (maps[lo].Start, maps[hi].End); }
        }
        // Without a candidate this is (0, 0), into which no mapping fits, so nothing is called
        // managed heap.
        return best;

        static bool Joined(Mapping a, Mapping b) => a.End == b.Start && a.Anonymous && b.Anonymous;
    }

    // A C heap arena of another thread: 64 MB aligned, its used part followed by the reserved rest.
    private static bool ArenaStart(List<Mapping> maps, int i)
    {
        // For example 1 MB readable and writable at a multiple of 64 MB, followed by 63 MB without
        // access: together exactly 64 MB. A fully used arena is a single mapping of that size.
        const ulong size = 64UL << 20;
        var m = maps[i];
        if (!m.Anonymous || m.Start % size != 0 || !m.Perms.StartsWith("rw", StringComparison.Ordinal)) return false;
        if (m.Size == size) return true;
        return i + 1 < maps.Count && maps[i + 1].Start == m.End && maps[i + 1].Anonymous
            && maps[i + 1].Perms.StartsWith("---", StringComparison.Ordinal) && maps[i + 1].End - m.Start == size;
    }

    /// <summary>
    /// The first matching test wins, so the order is part of the result. Special names and
    /// anonymous memory are settled first, then files go by folder and name, with the specific
    /// groups ahead of the general ones.
    /// </summary>
    private static string Classify(List<Mapping> maps, int i, HashSet<ulong> stacks, (ulong Start, ulong End) gc)
    {
        var m = maps[i];
        string p = m.Path;
        if (p == "[heap]") return "C heap (main)";
        if (p == "[stack]") return "thread stacks";
        if (p.StartsWith('[')) return "runtime native code"; // vdso, vvar
        // Must come before the /memfd: test below, which would take such a mapping for shared
        // memory if its path starts that way.
        if (p.Contains("doublemapper", StringComparison.Ordinal)) return "runtime compiled code";
        if (p.StartsWith("/SYSV", StringComparison.Ordinal) || p.StartsWith("/dev/shm", StringComparison.Ordinal) || p.StartsWith("/memfd:", StringComparison.Ordinal))
            return "shared memory (X images)";
        if (m.Anonymous)
        {
            // Tested before the collector's range, so a known stack is named as one wherever it
            // lies.
            if (stacks.Contains(m.Start)) return "thread stacks";
            if (m.Start >= gc.Start && m.End <= gc.End) return "managed heap";
            // Looks at this mapping and the one just before it, so the part that follows an
            // arena's start is counted with the arena.
            for (int j = i; j >= 0 && j > i - 2; j--)
                if (ArenaStart(maps, j) && (j == i || maps[j].End == m.Start)) return "C heap (thread arenas)";
            return "other anonymous";
        }
        string name = Path.GetFileName(p);
        // Prefixes are compared by case. A final dot keeps a short name from catching longer ones:
        // "libz." does not match libzstd, and "libc." further down does not match libcap.
        if (p.Contains("mesa_shader_cache", StringComparison.Ordinal) || Starts(name, "libLLVM", "swrast_dri", "libgallium", "libGLX", "libGL.", "libGLdispatch",
                "libglapi", "libEGL", "libgbm", "libdrm", "libz3", "libelf", "libsensors", "libedit", "libtinfo", "libxml2", "libffi",
                "libexpat", "libzstd", "libpciaccess", "liblzma", "libicu", "libz.", "libxshmfence", "libvulkan"))
            return "GL driver libraries";
        if (Starts(name, "libX", "libxcb", "libbsd", "libmd."))
            return "window system libraries";
        if (name.StartsWith("libraylib", StringComparison.Ordinal)) return "raylib";
        if (Starts(name, "libasound", "libpulse", "libjack", "libsndfile", "libpipewire", "libFLAC", "libogg", "libvorbis", "libopus", "libmp3lame", "libmpg123", "libsystemd", "libdbus", "libapparmor", "libcap", "libgcrypt", "libgpg-error", "liblz4", "libasyncns", "libwrap", "libnsl"))
            return "sound libraries";
        // In the runtime's own folders the ending decides: .dll files are class libraries, the
        // rest is native code.
        if (p.StartsWith("/usr/share/dotnet", StringComparison.Ordinal) || p.StartsWith("/usr/lib/dotnet", StringComparison.Ordinal))
            return name.EndsWith(".dll", StringComparison.Ordinal) ? "runtime class libraries" : "runtime native code";
        // Only .dll files outside those two folders get this far.
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "our assemblies";
        if (Starts(name, "libc.", "libm.", "libstdc++", "libgcc_s", "ld-linux", "libdl", "libpthread", "librt", "libresolv")) return "C and C++ libraries";
        return "other files";
    }

    private static bool Starts(string name, params string[] prefixes)
    {
        foreach (var pre in prefixes)
            if (name.StartsWith(pre, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Snapshots side by side: one row per holder, one column per snapshot (MB).</summary>
    public static string Table(IReadOnlyList<(string Label, ResidentMap Map)> columns, int libraries = 12)
    {
        var sb = new StringBuilder();
        const int first = 34;
        // Wide enough for the longest label plus a blank, and at least 9. Needs at least one
        // column, as Max throws on an empty list.
        int width = Math.Max(9, columns.Max(c => c.Label.Length) + 1);
        void Line(string name, Func<ResidentMap, string> cell)
        {
            sb.Append("  ").Append(name.PadRight(first));
            foreach (var c in columns) sb.Append(cell(c.Map).PadLeft(width));
            sb.AppendLine();
        }
        Line("resident MB", _ => "");
        sb.Append("  ").Append("".PadRight(first));
        foreach (var c in columns) sb.Append(c.Label.PadLeft(width));
        sb.AppendLine();
        foreach (var row in Rows) Line(row, m => Mb(m[row]));
        Line("total (sum of the rows)", m => Mb(m.TotalKb));
        Line("  of which executable anonymous", m => Mb(m.ExecutableAnonKb));
        // These fields are in bytes, so they are divided down to the kilobytes Mb expects.
        Line("collector committed (runtime)", m => Mb(m.GcCommitted / 1024));
        Line("C heap in use (allocator)", m => Mb(m.MallocInUse / 1024));
        Line("C heap free, kept (allocator)", m => Mb(m.MallocFree / 1024));
        Line("C heap large blocks, own maps", m => Mb(m.MallocMapped / 1024));
        Line("threads / stacks found", m => $"{m.Threads}/{m.Stacks}");
        // Ranks files by their largest figure in any column, so every column shows the same files
        // and one that is big in a single snapshot is still listed.
        var libs = columns.SelectMany(c => c.Map.LibraryKb).GroupBy(kv => kv.Key).Select(g => (g.Key, Max: g.Max(kv => kv.Value)))
            .OrderByDescending(x => x.Max).Take(libraries).Select(x => x.Key).ToList();
        if (libs.Count > 0)
        {
            sb.AppendLine("  largest files mapped (MB resident):");
            // Names are cut to 32 characters, which with the two leading blanks fill the 34 of the
            // first column.
            foreach (var lib in libs) Line("  " + (lib.Length > first - 2 ? lib[..(first - 2)] : lib), m => Mb(m.LibraryKb.TryGetValue(lib, out var v) ? v : 0));
        }
        return sb.ToString();
    }

    /// <summary>What <paramref name="after"/> holds more than <paramref name="before"/>, row by row.</summary>
    public static ResidentMap Delta(ResidentMap before, ResidentMap after)
    {
        // Goes over the names of both snapshots, so a row or library found only in the earlier one
        // appears with a negative figure. The inputs are not changed.
        var d = new ResidentMap();
        foreach (var row in before.Kb.Keys.Union(after.Kb.Keys)) d.Kb[row] = after[row] - before[row];
        foreach (var lib in before.LibraryKb.Keys.Union(after.LibraryKb.Keys))
            d.LibraryKb[lib] = (after.LibraryKb.TryGetValue(lib, out var a) ? a : 0) - (before.LibraryKb.TryGetValue(lib, out var b) ? b : 0);
        d.TotalKb = after.TotalKb - before.TotalKb;
        d.ExecutableAnonKb = after.ExecutableAnonKb - before.ExecutableAnonKb;
        d.GcCommitted = after.GcCommitted - before.GcCommitted;
        d.MallocInUse = after.MallocInUse - before.MallocInUse;
        d.MallocFree = after.MallocFree - before.MallocFree;
        d.MallocMapped = after.MallocMapped - before.MallocMapped;
        d.Threads = after.Threads - before.Threads;
        d.Stacks = after.Stacks - before.Stacks;
        return d;
    }

    /// <summary>One line per row, to hand a snapshot from a child process to its parent.</summary>
    public string Serialize()
    {
        // Fields are separated by tabs because row names contain blanks. The order of the eight
        // numbers in the last line must match the one Parse assigns.
        var sb = new StringBuilder();
        foreach (var (k, v) in Kb) sb.Append("row\t").Append(k).Append('\t').Append(v).Append('\n');
        foreach (var (k, v) in LibraryKb) sb.Append("lib\t").Append(k).Append('\t').Append(v).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"num\t{TotalKb}\t{ExecutableAnonKb}\t{GcCommitted}\t{MallocInUse}\t{MallocFree}\t{MallocMapped}\t{Threads}\t{Stacks}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Reverses Serialize. Lines with another first field are skipped, so other output may stand
    /// between them; a "num" line with fewer than eight numbers throws.
    /// </summary>
    public static ResidentMap Parse(IEnumerable<string> lines)
    {
        var m = new ResidentMap();
        foreach (var line in lines)
        {
            var f = line.Split('\t');
            switch (f[0])
            {
                case "row": m.Kb[f[1]] = long.Parse(f[2], CultureInfo.InvariantCulture); break;
                case "lib": m.LibraryKb[f[1]] = long.Parse(f[2], CultureInfo.InvariantCulture); break;
                case "num":
                    var n = f.Skip(1).Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    (m.TotalKb, m.ExecutableAnonKb, m.GcCommitted, m.MallocInUse, m.MallocFree, m.MallocMapped, m.Threads, m.Stacks) = (n[0], n[1], n[2], n[3], n[4], n[5], n[6], n[7]);
                    break;
            }
        }
        return m;
    }

    /// <summary>
    /// Always with a decimal point, whatever the system's culture: 1536 gives "1.5".
    /// </summary>
    private static string Mb(long kb) => (kb / 1024.0).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Filled by the C library, so the number, order and width of the fields must match its own
    /// struct; nuint has the width of size_t. Reordering them would give wrong figures without an
    /// error.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    /// <summary>Hands the C heap's free pages back to the system (glibc), to show how much of it is free but resident.</summary>
    public static void TrimCHeap()
    {
        // Changes the process being measured, so snapshots meant to show the effect go before and
        // after this call. Without the function in the C library nothing happens.
        try { malloc_trim(0); }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();
}

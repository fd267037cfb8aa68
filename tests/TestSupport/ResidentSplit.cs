/*
 * Splits the process's resident memory by walking smaps once. Each mapping's header line picks a
 * kind, and the Rss line below it adds its size to that kind's total, so the result depends on a
 * header coming before its own figures. Where smaps is missing or cannot be read or parsed, the
 * result is all zeros and Known is false.
 */
using System.Globalization;

namespace CottonCandy.TestSupport;

/// <summary>
/// Resident memory of this process by kind of mapping, from /proc/self/smaps: glibc's main heap,
/// its per-thread arenas (64 MiB-aligned anonymous mappings), other anonymous memory (the
/// collector's regions, malloc's own mappings of large blocks, the GL driver's buffers) and files.
/// </summary>
public readonly record struct ResidentSplit(double MainHeapMiB, double ArenasMiB, double AnonymousMiB, double FilesMiB)
{
    public bool Known => MainHeapMiB + ArenasMiB + AnonymousMiB + FilesMiB > 0;

    public override string ToString() =>
        $"C heap {MainHeapMiB:F0}, arenas {ArenasMiB:F0}, other anonymous {AnonymousMiB:F0}, files {FilesMiB:F0}";

    public static ResidentSplit OfThisProcess()
    {
        const long ArenaAlign = 64L << 20;
        double heap = 0, arenas = 0, anon = 0, files = 0;
        try
        {
            if (!File.Exists("/proc/self/smaps")) return default;
            int kind = -1;
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // Headers open with lower-case hex, while attribute lines such as "Anonymous:"
                // open with a capital, so IsHex must not accept A to F.
                if (line.Length > 0 && IsHex(line[0]) && line.IndexOf('-') is > 0 and var dash && dash < 20)
                {
                    // "start-end perms offset dev inode   name"
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    long start = long.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    long end = long.Parse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    string name = parts.Length > 5 ? parts[5].Trim() : "";
                    // An unnamed mapping at 7f1234000000 of at most 64 MiB is an arena; one at
                    // 7f1234021000 is other anonymous memory. Bracketed names other than [heap],
                    // such as [stack], get -1 and are not counted.
                    kind = name == "[heap]" ? 0
                        : name.Length == 0 ? (start % ArenaAlign == 0 && end - start <= ArenaAlign ? 1 : 2)
                        : name.StartsWith('[') ? -1 : 3;
                }
                else if (kind >= 0 && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    // "Rss: 1536 kB" becomes 1.5 MiB.
                    double mib = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
                    switch (kind)
                    {
                        case 0: heap += mib; break;
                        case 1: arenas += mib; break;
                        case 2: anon += mib; break;
                        default: files += mib; break;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return default;
        }
        return new ResidentSplit(heap, arenas, anon, files);
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f';
}

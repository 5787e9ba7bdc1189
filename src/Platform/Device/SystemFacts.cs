using System.Runtime.InteropServices;

namespace Zantor.Platform.Device;

/// <summary>The operating system's own descriptions of the machine; a fact it does not give reads as a neutral value.</summary>
public static class SystemFacts
{
    public static string Model()
    {
        string? product = FirstLine("/sys/class/dmi/id/product_name");
        return string.IsNullOrWhiteSpace(product) ? "PC" : product;
    }

    public static string OperatingSystem() => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;

    public static string ProcessorType()
    {
        string? name = FieldOf("/proc/cpuinfo", "model name");
        return string.IsNullOrWhiteSpace(name) ? RuntimeInformation.ProcessArchitecture.ToString() : name;
    }

    /// <summary>The machine's memory, or what the process may use where the system does not say.</summary>
    public static int MemoryMegabytes()
    {
        string? total = FieldOf("/proc/meminfo", "MemTotal");
        if (total != null && long.TryParse(total.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], out long kilobytes))
        {
            return (int)(kilobytes / 1024);
        }

        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string? FirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The value of the first "name : value" line of a system file.</summary>
    private static string? FieldOf(string path, string name)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            foreach (string line in File.ReadLines(path))
            {
                int colon = line.IndexOf(':');
                if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual(name))
                {
                    return line[(colon + 1)..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}

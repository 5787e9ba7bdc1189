using System.Globalization;
using System.Text;
using System.Text.Json;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Storage;

/// <summary>
/// A persistent key-value store of ints, floats and strings in one JSON file. Changes live in memory
/// until <see cref="Save"/>, which writes a temporary file, flushes it to disk and renames it over the
/// old one, so a crash at any point leaves either the old or the new complete file. A temporary file
/// left by such a crash is ignored (and removed by the next save) unless the main file is missing or unreadable.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, Entry> m_Entries = new(StringComparer.Ordinal);
    private bool m_Dirty;

    private Preferences(string path) => FilePath = path;

    public string FilePath { get; }

    public string TempPath => FilePath + ".tmp";

    public bool HasUnsavedChanges => m_Dirty;

    /// <summary>Opens the store at <paramref name="path"/>, reading what was saved; a missing file is an empty store.</summary>
    public static Preferences Open(string path)
    {
        var prefs = new Preferences(path);
        prefs.Load();
        return prefs;
    }

    public bool HasKey(string key) => m_Entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (m_Entries.Remove(key)) m_Dirty = true;
    }

    public void DeleteAll()
    {
        if (m_Entries.Count == 0) return;
        m_Entries.Clear();
        m_Dirty = true;
    }

    /// <summary>Writes the store to disk. Returns false, with an error line, when the file cannot be written; the data stays in memory.</summary>
    public bool Save()
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteTo(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            m_Dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Preferences: could not save '{FilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the current entries as the file's JSON (used by <see cref="Save"/>).</summary>
    internal void WriteTo(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var (key, entry) in m_Entries)
        {
            json.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    json.WriteNumber("int", entry.Int);
                    break;
                case Kind.Float:
                    // Round-trip text keeps every bit of the float.
                    json.WriteString("float", entry.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    json.WriteString("string", entry.Text);
                    break;
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_Entries[key] = entry;
        m_Dirty = true;
    }

    private void Load()
    {
        if (TryRead(FilePath, out var entries))
        {
            Replace(entries);
            return;
        }

        // No usable main file: a finished temporary file from a save cut short before its rename is the newest state.
        if (File.Exists(TempPath) && TryRead(TempPath, out entries))
        {
            PlatformLog.Warn($"Preferences: '{FilePath}' is missing or unreadable; restored from '{TempPath}'.");
            Replace(entries);
            m_Dirty = true;
        }
    }

    private void Replace(Dictionary<string, Entry> entries)
    {
        m_Entries.Clear();
        foreach (var (k, v) in entries) m_Entries[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, Entry> entries)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var entry)) entries[property.Name] = entry;
                else PlatformLog.Warn($"Preferences: '{path}' has an unreadable value for '{property.Name}'; it is skipped.");
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            PlatformLog.Error($"Preferences: '{path}' cannot be read: {e.Message}");
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return false;
        if (value.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv))
        {
            entry = new Entry(Kind.Int, iv, 0, null);
            return true;
        }

        if (value.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.String &&
            float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float fv))
        {
            entry = new Entry(Kind.Float, 0, fv, null);
            return true;
        }

        if (value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
        {
            entry = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
            return true;
        }

        return false;
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}

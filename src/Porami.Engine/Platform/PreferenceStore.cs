using System.Text.Json;
using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>
/// Integer preferences under string keys, saved as JSON in the configuration folder. Every change is
/// written to a temporary file, flushed and renamed over the old one, so a crash mid-write keeps the old
/// values; a write the disk refuses is logged and leaves the old file.
/// </summary>
public sealed class PreferenceStore
{
    readonly string path;
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public PreferenceStore(string configDir)
    {
        path = Path.Combine(configDir, "prefs.json");
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            MoveAside(ex.Message);
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside($"a {document.RootElement.ValueKind} where an object of names and numbers belongs");
                return;
            }
            // One value the game cannot use costs that one preference, never the others.
            var wrong = new List<string>();
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int v)) values[entry.Name] = v;
                else wrong.Add($"\"{entry.Name}\": {entry.Value.GetRawText()}");
            }
            if (wrong.Count > 0)
                Log.Warn($"preferences file {path}: {string.Join(", ", wrong)} {(wrong.Count == 1 ? "is not a whole number" : "are not whole numbers")}; left at the default, the other preferences kept");
        }
    }

    void MoveAside(string why)
    {
        // A file that cannot be read at all must not stop the game; keep it for a look and start from defaults.
        var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        Log.Error($"preferences file {path} is unreadable ({why}); moved to {aside}");
        try { File.Move(path, aside, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"{path} could not be moved aside: {ex.Message}"); }
    }

    // The last write error logged: the same trouble again (every preference saved at quit on a full disk) is not
    // logged again until a write goes through.
    string? lastWriteError;

    void Save()
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, values, PreferencesJson.Default.DictionaryStringInt32);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            lastWriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game (nor its closing): the value holds for this run, the file keeps
            // what it had.
            if (ex.Message != lastWriteError)
                Log.Error($"preferences file {path} could not be written ({ex.Message}); the changes hold until the game closes");
            lastWriteError = ex.Message;
            try { File.Delete(tmp); } catch (Exception) { } // nothing more to do about it
        }
    }
}

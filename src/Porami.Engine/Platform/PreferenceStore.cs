using System.Text.Json;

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
        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllText(path), PreferencesJson.Default.DictionaryStringInt32);
            if (loaded != null) foreach (var kv in loaded) values[kv.Key] = kv.Value;
        }
        catch (Exception ex)
        {
            // A damaged file must not stop the game; keep it for a look and start from defaults.
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
            Log.Error($"preferences file {path} is unreadable ({ex.Message}); moved to {aside}");
            try { File.Move(path, aside, true); } catch { }
        }
    }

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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game (nor its closing): the value holds for this run, the file keeps
            // what it had.
            Log.Error($"preferences file {path} could not be written ({ex.Message}); the change holds until the game closes");
            try { File.Delete(tmp); } catch (Exception) { } // nothing more to do about it
        }
    }
}

using System.Data.Common;
using System.Text;

namespace Porami.ContentServer.Stats;

/// <summary>
/// The page's filters: only the hits of one platform, app version (<c>av</c>), language (<c>lang</c>) and
/// model, any of them together. The daily counts are kept per combination of the four, so a filter reads the
/// same few rows a day as the whole page does. A hit's model is the model its screen is about (a clear or miss:
/// the model its play picked); a play's is the model it picked.
/// </summary>
public sealed record StatsFilter(string? Platform = null, string? AppVersion = null, string? Language = null, string? Model = null)
{
    public static readonly StatsFilter None = new();

    /// <summary>Each filter's query name, the column it selects, and its longest value (as the hit keeps it).</summary>
    static readonly (string Name, string Column, int Max)[] Fields = [("platform", "platform", 64), ("av", "appVersion", 32), ("lang", "language", 64), ("model", "model", 32)];

    /// <summary>Where the devices seen each day are read: the devices of each model are kept apart from those of the whole game.</summary>
    public string DeviceDays => Model == null ? "deviceDays" : "modelDeviceDays";

    public bool Any => Values().Any(v => v != null);

    string?[] Values() => [Platform, AppVersion, Language, Model];

    /// <summary>The filters of a request: each at most once, printable, no longer than the store keeps; an empty one is no filter.</summary>
    public static bool TryParse(IQueryCollection query, out StatsFilter filter, out string? problem)
    {
        filter = None;
        problem = null;
        var values = new string?[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            var (name, _, max) = Fields[i];
            if (!query.TryGetValue(name, out var given) || given.Count == 0 || (given.Count == 1 && string.IsNullOrEmpty(given[0]))) continue;
            if (given.Count > 1) { problem = $"'{name}' は一つだけ / '{name}' given more than once"; return false; }
            string text = given[0]!;
            if (text.Length > max || text.Any(char.IsControl))
            {
                problem = $"'{name}' は {max} 文字以内の文字で / '{name}' must be at most {max} printable characters";
                return false;
            }
            values[i] = text;
        }
        filter = new StatsFilter(values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <summary>" AND platform = @fplatform …" for the filters set, their values added to the command as parameters.</summary>
    public string Where(DbCommand command)
    {
        var sql = new StringBuilder();
        var values = Values();
        for (int i = 0; i < Fields.Length; i++)
        {
            if (values[i] is not string value) continue;
            sql.Append(" AND ").Append(Fields[i].Column).Append(" = @f").Append(Fields[i].Name);
            StatsStore.Add(command, "@f" + Fields[i].Name, value);
        }
        return sql.ToString();
    }

    /// <summary>The filters as "&amp;platform=…" for the page's links (escaped for an address; the page escapes it again for HTML).</summary>
    public string QueryString()
    {
        var text = new StringBuilder();
        var values = Values();
        for (int i = 0; i < Fields.Length; i++)
            if (values[i] is string value) text.Append('&').Append(Fields[i].Name).Append('=').Append(Uri.EscapeDataString(value));
        return text.ToString();
    }

    /// <summary>The filters set, as (query name, value), for the page's form and its list of what is filtered.</summary>
    public IEnumerable<(string Name, string Value)> Set()
    {
        var values = Values();
        for (int i = 0; i < Fields.Length; i++)
            if (values[i] is string value) yield return (Fields[i].Name, value);
    }

    /// <summary>This filter with one field set or cleared.</summary>
    public StatsFilter With(string name, string? value) => name switch
    {
        "platform" => this with { Platform = value },
        "av" => this with { AppVersion = value },
        "lang" => this with { Language = value },
        "model" => this with { Model = value },
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}

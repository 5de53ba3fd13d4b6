using Microsoft.Data.Sqlite;

namespace Porami.ContentBuilder.Build;

/// <summary>Which photos exist and which bundle each goes into.</summary>
public static class PhotoCatalog
{
    public static readonly string[] Bundles = { "circle", "collection", "profile", "maingame", "mainphoto", "secret" };

    public static readonly string[] FemaleGroups = { "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L" };
    public static readonly string[] MaleGroups = { "MA", "MB" };

    public static readonly string[] PhotoTypes =
        { "back", "return", "front", "message0", "message50", "message100", "free1", "free2", "backGround", "circle", "secret" };

    public static readonly string[] MaleTypes = { "back", "return", "front", "backGround", "circle" };

    public static string BundleOf(string type) => type switch
    {
        "circle" => "circle",
        "secret" => "secret",
        _ => "mainphoto",
    };

    public static string ProfileName(int imageNumber) => $"f_{imageNumber}_profile";

    /// <summary>The photo rows of the built seed database, in their stored order.</summary>
    public static List<PhotoRow> FromDatabase(string dbPath)
    {
        var rows = new List<PhotoRow>();
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT photoName, groupId, groupType, type, smallPhoto FROM photoTable";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            rows.Add(new PhotoRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? r.GetString(0) + "_s" : r.GetString(4)));
        }
        return rows;
    }

    /// <summary>
    /// The rows every build has: per female model both variants in collection-slot order, then the male
    /// groups. Studio content is sorted into this order, since the collection maps rows to slots by position.
    /// </summary>
    public static List<PhotoRow> Canonical()
    {
        var rows = new List<PhotoRow>();
        string[] slotTypes = { "back", "return", "front", "message0", "message50", "message100", "free1", "free2" };
        foreach (var g in FemaleGroups)
        {
            foreach (var v in new[] { "normal", "special" })
                foreach (var t in slotTypes) rows.Add(Row(g, v, t));
            foreach (var t in new[] { "circle", "backGround", "secret" })
                foreach (var v in new[] { "normal", "special" }) rows.Add(Row(g, v, t));
        }
        foreach (var g in MaleGroups)
            foreach (var t in MaleTypes) rows.Add(Row(g, "special", t));
        return rows;
    }

    public static PhotoRow Row(string groupId, string groupType, string type)
    {
        string name = $"{groupId}_{(groupType == "special" ? "s" : "n")}_{type}";
        return new PhotoRow(name, groupId, groupType, type, name + "_s");
    }
}

using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>
/// A model's photo rows as the collection scenes keep them, in slot order: whether each is unlocked and its
/// photo's name, for the sixteen grid slots also the thumbnail's. Rows past the page's are left out.
/// </summary>
public static class PhotoRows
{
    /// <summary>The rows of the model the collection shows.</summary>
    /// <exception cref="InvalidOperationException">The database or the collection state is gone.</exception>
    public static QueryResult OfShownModel(out string groupID)
    {
        var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the database service is not running");
        groupID = SingleInstance.Live(CollectionData.instance)?.groupID ?? throw new InvalidOperationException("no collection state");
        return sql.GroupIdDB(groupID);
    }

    /// <summary>Reads the rows of the model the collection shows into the arrays; gives the rows.</summary>
    /// <exception cref="InvalidOperationException">The database or the collection state is gone.</exception>
    public static QueryResult ReadShownModel(out string groupID, int[] collection, string[] fileName)
    {
        var rows = OfShownModel(out groupID);
        Read(rows, collection, fileName);
        return rows;
    }

    public static void Read(QueryResult rows, int[] collection, string[] fileName, string[]? smallPhoto = null)
    {
        for (int k = 0; k < Math.Min(Collection_1.ROWS, rows.Count); k++)
        {
            collection[k] = rows[k].GetInt("collection");
            fileName[k] = rows[k].GetString("photoName");
            if (smallPhoto != null && k < Collection_1.SLOTS) smallPhoto[k] = rows[k].GetString("smallPhoto");
        }
    }
}

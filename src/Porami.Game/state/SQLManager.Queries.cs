namespace Porami.Game.State;

// The query methods, named after the scene that uses them: GIS pre-download, RIC random draw, PR turn-around,
// RM miss, Cl clear, Qu quiz, Miss male reveal; plain names for the collection. Results come in stored
// order (nothing is sorted); single-row methods take the first row and fail when there is none.
public partial class SQLManager
{
    // ---- pre-download

    public QueryResult GISEnjoyCheck() =>
        Select("SELECT * FROM groupTable WHERE groupType = 'normal' AND enjoyment >= 50 AND gender = 0;");

    /// <summary>
    /// Only 'special' rows are touched, so a normal row with the same id keeps its flag; an empty
    /// array runs nothing.
    /// </summary>
    public void GISSpecialOpen(string[] groupId)
    {
        ArgumentNullException.ThrowIfNull(groupId);
        // Checked before the first update, so a bad id cannot leave the list half applied.
        foreach (var id in groupId) Arg(id, "groupId");
        foreach (var id in groupId)
            Execute("update groupTable set usable = 1 where groupId='" + id + "' and groupType='special'");
    }

    // ---- random draw

    /// <summary>The usable female rows, without the first <paramref name="i"/> ids of <paramref name="photoGroupId"/>.</summary>
    public QueryResult RICUsableSQL(int i, string[] photoGroupId)
    {
        const string all = "SELECT * FROM groupTable WHERE gender = 0 AND usable = 1";
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(i), i, "the number of ids to leave out cannot be negative");
        // Returns before the array is looked at, so null is accepted when nothing is left out.
        if (i == 0) return Select(all);
        ArgumentNullException.ThrowIfNull(photoGroupId);
        if (photoGroupId.Length < i)
            throw new ArgumentException($"{i} ids to leave out, but only {photoGroupId.Length} given", nameof(photoGroupId));
        var text = new System.Text.StringBuilder(all);
        // The literal is left open here: each round of the loop closes the previous one before
        // adding the next, and the last append closes the final one. With i = 2 and ids a, b, c
        // the text ends in groupId != 'a' AND groupId != 'b', and c stays in the draw.
        text.Append(" AND groupId != '").Append(Arg(photoGroupId[0], "photoGroupId"));
        for (int k = 1; k <= i - 1; k++)
            text.Append("' AND groupId != '").Append(Arg(photoGroupId[k], "photoGroupId"));
        text.Append('\'');
        return Select(text.ToString());
    }

    /// <summary>
    /// Unlike the female draw, this does not filter on usable.
    /// </summary>
    public QueryResult RICMaleSQL() => Select("SELECT * FROM groupTable WHERE gender = 1");

    public string RICFileNameSQL(string groupId, string groupType) => PhotoOfType(groupId, groupType, "circle");

    // ---- turn-around

    public string PRReturnSQL(string groupId, string groupType) => PhotoOfType(groupId, groupType, "return");

    public string PRBackSQL(string groupId, string groupType) => PhotoOfType(groupId, groupType, "back");

    public string PRBackGroundSQL(string groupId, string groupType) => PhotoOfType(groupId, groupType, "backGround");

    public void PRCollectionSQL(string groupId, string groupType)
    {
        // The groupType literal stays open, so both tails below must begin with the closing quote.
        // They are two statements, which take effect together only inside WriteOutcome.
        string head = "UPDATE photoTable SET collection = 1 WHERE groupId = '" + Arg(groupId, "groupId")
            + "' AND groupType = '" + Arg(groupType, "groupType");
        Execute(head + "' AND type = 'back'");
        Execute(head + "' AND type = 'return'");
    }

    /// <summary>
    /// Adds to the value the caller passes, not to the stored one, so a stale argument overwrites
    /// newer progress. Passing 45 stores 50, which is enough for GISEnjoyCheck. Nothing is clamped
    /// here, and ProgressSalvage carries over only multiples of 5 from 0 to 100. Without a
    /// groupType filter, all rows of the id get the value.
    /// </summary>
    public void PREnjoySQL(int enjoyment, string groupId) =>
        Execute("UPDATE groupTable SET enjoyment = " + Num(enjoyment + 5) + " WHERE groupId = '" + Arg(groupId, "groupId") + "'");

    public void PRFirstEnjoySQL(int enjoyment, string groupId) =>
        Execute("UPDATE groupTable SET enjoyment = " + Num(enjoyment + 10) + " WHERE groupId = '" + Arg(groupId, "groupId") + "'");

    public int PRRecentEnjoySQL(string groupId)
    {
        // Filters by id alone, as the affinity updates do, so the first stored row answers for the
        // id.
        var result = Select("SELECT * FROM groupTable WHERE groupId = '" + Arg(groupId, "groupId") + "'");
        return FirstRow(result).GetInt("enjoyment");
    }

    /// <summary>
    /// Unlocks the secret photos of the id under any groupType.
    /// </summary>
    public void PRSecretOpenSQL(string groupId) =>
        Execute("UPDATE photoTable SET collection = 1 WHERE groupId = '" + Arg(groupId, "groupId") + "' AND type = 'secret'");

    // ---- miss

    public void RMEnjoyDownSQL(string groupId, int enjoyment) =>
        Execute("UPDATE groupTable SET enjoyment = " + Num(enjoyment - 5) + " WHERE groupId = '" + Arg(groupId, "groupId") + "'");

    // ---- male reveal

    public string MissFrontSQL(string groupID, string groupType) => PhotoOfType(groupID, groupType, "front");

    // ---- clear

    public int ClCountSQL(string groupId, string groupType) => FirstRow(GroupRow(groupId, groupType)).GetInt("clearCount");

    /// <summary>
    /// PhotoOfType inserts its type unchecked, so nextType has to pass Arg here.
    /// </summary>
    public string ClNextSQL(string groupId, string groupType, string nextType) => PhotoOfType(groupId, groupType, Arg(nextType, "nextType"));

    /// <summary>Stores the next clear count: one more, and 0 again after 5, so the reward photos repeat.</summary>
    public void ClCountUpdateSQL(int clearCount, string groupId, string groupType)
    {
        // 4 gives 5, and 5 gives 0. ProgressSalvage accepts only 0 to 5, so a longer cycle needs
        // its range widened too.
        int next = clearCount < 5 ? clearCount + 1 : 0;
        Execute("UPDATE groupTable SET clearCount = " + Num(next) + " WHERE groupId = '" + Arg(groupId, "groupId")
            + "' AND groupType = '" + Arg(groupType, "groupType") + "'");
    }

    /// <summary>
    /// Execute ignores the number of rows changed, so a nextType without a photo passes silently.
    /// </summary>
    public void ClCollectionSQL(string groupId, string groupType, string nextType) =>
        Execute("UPDATE photoTable SET collection = 1 WHERE groupId = '" + Arg(groupId, "groupId") + "' AND groupType = '"
            + Arg(groupType, "groupType") + "' AND type = '" + Arg(nextType, "nextType") + "'");

    public string ClNickNameSQL(string groupId, string groupType) => FirstRow(GroupRow(groupId, groupType)).GetString("nickname");

    // ---- quiz

    public QueryRow QuQuizSQL(string groupId, int quizNumber) =>
        FirstRow(Select("SELECT * FROM quizTable WHERE groupId = '" + Arg(groupId, "groupId") + "' AND quizNumber = " + Num(quizNumber) + ";"));

    // ---- texts in the player's language

    /// <summary>Her nickname in <paramref name="language"/>: Japanese from her group row, as the clear scene
    /// reads it; another language from groupText, falling back to the Japanese one when the row is missing.</summary>
    public string NickNameIn(string groupId, string groupType, GameLanguage.Kind language)
    {
        if (language == GameLanguage.Kind.Japanese) return ClNickNameSQL(groupId, groupType);
        var rows = Select("SELECT nickname FROM groupText WHERE groupId = '" + Arg(groupId, "groupId") + "' AND language = '"
            + GameLanguage.Code(language) + "'");
        if (rows.Count > 0 && rows[0].GetString("nickname") is { Length: > 0 } name) return name;
        Log.Warn($"no {GameLanguage.Code(language)} nickname for group {groupId}; the Japanese one is shown");
        return ClNickNameSQL(groupId, groupType);
    }

    /// <summary>The question row in <paramref name="language"/> (columns quiz, answer, wrong1, wrong2): Japanese
    /// through <see cref="QuQuizSQL"/>, another language from quizText, falling back to the Japanese row.</summary>
    public QueryRow QuizIn(string groupId, int quizNumber, GameLanguage.Kind language)
    {
        if (language == GameLanguage.Kind.Japanese) return QuQuizSQL(groupId, quizNumber);
        var rows = Select("SELECT * FROM quizText WHERE groupId = '" + Arg(groupId, "groupId") + "' AND quizNumber = " + Num(quizNumber)
            + " AND language = '" + GameLanguage.Code(language) + "'");
        if (rows.Count > 0) return rows[0];
        Log.Warn($"no {GameLanguage.Code(language)} text of question {quizNumber} of group {groupId}; the Japanese one is asked");
        return QuQuizSQL(groupId, quizNumber);
    }

    /// <summary>The name her plates show in <paramref name="language"/>: the one groupText gives (a studio's name
    /// for its own model), or null where it gives none, and in Japanese, whose plate pictures write her name.</summary>
    public string? PlateNameIn(string groupId, GameLanguage.Kind language)
    {
        if (language == GameLanguage.Kind.Japanese) return null;
        var rows = Select("SELECT plateName FROM groupText WHERE groupId = '" + Arg(groupId, "groupId") + "' AND language = '"
            + GameLanguage.Code(language) + "' AND plateName IS NOT NULL");
        return rows.Count > 0 && rows[0]["plateName"] is string { Length: > 0 } name ? name : null;
    }

    /// <summary>Her profile in <paramref name="language"/> (groupText's fullName, age, birthday, height, bloodType,
    /// hobby, favorites, message), or null in Japanese, whose profile picture says it all, and when there is none.</summary>
    public QueryRow? ProfileIn(string groupId, GameLanguage.Kind language)
    {
        if (language == GameLanguage.Kind.Japanese) return null;
        var rows = Select("SELECT * FROM groupText WHERE groupId = '" + Arg(groupId, "groupId") + "' AND language = '"
            + GameLanguage.Code(language) + "' AND fullName IS NOT NULL");
        return rows.Count > 0 ? rows[0] : null;
    }

    // ---- collection

    public QueryResult NormalDB() => Select("select * from groupTable where groupType='normal'");

    public QueryResult NormalDBWithoutMan() => Select("select * from groupTable where groupType='normal' and gender = 0");

    /// <summary>Every photo row of the model, both variants, in slot order.</summary>
    public QueryResult GroupIdDB(string groupID) =>
        Select("select photoName, collection, smallPhoto from photoTable where groupID='" + Arg(groupID, "groupID") + "'");

    public QueryResult NormalBackDB() => Select("select * from photoTable where groupType='normal' AND type = 'back'");

    /// <summary>
    /// Rows carry only the name column, and an unknown model gives an empty result instead of an
    /// exception.
    /// </summary>
    public QueryResult modelNameDB(string groupID, string groupType) =>
        Select("select name from groupTable where groupId='" + Arg(groupID, "groupID") + "' AND groupType = '" + Arg(groupType, "groupType") + "'");

    // ---- shared statement shapes

    QueryResult GroupRow(string groupId, string groupType) =>
        Select("SELECT * FROM groupTable WHERE groupId = '" + Arg(groupId, "groupId") + "' AND groupType = '" + Arg(groupType, "groupType") + "'");

    /// <summary>
    /// The type goes into the text as it is, so pass a literal or a value already through Arg.
    /// Throws when no row matches or photoName is not text; of several matches the first is used.
    /// </summary>
    string PhotoOfType(string groupId, string groupType, string type)
    {
        var result = Select("SELECT * FROM photoTable WHERE groupId = '" + Arg(groupId, "groupId") + "' AND groupType = '"
            + Arg(groupType, "groupType") + "' AND type = '" + type + "'");
        return FirstRow(result).GetString("photoName");
    }
}

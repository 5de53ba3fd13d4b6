using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>
/// A salvaged save obeys the game's own progress rules, and where the damaged file's values disagree the player
/// keeps the larger state they vouch for, never one the game could not have reached.
/// </summary>
public sealed class SalvageRulesTests : IDisposable
{
    // Model D: two clears (front, message0), affinity 35. Model H: the cycle come round, affinity 60, her special
    // variant usable and played once.
    const string Progress = """
        UPDATE groupTable SET enjoyment = 35 WHERE groupId = 'D';
        UPDATE groupTable SET clearCount = 2 WHERE groupId = 'D' AND groupType = 'normal';
        UPDATE photoTable SET collection = 1 WHERE groupId = 'D' AND groupType = 'normal' AND type IN ('back', 'return', 'front', 'message0');
        UPDATE groupTable SET enjoyment = 60 WHERE groupId = 'H';
        UPDATE groupTable SET clearCount = 1 WHERE groupId = 'H' AND groupType = 'normal';
        UPDATE photoTable SET collection = 1 WHERE groupId = 'H' AND groupType = 'normal' AND type IN ('back', 'return', 'front', 'message0', 'message50', 'message100', 'free1', 'free2');
        UPDATE groupTable SET usable = 1, clearCount = 1 WHERE groupId = 'H' AND groupType = 'special';
        UPDATE photoTable SET collection = 1 WHERE groupId = 'H' AND groupType = 'special' AND type IN ('back', 'return', 'front');
        """;

    const string Breaks = "DROP TABLE quizTable;";

    readonly DbFolders folders = new();

    public SalvageRulesTests() => Db.InstallSeed(folders.ReadOnly);

    public void Dispose() => folders.Dispose();

    static void Scribble(string path, long page)
    {
        long pageSize = (long)Db.Scalar(path, "PRAGMA page_size")!;
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.Position = (page - 1) * pageSize;
        var noise = new byte[pageSize];
        new Random(7).NextBytes(noise);
        file.Write(noise);
    }

    /// <summary>The leaf page that holds a photo row (the photo table's pages are its root's children, in order).</summary>
    static long PageOf(string path, string photoName)
    {
        long rowid = (long)Db.Scalar(path, $"SELECT rowid FROM photoTable WHERE photoName = '{photoName}'")!;
        long pageSize = (long)Db.Scalar(path, "PRAGMA page_size")!;
        long root = (long)Db.Scalar(path, "SELECT rootpage FROM sqlite_master WHERE name = 'photoTable'")!;
        // Walk the root interior page: each cell is a child page number and the largest row id under it.
        byte[] bytes = File.ReadAllBytes(path);
        long at = (root - 1) * pageSize;
        int cells = bytes[at + 3] << 8 | bytes[at + 4];
        for (int i = 0; i < cells; i++)
        {
            int cell = bytes[at + 12 + 2 * i] << 8 | bytes[at + 12 + 2 * i + 1];
            long child = (long)bytes[at + cell] << 24 | (long)bytes[at + cell + 1] << 16 | (long)bytes[at + cell + 2] << 8 | bytes[at + cell + 3];
            long key = 0;
            for (int k = 0, p = (int)(at + cell + 4); k < 9; k++, p++)
            {
                key = key << 7 | (uint)(bytes[p] & 0x7f);
                if ((bytes[p] & 0x80) == 0) break;
            }
            if (rowid <= key) return child;
        }
        return (long)bytes[at + 8] << 24 | (long)bytes[at + 9] << 16 | (long)bytes[at + 10] << 8 | bytes[at + 11];
    }

    static string State(string path, string id, string type) =>
        $"{Db.Scalar(path, $"SELECT enjoyment || '/' || clearCount || '/' || usable FROM groupTable WHERE groupId = '{id}' AND groupType = '{type}'")} "
        + string.Join(",", Db.Rows(path, $"SELECT type FROM photoTable WHERE groupId = '{id}' AND groupType = '{type}' AND collection = 1 AND type != 'secret' ORDER BY rowid").Select(r => r[0]));

    /// <summary>A damage on top of the progress; the state expected of D normal, H normal and H special after the salvage
    /// (affinity/count/usable, then the unlocked photos).</summary>
    public static TheoryData<string, Action<string>, string, string, string> Damages => new()
    {
        { "nothing disagrees", p => { }, "35/2/1 back,return,front,message0", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        { "rewards beyond the count", p => Db.Exec(p, "UPDATE photoTable SET collection = 1 WHERE groupId = 'D' AND groupType = 'normal' AND type = 'message50'"),
            "35/3/1 back,return,front,message0,message50", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        { "a count beyond the rewards", p => Db.Exec(p, "UPDATE groupTable SET clearCount = 4 WHERE groupId = 'D' AND groupType = 'normal'"),
            "35/4/1 back,return,front,message0,message50,message100", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        { "a lost count under its rewards", p => Db.Exec(p, "UPDATE groupTable SET clearCount = 'two' WHERE groupId = 'D' AND groupType = 'normal'"),
            "35/2/1 back,return,front,message0", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        { "a lost turned photo", p => Db.Exec(p, "UPDATE photoTable SET collection = 'lost' WHERE groupId = 'D' AND groupType = 'normal' AND type = 'return'"),
            "35/2/1 back,return,front,message0", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        { "a hole in the come-round cycle", p => Db.Exec(p, "UPDATE photoTable SET collection = 'x' WHERE groupId = 'H' AND groupType = 'normal' AND type = 'message50'"),
            "35/2/1 back,return,front,message0", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        { "a lost usable flag under a played special", p => Db.Exec(p, "UPDATE groupTable SET usable = 7 WHERE groupId = 'H' AND groupType = 'special'"),
            "35/2/1 back,return,front,message0", "60/1/1 back,return,front,message0,message50,message100,free1,free2", "60/1/1 back,return,front" },
        // The model rows' page is noise: their values are gone, the photo pages still say what was played.
        { "a scribbled model page", p => Scribble(p, (long)Db.Scalar(p, "SELECT rootpage FROM sqlite_master WHERE name = 'groupTable'")!),
            "0/2/1 back,return,front,message0", "0/0/1 back,return,front,message0,message50,message100,free1,free2", "0/1/1 back,return,front" },
        // Two photo pages are noise, the first and one further on: the rows between and beyond them are still found.
        // What the lost pages held is for the rules to make up; each flag of a page left whole is kept.
        { "two scribbled photo pages", p => { long first = PageOf(p, "A_n_back"), later = PageOf(p, "K_n_back"); Scribble(p, first); Scribble(p, later); }, "", "", "" },
        // The second half of the file is gone: what its first half holds is kept.
        { "a file cut to half", p => { using var f = new FileStream(p, FileMode.Open); f.SetLength(f.Length / 2); }, "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_salvaged_save_obeys_the_progress_rules_and_keeps_the_larger_state(string kind, Action<string> damage,
        string d, string h, string hSpecial)
    {
        folders.Open();
        Db.Exec(folders.WorkingPath, Progress);
        var rowsBefore = Db.Rows(folders.WorkingPath, "SELECT rowid, photoName, collection FROM photoTable");
        if (!kind.Contains("scribbled", StringComparison.Ordinal) && !kind.Contains("cut", StringComparison.Ordinal))
            Db.Exec(folders.WorkingPath, Breaks);
        damage(folders.WorkingPath);
        string damaged = folders.WorkingPath + ".copy";
        File.Copy(folders.WorkingPath, damaged);

        var db = folders.Open();

        Assert.NotNull(db.DamagedCopyPath);
        Assert.Empty(ProgressRules.Broken(db));
        if (d.Length == 0)
        {
            long pageSize = (long)Db.Scalar(folders.SeedPath, "PRAGMA page_size")!;
            long pagesLeft = new FileInfo(damaged).Length / pageSize;
            var lost = kind.Contains("scribbled", StringComparison.Ordinal)
                ? new[] { PageOf(folders.SeedPath, "A_n_back"), PageOf(folders.SeedPath, "K_n_back") } : [];
            var kept = rowsBefore.Where(r => (long)r[2]! == 1)
                .Select(r => (string)r[1]!)
                .Where(n => PageOf(folders.SeedPath, n) is long page && page <= pagesLeft && !lost.Contains(page)).ToList();
            Assert.NotEmpty(kept);
            Assert.All(kept, name => Assert.Equal(1L, Db.Scalar(folders.WorkingPath, $"SELECT collection FROM photoTable WHERE photoName = '{name}'")));
            return;
        }
        Assert.Equal(d, State(folders.WorkingPath, "D", "normal"));
        Assert.Equal(h, State(folders.WorkingPath, "H", "normal"));
        Assert.Equal(hSpecial, State(folders.WorkingPath, "H", "special"));
    }
}

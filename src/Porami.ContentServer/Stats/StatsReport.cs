namespace Porami.ContentServer.Stats;

/// <summary>What the statistics page shows for one date range (UTC days, both ends included).</summary>
public sealed class StatsReport
{
    public required DateOnly From { get; init; }
    public required DateOnly To { get; init; }
    /// <summary>The filters the figures were read under.</summary>
    public StatsFilter Filter { get; init; } = StatsFilter.None;

    public sealed record Day(DateOnly Date, long Views, long Devices);
    public sealed record Step(PlayStep Name, long Plays);
    public sealed record ModelPlay(string Model, long Picks, long Clears, long Misses, long Reveals);
    public sealed record Question(string Model, int Number, long Correct, long Wrong)
    {
        /// <summary>The question as the game asks it, when the game's data was at hand.</summary>
        public string? Text { get; init; }

        public long Answers => Correct + Wrong;
        public double Accuracy => Answers == 0 ? 0 : (double)Correct / Answers;
    }
    public sealed record ModelCollection(string Model, long Pages, long Photos, long Profiles);
    public sealed record Count(string Key, long N);

    public List<Day> Days { get; } = new();
    public long TotalViews { get; set; }
    public long UniqueDevices { get; set; }
    public List<Step> Funnel { get; } = new();
    public List<ModelPlay> Models { get; } = new();
    /// <summary>Hardest first: lowest share of right answers, then most answers.</summary>
    public List<Question> Questions { get; } = new();
    public long CollectionListViews { get; set; }
    public List<ModelCollection> Collection { get; } = new();
    public List<Count> Platforms { get; } = new();
    public List<Count> Languages { get; } = new();
    public List<Count> ScreenSizes { get; } = new();
    public List<Count> AppVersions { get; } = new();

    /// <summary>The totals of the range of the same length just before this one.</summary>
    public sealed record Period(DateOnly From, DateOnly To, long Views, long Devices, long Plays);
    public Period? Previous { get; set; }
    /// <summary>Screens the page does not know, most frequent first (a newer game, or forged hits).</summary>
    public List<Count> OtherScreens { get; } = new();
    public long OtherScreenViews { get; set; }
}

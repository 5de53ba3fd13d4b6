/*
 * Turns the server's arguments into a settings object, with System.CommandLine splitting them and
 * laying out the help. One shared command is built from options held in static fields; Parse runs
 * the arguments through it, then copies only the options actually given over the field defaults.
 * Statistics options stay text here and go by name to the Stats object, which judges their values.
 * Static initialisers run in the order written, so the options must stay above the command, and
 * the command and parser settings above the help text, or the later ones would see nulls.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Porami.ContentServer;

/// <summary>The standalone content server's command line.</summary>
public sealed class ServerCommandLine
{
    /// <summary>
    /// This default and the two below stay in force when the option is absent. The help
    /// descriptions repeat them by hand, so change both together.
    /// </summary>
    public string Root = "build/content";
    public string[] Urls = ["http://127.0.0.1:8080"];
    public string AnalyticsLog = "analytics.log";
    /// <summary>
    /// When true, Parse stopped early and the other settings are still the defaults, whatever else
    /// was typed.
    /// </summary>
    public bool Help;
    /// <summary>The hit log's limits and the statistics store's options.</summary>
    internal StatsCommandLine Stats = new();

    // Each takes its value as text and hands it to the statistics options, which know the limits.
    static readonly Option<string>[] StatsValueOptions =
    [
        StatsValue("--log-file-mb", "N", "roll the analytics log to a new file at N MiB (default 64)"),
        StatsValue("--log-files", "N", "analytics log files kept, the current one included (default 20)"),
        StatsValue("--stats-db", "FILE", "statistics database (default: the analytics log's name with .db)"),
        StatsValue("--stats-retention-days", "N", "days of hits the statistics database keeps (default 400)"),
        StatsValue("--stats-key", "KEY", "serve /stats to requests carrying KEY from anywhere (default: this machine only; "
                                         + "the environment variable " + Porami.ContentServer.Stats.StatsOptions.KeyVariable + " does the same without showing in ps)"),
        StatsValue("--stats-connection", "CS", "keep the statistics in PostgreSQL, shared by every server of the game: an Npgsql connection string "
                                               + "(Host=...;Port=...;Username=...;Database=...) without the password, which comes from the environment variable "
                                               + Porami.ContentServer.Stats.StatsOptions.PasswordVariable + " or --stats-password-file"),
        StatsValue("--stats-password-file", "FILE", "the PostgreSQL store's password: the file's first line"),
        StatsValue("--stats-questions", "FILE", "the game's data (photo.db) whose quiz questions the page shows by their text (default: install/data/photo.db beside the served folder, when there)"),
        StatsValue("--stats-server", "NAME", "this server's name in a shared store (default: the machine's name and the analytics log's path)"),
    ];
    static readonly Option<bool>[] StatsFlagOptions =
    [
        new("--no-stats") { Description = "keep only the raw log: no statistics database, no /stats" },
        new("--rebuild-stats") { Description = "make the statistics database again from the analytics log, then exit (server stopped)" },
    ];

    /// <summary>
    /// There is no custom parser here, so a blank value passes the parse and is left to the
    /// statistics options to judge.
    /// </summary>
    static Option<string> StatsValue(string name, string helpName, string description) =>
        new(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ExactlyOne };

    static readonly Option<string> RootOption = new("--root")
        { Description = "folder to serve (default: build/content)", HelpName = "DIR", Arity = ArgumentArity.ExactlyOne, CustomParser = NotEmpty };
    /// <summary>
    /// Blank entries are dropped and the rest trimmed: "a; ;b" gives "a" and "b".
    /// </summary>
    static readonly Option<string[]> UrlsOption = new("--urls")
    {
        Description = "addresses to listen on, separated by ';' (default: http://127.0.0.1:8080)", HelpName = "URL[;URL...]",
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = r => NotEmpty(r).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    };
    static readonly Option<string> AnalyticsLogOption = new("--analytics-log")
    {
        Description = "file that receives one line per /collect hit (default: analytics.log in the current folder, "
                      + "kept outside the served folder so the hits are not served back)",
        HelpName = "FILE", Arity = ArgumentArity.ExactlyOne, CustomParser = NotEmpty,
    };

    static readonly RootCommand Command = BuildCommand();
    static readonly ParserConfiguration Literal = new() { ResponseFileTokenReplacer = null };

    /// <summary>The options and what they mean, as --help prints them.</summary>
    public static string Usage { get; } = RenderHelp();

    /// <summary>Reads the options; an unknown, incomplete or malformed one throws <see cref="ArgumentException"/> naming it.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var r = Command.Parse(args, Literal);
        var c = new ServerCommandLine();
        // Tested before the errors, so --help beside a bad option still gives help. Implicit is
        // false only for an option present in the arguments.
        if (r.GetResult(Command.Options.OfType<HelpOption>().Single()) is { Implicit: false }) { c.Help = true; return c; }
        // Must come before any GetValue below, since a custom parser returns its value even when
        // it has added an error.
        if (r.Errors.Count > 0) throw new ArgumentException(string.Join("; ", r.Errors.Select(e => e.Message.TrimEnd('.')).Distinct()));
        if (r.GetResult(RootOption) is { Implicit: false }) c.Root = r.GetValue(RootOption)!;
        if (r.GetResult(UrlsOption) is { Implicit: false }) c.Urls = r.GetValue(UrlsOption)!;
        if (r.GetResult(AnalyticsLogOption) is { Implicit: false }) c.AnalyticsLog = r.GetValue(AnalyticsLogOption)!;
        // Needs the final Root, and runs before the loop so that an explicit --stats-questions is
        // taken after the default location.
        c.Stats.QuestionsBeside(c.Root);
        foreach (var o in StatsValueOptions)
        {
            if (r.GetResult(o) is not { Implicit: false }) continue;
            string? value = r.GetValue(o);
            c.Stats.TryTake(o.Name, () => value, out string? problem);
            if (problem != null) throw new ArgumentException(problem);
        }
        // GetValue is false both for an absent flag and for "--no-stats false", so neither is
        // handed on.
        foreach (var o in StatsFlagOptions)
            if (r.GetValue(o)) c.Stats.TryTake(o.Name, () => null, out _);
        return c;
    }

    static RootCommand BuildCommand()
    {
        var root = new RootCommand("Serves a folder of Porami content bundles over HTTP and records analytics hits.")
            { RootOption, UrlsOption, AnalyticsLogOption };
        foreach (var o in StatsValueOptions) root.Options.Add(o);
        foreach (var o in StatsFlagOptions) root.Options.Add(o);
        // Drops the library's bracketed directives, so an argument such as [suggest] is reported
        // as unknown.
        root.Directives.Clear();
        // ToList takes a copy first, because removing from the list while enumerating it would
        // throw.
        foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
        return root;
    }

    static string NotEmpty(ArgumentResult r)
    {
        // Single relies on the ExactlyOne arity of the options that use this parser.
        string v = r.Tokens.Single().Value;
        // For --urls, separators alone count as empty too: " ; " trims to nothing and would
        // otherwise split into no addresses at all.
        if (string.IsNullOrWhiteSpace(v) || (r.Parent is OptionResult o && o.Option == UrlsOption && v.Trim(';', ' ').Length == 0))
            r.AddError($"{(r.Parent as OptionResult)?.Option.Name} needs a value");
        return v;
    }

    static string RenderHelp()
    {
        var output = new StringWriter();
        // Help is written to the StringWriter instead of the console. This runs while the type
        // initialises, so an exception here would make the whole class unusable.
        Command.Parse(["--help"], Literal).Invoke(new InvocationConfiguration { Output = output });
        // The root command takes its name from the running executable, so the fixed name keeps the
        // text the same under any host.
        return output.ToString().Replace(Command.Name, "Porami.ContentServer").TrimEnd();
    }
}

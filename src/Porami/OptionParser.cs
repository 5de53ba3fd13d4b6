using System.CommandLine;
using System.CommandLine.Help;

namespace Porami;

/// <summary>
/// A program's options read with System.CommandLine: -h/--help, and an error naming every unknown, incomplete
/// or malformed option; a check across options (one that needs another) runs once all are read. Arguments mean only what they say: no response files, directives or --version.
/// </summary>
public sealed class OptionParser<TTarget>
{
    readonly RootCommand root;
    readonly IReadOnlyList<OptionBinding<TTarget>> bindings;
    readonly HelpOption help;
    readonly Func<TTarget, string?>? check;
    static readonly ParserConfiguration Literal = new() { ResponseFileTokenReplacer = null };

    public OptionParser(string programName, string description, IReadOnlyList<OptionBinding<TTarget>> bindings, Func<TTarget, string?>? check = null)
    {
        root = new RootCommand(description);
        root.Directives.Clear();
        foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
        help = root.Options.OfType<HelpOption>().Single();
        foreach (var b in bindings) root.Options.Add(b.Option);
        this.bindings = bindings;
        this.check = check;
        this.programName = programName;
    }

    readonly string programName;
    string? usage;

    /// <summary>The help text, rendered when first asked for: rendering it costs a start a good part of its first
    /// frame, and only help and errors need it.</summary>
    public string Usage => usage ??= RenderHelp(programName);

    /// <summary>Fills the target from the arguments; true when help was asked for.</summary>
    /// <exception cref="ArgumentException">An option is unknown, lacks its value, or its value is malformed.</exception>
    public bool Parse(IReadOnlyList<string> args, TTarget target)
    {
        var result = root.Parse(args, Literal);
        if (result.GetResult(help) is { Implicit: false }) return true;
        if (result.Errors.Count > 0) throw new ArgumentException(string.Join("; ", result.Errors.Select(e => e.Message.TrimEnd('.')).Distinct()));
        foreach (var b in bindings) b.ApplyTo(result, target);
        if (check?.Invoke(target) is string problem) throw new ArgumentException(problem);
        return false;
    }

    string RenderHelp(string programName)
    {
        var output = new StringWriter();
        var result = root.Parse(["--help"], Literal);
        result.Invoke(new InvocationConfiguration { Output = output });
        // The root command is named after the host's entry assembly; call it what the player types.
        return output.ToString().Replace(root.Name, programName).TrimEnd();
    }
}

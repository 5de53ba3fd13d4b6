using System.CommandLine;

namespace Porami;

/// <summary>One command-line option and how its value lands in the parsed options.</summary>
public sealed class OptionBinding<TTarget>
{
    public Option Option { get; }
    readonly Action<ParseResult, TTarget> apply;

    OptionBinding(Option option, Action<ParseResult, TTarget> apply) { Option = option; this.apply = apply; }

    /// <summary>Sets the target from the option, when the option was given.</summary>
    public void ApplyTo(ParseResult result, TTarget target)
    {
        if (result.GetResult(Option) is { Implicit: false }) apply(result, target);
    }

    /// <summary>An option that takes one value.</summary>
    public static OptionBinding<TTarget> Value<TValue>(Option<TValue> option, Action<TTarget, TValue> set)
    {
        option.Arity = ArgumentArity.ExactlyOne;
        return new OptionBinding<TTarget>(option, (r, t) => set(t, r.GetValue(option)!));
    }

    /// <summary>An option that takes one word of text, such as a file or an address.</summary>
    public static OptionBinding<TTarget> Text(string name, string valueName, string description, Action<TTarget, string> set)
        => Value(new Option<string>(name) { Description = description, HelpName = valueName }, set);

    /// <summary>An option that stands alone and takes no value.</summary>
    public static OptionBinding<TTarget> Flag(string name, string description, Action<TTarget> set)
    {
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        return new OptionBinding<TTarget>(option, (_, t) => set(t));
    }
}

using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Nonogram.Tools;

/// <summary>One command of a tool and how many arguments it takes (<see cref="int.MaxValue"/>: any number).</summary>
internal sealed record ToolCommand(string Name, int MinArguments = 0, int MaxArguments = 0);

/// <summary>What a tool was asked to do: the command, its arguments and the options given (absent ones are missing).</summary>
internal sealed record ToolInvocation(string Command, IReadOnlyList<string> Arguments, IReadOnlyDictionary<string, string> Options);

/// <summary>
/// The command line shared by the repository's tools, "TOOL COMMAND [ARGUMENTS] [--OPTION VALUE]...",
/// parsed by System.CommandLine. "help", "-h" and "--help" print the tool's usage (exit 0); no
/// command prints it too but fails (exit 2); a wrong command line is one line naming the fault,
/// then a pointer to the help (exit 2).
/// </summary>
internal sealed class ToolCommandLine
{
    private const string HelpCommand = "help";

    private readonly string m_tool;
    private readonly string m_usage;
    private readonly RootCommand m_root;
    private readonly List<Option<string>> m_options = [];
    private readonly Dictionary<string, ToolCommand> m_commands = new(StringComparer.Ordinal);

    /// <param name="tool">The tool's name, as its help pointer names it.</param>
    /// <param name="usage">The tool's own help text.</param>
    /// <param name="options">The options that take one value each, allowed before or after the command.</param>
    /// <param name="commands">The commands.</param>
    public ToolCommandLine(string tool, string usage, IReadOnlyList<string> options, params ToolCommand[] commands)
    {
        m_tool = tool;
        m_usage = usage;
        m_root = new RootCommand(tool);
        foreach (string name in options)
        {
            var option = new Option<string>(name) { Recursive = true };
            m_options.Add(option);
            m_root.Options.Add(option);
        }

        foreach (ToolCommand command in commands.Append(new ToolCommand(HelpCommand)))
        {
            m_commands[command.Name] = command;
            var sub = new Command(command.Name);
            if (command.MaxArguments > 0)
            {
                // Any number here, counted against the command's own range after parsing (the library
                // reads an argument of at most one value as a single value, not a list).
                sub.Arguments.Add(new Argument<string[]>("arguments") { Arity = ArgumentArity.ZeroOrMore });
            }

            m_root.Subcommands.Add(sub);
        }
    }

    /// <summary>The invocation, or null with the exit code in <paramref name="exitCode"/> once the help or the fault is written.</summary>
    public ToolInvocation? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ParseResult parsed = m_root.Parse(args);
        Command command = parsed.CommandResult.Command;
        bool help = parsed.Action is HelpAction || command.Name == HelpCommand;
        bool noCommand = command is RootCommand && parsed.UnmatchedTokens.Count == 0 && !parsed.Errors.Any(e => e.SymbolResult is OptionResult);
        if (help || noCommand)
        {
            output.WriteLine(m_usage);
            exitCode = help ? 0 : 2;
            return null;
        }

        if (parsed.Errors.Count > 0)
        {
            exitCode = Fail(error, Fault(parsed, command));
            return null;
        }

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Option<string> option in m_options)
        {
            if (parsed.GetValue(option) is { } value)
            {
                options[option.Name] = value;
            }
        }

        string[] arguments = command.Arguments.Count > 0 ? parsed.GetValue((Argument<string[]>)command.Arguments[0]) ?? [] : [];
        ToolCommand expected = m_commands[command.Name];
        if (arguments.Length < expected.MinArguments || arguments.Length > expected.MaxArguments)
        {
            exitCode = Fail(error, $"wrong arguments for {command.Name}");
            return null;
        }

        exitCode = 0;
        return new ToolInvocation(command.Name, arguments, options);
    }

    private static string Fault(ParseResult parsed, Command command)
    {
        foreach (ParseError fault in parsed.Errors)
        {
            if (fault.SymbolResult is OptionResult { Option: { } option })
            {
                return $"{option.Name} needs a value";
            }
        }

        if (command is RootCommand)
        {
            string? first = parsed.UnmatchedTokens.FirstOrDefault();
            return first is not null && first.StartsWith('-') ? $"unknown option '{first}'" : $"unknown command '{first}'";
        }

        return $"wrong arguments for {command.Name}";
    }

    private int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine($"run '{m_tool} help' for the commands");
        return 2;
    }
}

using System.Text;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// One command-line option: its name ("--frames"), the value it takes as the usage names it ("N"; null for
/// a switch), what it means, and what it does with its value ("" for a switch). <see cref="Apply"/> returns
/// the message for a value it refuses, or null.
/// </summary>
public sealed record CommandLineOption(string Name, string? Value, string Help, Func<string, string?> Apply)
{
    /// <summary>Other names that mean the same ("-h" for "--help").</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];
}

/// <summary>
/// The command line read through one table of options, and the usage text made from the same table, so the
/// two cannot drift. "--name value" and "--name=value" both give a value; anything the table does not name is
/// an error, never ignored.
/// </summary>
public static class CommandLineTable
{
    private const int k_wrapWidth = 100;

    /// <summary>Applies each argument through its option; the first problem as a message, or null.</summary>
    public static string? Parse(IReadOnlyList<CommandLineOption> table, IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            CommandLineOption? option = Find(table, name);
            if (option == null)
            {
                return "Unknown option '" + arg + "'.";
            }
            string value;
            if (option.Value == null)
            {
                if (inline != null)
                {
                    return option.Name + " takes no value.";
                }
                value = "";
            }
            else if (inline != null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                return option.Name + " needs a value: " + option.Name + " " + option.Value + ".";
            }
            if (option.Apply(value) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    /// <summary>The usage: how to start the program, then every option with its value and meaning.</summary>
    public static string Usage(string program, string summary, IReadOnlyList<CommandLineOption> table)
    {
        var text = new StringBuilder();
        text.Append("Usage: ").Append(program).Append(" [options]").AppendLine().AppendLine();
        text.AppendLine(summary).AppendLine();
        text.AppendLine("Options:");
        var heads = table.Select(o => string.Join(", ", o.Aliases.Prepend(o.Name)) + (o.Value == null ? "" : " " + o.Value)).ToList();
        int width = heads.Max(h => h.Length) + 2;
        for (int i = 0; i < table.Count; i++)
        {
            string head = "  " + heads[i].PadRight(width);
            List<string> lines = Wrap(table[i].Help, Math.Max(30, k_wrapWidth - head.Length));
            text.Append(head).AppendLine(lines[0]);
            foreach (string more in lines.Skip(1))
            {
                text.Append(' ', head.Length).AppendLine(more);
            }
        }
        return text.ToString();
    }

    private static CommandLineOption? Find(IReadOnlyList<CommandLineOption> table, string name)
    {
        foreach (CommandLineOption option in table)
        {
            if (option.Name == name || option.Aliases.Contains(name))
            {
                return option;
            }
        }
        return null;
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0)
            {
                line.Append(' ');
            }
            line.Append(word);
        }
        lines.Add(line.ToString());
        return lines;
    }
}

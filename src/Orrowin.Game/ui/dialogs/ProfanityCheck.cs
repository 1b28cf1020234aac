using System.Text;
using System.Text.RegularExpressions;
using Orrowin.data;
using Orrowin.foundation.presentation;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The camp-name filter: a name is read in lower case with look-alike digits and signs taken as letters, stripped
/// to letters, digits, spaces and hyphens, and searched for any listed offensive name ("BadNames") as a part of
/// it. A few harmless names that happen to hold a listed word pass when they are the whole name.
/// </summary>
public static partial class ProfanityCheck
{
    public const string k_badNamesResource = "BadNames";

    /// <summary>Every character other than an ASCII letter, a digit, a space or a hyphen.</summary>
    public static readonly Regex NonAlphanumericReplacer = NonAlphanumeric();

    [GeneratedRegex("[^a-zA-Z0-9 -]")]
    private static partial Regex NonAlphanumeric();

    /// <summary>The offensive names and their common spellings, in lower case.</summary>
    public static IReadOnlySet<string> K_BAD_NAMES => s_badNames;

    private static readonly HashSet<string> s_badNames = ReadBadNames();

    /// <summary>Harmless names that contain a listed word; only a whole name is exempt.</summary>
    public static IReadOnlySet<string> K_SAFE_NAMES => s_safeNames;

    private static readonly HashSet<string> s_safeNames = new(StringComparer.Ordinal)
    {
        "butter", "butterball", "butterburr", "buttercup", "butterfly", "buttermilk", "butterweed", "butterwort",
        "buttonwood", "cass", "cassandra", "cassidy", "cassie", "cassius", "cassondra", "classie", "douglass",
        "hassan", "hassie", "kassandra", "kassidy", "lassie", "lassy", "vassie", "skywise", "spike", "spikey",
        "hancock",
    };

    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_badLookup = s_badNames.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_safeLookup = s_safeNames.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The longest listed name: no longer part of a name can be one.</summary>
    private static readonly int s_longestBadName = s_badNames.Count == 0 ? 0 : s_badNames.Max(static w => w.Length);

    // Names up to this length are reduced on the stack; longer ones rent a buffer.
    private const int k_stackNameLength = 256;

    /// <summary>The reduced form: lower case, "!" → i, "@" → a and the digits 0–9 → o i z e a s g t b g, then only [a-zA-Z0-9 -] kept.</summary>
    public static string GetReducedInput(string input)
    {
        var sb = new StringBuilder(input.Length);
        foreach (char c in input)
        {
            sb.Append(LookAlike(char.ToLowerInvariant(c)));
        }
        return NonAlphanumericReplacer.Replace(sb.ToString(), "");
    }

    /// <summary>True when the reduced name (3 characters or more, not a whole safe name) holds a listed name of 2 characters or more.</summary>
    public static bool IsProfane(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return false;
        }
        char[]? rented = null;
        Span<char> buffer = input.Length <= k_stackNameLength
            ? stackalloc char[k_stackNameLength]
            : (rented = System.Buffers.ArrayPool<char>.Shared.Rent(input.Length));
        try
        {
            ReadOnlySpan<char> name = Reduce(input, buffer);
            if (name.Length < 3 || s_safeLookup.Contains(name))
            {
                return false;
            }
            for (int start = 0; start < name.Length - 1; start++)
            {
                int longest = Math.Min(name.Length - start, s_longestBadName);
                for (int length = 2; length <= longest; length++)
                {
                    if (s_badLookup.Contains(name.Slice(start, length)))
                    {
                        return true;
                    }
                }
            }
            return false;
        }
        finally
        {
            if (rented != null)
            {
                System.Buffers.ArrayPool<char>.Shared.Return(rented);
            }
        }
    }

    /// <summary>The reduced form written into <paramref name="buffer"/> (as <see cref="GetReducedInput"/>, without allocating).</summary>
    private static ReadOnlySpan<char> Reduce(string input, Span<char> buffer)
    {
        int n = 0;
        foreach (char c in input)
        {
            char r = LookAlike(char.ToLowerInvariant(c));
            if (r is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or ' ' or '-')
            {
                buffer[n++] = r;
            }
        }
        return buffer[..n];
    }

    private static char LookAlike(char c) => c switch
    {
        '!' => 'i',
        '@' => 'a',
        '0' => 'o',
        '1' => 'i',
        '2' => 'z',
        '3' => 'e',
        '4' => 'a',
        '5' => 's',
        '6' => 'g',
        '7' => 't',
        '8' => 'b',
        '9' => 'g',
        _ => c,
    };

    /// <summary>Tells the player the name is not allowed, over the dialog on screen.</summary>
    public static void ShowNameNotAllowedModal(string input) =>
        PopupManager.Show(NameNotAllowed(input), PopupAdditionMode.STACK);

    /// <summary>Tells the player the name is not allowed (the screen obscured, an Okay button) and runs <paramref name="callback"/> when it closes.</summary>
    public static void ShowNameNotAllowedModal(string input, Action? callback)
    {
        ModalGeneric1ButtonDefinition dialog = NameNotAllowed(input).SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        dialog.SetObscureScreen(true);
        dialog.SetCallbacks(callback, callback);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    internal static ModalGeneric1ButtonDefinition NameNotAllowed(string input) =>
        ModalGeneric1ButtonDefinition.Create().SetTexts(ScriptLocalization.Get("Script/Dialog_ProfaneName_Header"),
            input + "\n\n" + ScriptLocalization.Get("Script/Dialog_ProfaneName_Body"));

    private static HashSet<string> ReadBadNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        using Stream? stream = typeof(ProfanityCheck).Assembly.GetManifestResourceStream(k_badNamesResource);
        if (stream == null)
        {
            GuiManager.ErrorMessage("ProfanityCheck: the name list \"" + k_badNamesResource + "\" is missing; no name will be refused.");
            return names;
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            string name = line.Trim().ToLowerInvariant();
            if (name.Length > 0)
            {
                names.Add(name);
            }
        }
        return names;
    }
}

/*
 * Tests the content tool's lint of phrase tables and of the ad-network list, first by calling
 * PhraseLint directly and then by running the tool as a process. The table cases start from a
 * small English reference and a faithful German translation; each applies one change to the German
 * text, and Check returns the errors found. The process test copies the shipped tables to a
 * temporary folder, breaks two of them, and looks at the exit code, the error text and the output
 * folder. The lint's types are reached through the content alias, which the project reference has
 * to define.
 */
extern alias content;

using System.Diagnostics;
using content::Orrowin.Content;
using Orrowin.Game.Tests.art;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>The content tool's checks of the phrase tables and the ad-network list, each case one change to a small table.</summary>
[Collection(RunsBeside.Others + nameof(PhraseLintTests))]
public sealed class PhraseLintTests
{
    /// <summary>
    /// Points into the source tree, not the build output, so the tables checked are the ones in the
    /// repository.
    /// </summary>
    private static string Shipped => Path.Combine(ArtPaths.RepoRoot, "src", "Orrowin.Game", "content", "datapolicy", "phrases");

    /// <summary>
    /// The reference for keys, links and format items. A real newline ends a row, while the doubled
    /// backslash puts the two characters \n into the phrase, which the lint must accept as an
    /// escape. The leading # row is no phrase, so the English rows sit one line lower than their
    /// German counterparts.
    /// </summary>
    private const string k_english =
        "# reference\n" +
        "Notice_Title\tNotice\n" +
        "Notice_Body\t<color=#91959D>Agree to {0}'s <color=#1078FC><b><link=\"tosLink\">Terms</link></b></color>.</color>\n" +
        "Consent_Body\tLine one.\\n\\nMore <link=\"legalAds\">here</link> from {0} and {1}.\n";

    /// <summary>
    /// Passes just the two tables, and a faithful German one gives no errors, so CheckTables does
    /// not ask for the other languages. CheckFolder does, as the missing IT table in the process
    /// test shows.
    /// </summary>
    private static List<ContentError> Check(string german)
    {
        var lint = new PhraseLint();
        lint.CheckTables(new Dictionary<string, (string, string)> { ["EN"] = ("EN.tsv", k_english), ["DE"] = ("DE.tsv", german) });
        return lint.Errors.ToList();
    }

    private static string German(Func<string, string> change) => change(
        "Notice_Title\tHinweis\n" +
        "Notice_Body\t<color=#91959D>Stimme den <color=#1078FC><b><link=\"tosLink\">Bedingungen</link></b></color> von {0} zu.</color>\n" +
        "Consent_Body\tZeile eins.\\n\\nMehr von {1} und {0} <link=\"legalAds\">hier</link>.\n");

    [Fact]
    public void The_shipped_tables_and_a_faithful_translation_pass()
    {
        var lint = new PhraseLint();
        Assert.True(lint.CheckFolder(Shipped), string.Join("\n", lint.Errors));
        // The identity change proves the base text is clean to the lint; otherwise the broken
        // cases could pass on an error they did not cause.
        Assert.Empty(Check(German(t => t)));
    }

    /// <summary>
    /// Replace leaves the text as it is when the search string does not occur, so the string must
    /// match the German table exactly, tabs and newlines included. A mismatch shows up as a case
    /// without errors.
    /// </summary>
    private static Func<string, string> Swap(string find, string replace) => t => t.Replace(find, replace);

    private static Func<string, string> Append(string line) => t => t + line;

    /// <summary>Each case: what it breaks, the change to the faithful German table, and the line the error names.</summary>
    public static TheoryData<string, Func<string, string>, int> Cases => new()
    {
        { "a missing key", Swap("Notice_Title\tHinweis\n", ""), 1 },
        { "an extra key", Append("Notice_Extra\tMehr\n"), 4 },
        { "two keys swapped", t => string.Join("\n", t.Split('\n') is var l ? [l[1], l[0], l[2], l[3]] : []), 1 },
        { "a key twice", Swap("Notice_Title\tHinweis\n", "Notice_Title\tHinweis\nNotice_Title\tNochmal\n"), 2 },
        { "an unclosed bold", Swap("</b></color> von", "</color> von"), 2 },
        { "an unknown tag", Swap("Zeile eins.", "<i>Zeile</i> eins."), 3 },
        { "a link id the dialogs do not know", Swap("link=\"legalAds\"", "link=\"legalAdz\""), 3 },
        { "a link the English phrase does not have", Swap("link=\"tosLink\"", "link=\"privacyPolicyLink\""), 2 },
        { "a format item lost", Swap(" und {0}", " und"), 3 },
        { "a format item too many", Swap("von {0} zu", "von {2} zu"), 2 },
        { "a stray brace", Swap("Hinweis\n", "Hinweis {\n"), 1 },
        { "an unknown escape", Swap("Zeile eins.", "Zeile\\r eins."), 3 },
        { "a line without a tab", Swap("Notice_Title\tHinweis", "Notice_Title Hinweis"), 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_translation_is_refused_with_its_line(string name, Func<string, string> change, int line)
    {
        List<ContentError> errors = Check(German(change));
        Assert.True(errors.Count > 0, name);
        // No error may blame the English reference. One change may raise several errors, so only
        // one of them has to name the expected line.
        Assert.All(errors, e => Assert.Equal("DE.tsv", e.File));
        Assert.Contains(errors, e => e.Line == line);
    }

    /// <summary>
    /// A null error means the list is accepted, and the first row shows that an empty list is
    /// allowed. The other texts are fragments that some error message must contain.
    /// </summary>
    [Theory]
    [InlineData("{\"localNetworkList\":[\"a\",\"b\"],\"partnerNetworkList\":[],\"mopubPartnerNetworkList\":[\"c\"]}", null)]
    [InlineData("{\"localNetworkList\":[\"a\"],\"partnerNetworkList\":[]}", "has no \"mopubPartnerNetworkList\"")]
    [InlineData("{\"localNetworkList\":[\"a\",1],\"partnerNetworkList\":[],\"mopubPartnerNetworkList\":[]}", "holds 1, not a network name")]
    [InlineData("{\"localNetworkList\":[\"a\",\"a\"],\"partnerNetworkList\":[],\"mopubPartnerNetworkList\":[]}", "names \"a\" twice")]
    [InlineData("{\"localNetworkLists\":[],\"localNetworkList\":[],\"partnerNetworkList\":[],\"mopubPartnerNetworkList\":[]}", "field \"localNetworkLists\"")]
    [InlineData("{\"localNetworkList\":\"a\",\"partnerNetworkList\":[],\"mopubPartnerNetworkList\":[]}", "is not a list")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"localNetworkList\":[", "not readable JSON")]
    public void The_network_list_needs_its_three_lists_of_names(string json, string? error)
    {
        var lint = new PhraseLint();
        bool ok = lint.CheckNetworkList("NetworkList.json", json);
        Assert.Equal(error == null, ok);
        if (error != null)
        {
            Assert.Contains(lint.Errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_tool_exits_1_with_the_file_and_line_of_a_broken_table_and_writes_nothing()
    {
        // A unique folder per run keeps parallel or aborted runs from meeting each other's files.
        string root = Path.Combine(Path.GetTempPath(), "orrowin-phraselint-" + Guid.NewGuid().ToString("N"));
        try
        {
            string phrases = Path.Combine(root, "phrases");
            string sheets = Path.Combine(root, "sheets");
            Directory.CreateDirectory(phrases);
            Directory.CreateDirectory(sheets);
            foreach (string file in Directory.GetFiles(Shipped, "*.tsv"))
            {
                File.Copy(file, Path.Combine(phrases, Path.GetFileName(file)));
            }
            string french = Path.Combine(phrases, "FR.tsv");
            // Two separate faults, a wrong link id in FR and no IT table, must both appear in one
            // run, so the tool may not stop at the first.
            File.WriteAllText(french, File.ReadAllText(french).Replace("<link=\"legalAds\">", "<link=\"legal\">"));
            File.Delete(Path.Combine(phrases, "IT.tsv"));
            // Only the path is made here, never the folder, so its absence at the end shows that
            // the tool created no output.
            string output = Path.Combine(root, "out");

            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Orrowin.Content.dll"), sheets, output, "--phrases", phrases })
            {
                start.ArgumentList.Add(a);
            }
            using Process p = Process.Start(start)!;
            string errors = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();

            Assert.Equal(1, p.ExitCode);
            Assert.Contains(french + "(7,", errors);
            Assert.Contains("links \"legal\", which is none of tosLink, privacyPolicyLink, corvPrivacyPolicyLink, legalAds", errors);
            Assert.Contains("the phrase table of IT is missing", errors);
            Assert.False(Directory.Exists(output));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

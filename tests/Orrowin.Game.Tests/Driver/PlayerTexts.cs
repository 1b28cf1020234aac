using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Reads every text the screen shows now (labels, button captions, the board's texts) and reports those that are
/// not the game's words for a player: a raw term key ("Script/…"), a Chinese text while the game speaks English,
/// or a placeholder (an identifier such as "Level_Home", or the words of a key such as "Purchase Fail Title").
/// </summary>
public static partial class PlayerTexts
{
    /// <summary>The last word of a key whose English text, when it only repeats the key, is a placeholder.</summary>
    private static readonly HashSet<string> s_placeholderEndings = new(StringComparer.Ordinal)
    {
        "title", "body", "header", "desc", "description", "text", "label", "message", "info", "button", "error", "tips", "name",
    };

    /// <summary>The English table as the game ships it (key to text).</summary>
    public static IReadOnlyDictionary<string, string> English { get; } = ReadEnglish();

    /// <summary>The placeholders the keys make: the last two or more words of a key that ends in a placeholder ending.</summary>
    private static readonly HashSet<string> s_placeholders = English.Keys.SelectMany(PlaceholdersOf).ToHashSet(StringComparer.Ordinal);

    private static IEnumerable<string> PlaceholdersOf(string key)
    {
        List<string> words = Words(key[(key.LastIndexOf('/') + 1)..]);
        if (words.Count < 2 || !s_placeholderEndings.Contains(words[^1]))
        {
            yield break;
        }
        for (int first = 0; first <= words.Count - 2; first++)
        {
            yield return string.Join(' ', words.Skip(first));
        }
    }

    private static readonly HashSet<string> s_englishTexts = English.Values.ToHashSet(StringComparer.Ordinal);

    private static IReadOnlyDictionary<string, string> ReadEnglish()
    {
        Assembly game = typeof(Orrowin.data.LocalizationPackage).Assembly;
        using var reader = new StreamReader(game.GetManifestResourceStream("terms/en.tsv")!, Encoding.UTF8);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in reader.ReadToEnd().Split('\n'))
        {
            int tab = line.IndexOf('\t');
            if (line.Length > 0 && line[0] != '#' && tab > 0)
            {
                table[line[..tab]] = line[(tab + 1)..].TrimEnd('\r');
            }
        }
        return table;
    }

    /// <summary>The lower-case words of a key or a text ("DialogPurchase_FailTitle" → dialog purchase fail title).</summary>
    public static List<string> Words(string text) =>
        WordPattern().Matches(text).Select(m => m.Value.ToLowerInvariant()).ToList();


    /// <summary>Why <paramref name="text"/> is not a text for a player, or null.</summary>
    public static string? Fault(string text)
    {
        string shown = text.Trim();
        if (shown.Length == 0)
        {
            return null;
        }
        if (English.ContainsKey(shown) || RawKeyPattern().IsMatch(shown))
        {
            return "a raw term key";
        }
        if (ChinesePattern().IsMatch(shown))
        {
            return "a Chinese text";
        }
        if (IdentifierPattern().IsMatch(shown))
        {
            return "an identifier";
        }
        List<string> words = Words(shown);
        if (words.Count >= 2 && s_placeholders.Contains(string.Join(' ', words)) && !s_englishTexts.Contains(shown))
        {
            return "a placeholder key";
        }
        return null;
    }

    /// <summary>Whether an English text only repeats its key's words (the term was never written).</summary>
    public static bool IsPlaceholderText(string key, string text) => PlaceholdersOf(key).Contains(string.Join(' ', Words(text)), StringComparer.Ordinal);

    /// <summary>Every text on the screen now that a player should not read, one line each ("where 'text': why").</summary>
    public static List<string> Problems(GameHost host)
    {
        var problems = new List<string>();
        void Check(string where, string? text)
        {
            if (text != null && Fault(text) is { } why)
            {
                problems.Add(where + " '" + text.Replace("\n", "\\n", StringComparison.Ordinal) + "': " + why);
            }
        }
        foreach (UiLabel label in host.FindAll<UiLabel>())
        {
            if (label.IsActiveAndEnabled && label.SceneObject.ActiveInHierarchy && label.EffectiveAlpha > 0.01f && label.Color.A > 0)
            {
                Check(label.SceneObject.Name, label.Text);
            }
        }
        foreach (UiButton button in host.FindAll<UiButton>())
        {
            if (button.IsActiveAndEnabled && button.SceneObject.ActiveInHierarchy && button.EffectiveAlpha > 0.01f)
            {
                Check(button.SceneObject.Name, button.Text);
            }
        }
        foreach (TextRenderer text in host.FindAll<TextRenderer>())
        {
            if (text.SceneObject.ActiveInHierarchy && text.Visible)
            {
                Check("board text " + text.SceneObject.Name, text.Text);
            }
        }
        return problems;
    }

    [GeneratedRegex(@"[A-Z]+(?![a-z])|[A-Z]?[a-z]+|[0-9]+")]
    private static partial Regex WordPattern();

    [GeneratedRegex(@"^(Action|Ads|Chain|Cinematics|Desc|Dialogs|DragonName|Goals|Levels|LoadText|Misc|Obj|Object|Script|Settings|Shouts?|Store|Tips)/\S+$")]
    private static partial Regex RawKeyPattern();

    [GeneratedRegex(@"[\u3000-\u303F\u3400-\u4DBF\u4E00-\u9FFF\uFF00-\uFF0F]")]
    private static partial Regex ChinesePattern();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex IdentifierPattern();
}

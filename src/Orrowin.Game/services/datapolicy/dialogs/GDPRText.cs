using Orrowin.Engine.Ui;
using Orrowin.objects;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>The dialogs' texts: phrases with the publisher and the game filled in, set on their labels.</summary>
public static class GDPRText
{
    public const string k_publisher = "Lintrove";
    public const string k_game = "Orrowin";
    public const string k_logoSprite = "GDPRAssets/logo";

    /// <summary>
    /// The phrase of a key from the current table with its format items filled: the existing player's notice
    /// names the game ({0}) and the publisher ({1}); every other phrase names the publisher ({0}).
    /// </summary>
    public static string Phrase(string key)
    {
        string phrase = Translator.Instance.GetPhrase(key);
        return key == "Notice_BodyForExistingPlayers"
            ? phrase.Replace("{0}", k_game, StringComparison.Ordinal).Replace("{1}", k_publisher, StringComparison.Ordinal)
            : phrase.Replace("{0}", k_publisher, StringComparison.Ordinal);
    }

    /// <summary>Puts a phrase (with its markup) on a label.</summary>
    public static void Set(UiWidget? label, string text)
    {
        switch (label)
        {
            case UiRichLabel rich:
                rich.Text = text;
                break;
            case UiLabel plain:
                plain.ColorTags = true;
                plain.Text = ToColorTags(text);
                break;
        }
    }

    /// <summary>The text a label shows, its markup left out.</summary>
    public static string Shown(UiWidget? label) => label switch
    {
        UiRichLabel rich => rich.Markup.PlainText,
        UiLabel plain => plain.VisibleText(plain.Text),
        _ => "",
    };

    /// <summary>The height the label's laid-out lines take, in canvas units (0 before its first layout).</summary>
    public static float PreferredHeight(UiWidget label)
    {
        (int lines, float size, float spacing) = label switch
        {
            UiRichLabel rich => (rich.LineCount, rich.FontSize, rich.LineSpacing),
            UiLabel plain => (plain.Lines.Count, plain.FontSize, plain.LineSpacing),
            _ => (0, 0f, 0f),
        };
        return lines > 0 ? MathF.Ceiling(size * (spacing * (lines - 1) + 1f)) : 0f;
    }

    /// <summary>Shows the publisher's logo on the image, when both are there.</summary>
    public static void ShowLogo(UiImage? logo)
    {
        if (logo != null && DrawnObject.HasSprite(k_logoSprite))
        {
            logo.Sprite = k_logoSprite;
            logo.Color = Orrowin.Engine.Color.White;
        }
    }

    /// <summary>The phrase markup as a plain label's colour tags: colours kept, bold and links as plain text.</summary>
    internal static string ToColorTags(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    string tag = text[(i + 1)..end];
                    if (tag.StartsWith("color=#", StringComparison.Ordinal) && tag.Length >= 13)
                    {
                        sb.Append('[').Append(tag, 7, 6).Append(']');
                    }
                    else if (tag == "/color")
                    {
                        sb.Append("[-]");
                    }
                    else if (tag is not ("b" or "/b" or "/link") && !tag.StartsWith("link=", StringComparison.Ordinal))
                    {
                        sb.Append(text, i, end - i + 1);
                    }
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }
}

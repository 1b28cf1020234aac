/*
 * Holds the six rarity grades and paints labels in their colours. Build fills one table per game
 * context, and callers fetch a grade from Rarities by its id, then use its localized name or
 * FormatRarityLabel. Grades compare by Rareness alone, so the operators, Equals and GetHashCode
 * have to be changed together.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;

namespace Orrowin.data;

/// <summary>A rarity grade with its name term and label colours.</summary>
public sealed class Rarity
{
    /// <summary>
    /// Colours are red, green, blue and alpha as fractions of 1. The two BG colours serve as label
    /// shadows and are partly transparent, at about 0.55 alpha.
    /// </summary>
    public static readonly Vector4 Color_RareGray = new(0.867f, 0.867f, 0.867f, 1f);
    public static readonly Vector4 Color_RareGreen = new(0.486f, 1f, 0.745f, 1f);
    public static readonly Vector4 Color_RareBlue = new(0.09f, 0f, 1f, 1f);
    public static readonly Vector4 Color_RareOrange = new(1f, 0.473f, 0f, 1f);
    public static readonly Vector4 Color_RareYellow = new(1f, 0.89f, 0f, 1f);
    public static readonly Vector4 Color_RarePink = new(1f, 0.375f, 0.79f, 1f);
    public static readonly Vector4 Color_RareWhiteBG = new(0.863f, 0.863f, 0.863f, 0.557f);
    public static readonly Vector4 Color_RareBlackBG = new(0f, 0f, 0f, 0.554f);

    /// <summary>The grades of one game (a grade's fields can be changed, so no game shares another's).</summary>
    private sealed class Grades
    {
        /// <summary>
        /// Built together with its Grades object, so the table is complete before anyone can read
        /// it.
        /// </summary>
        public readonly UberDictionary<RarityID, Rarity> Rarities = Build();
    }

    /// <summary>The game's rarity grades by id.</summary>
    public static UberDictionary<RarityID, Rarity> Rarities => GameContext.Current.Get<Grades>().Rarities;

    public RarityID Rareness;
    /// <summary>
    /// A localization term, not display text; Name looks it up on each read, so it follows a
    /// language change.
    /// </summary>
    public string m_locKey_Name = "";
    public Vector4 TextColor;
    public Vector4 TextShadowColor;

    public Rarity() { }

    /// <summary>The grade's name in the current language.</summary>
    public string Name => ScriptLocalization.Get(m_locKey_Name);

    /// <summary>Shows a label in the grade's colours: the text colour and the shadow behind it.</summary>
    public void FormatRarityLabel(UiLabel label)
    {
        // The label receives copies of the colours, so changing a grade later does not repaint
        // labels already formatted.
        label.Color = ToColor(TextColor);
        label.Effect = UiLabelEffect.Shadow;
        label.EffectColor = ToColor(TextShadowColor);
    }

    /// <summary>Sets the label's text, then its colours as <see cref="FormatRarityLabel(UiLabel)"/>.</summary>
    public void FormatRarityLabel(UiLabel label, string text)
    {
        label.Text = text;
        FormatRarityLabel(label);
    }

    private static Color ToColor(Vector4 c) => Color.FromFloats(c.X, c.Y, c.Z, c.W);

    /// <summary>
    /// The first four floats are the text colour and the last four, with the s prefix, the shadow
    /// colour, each in red, green, blue, alpha order.
    /// </summary>
    public Rarity(RarityID rareness, string nameKey, float r, float g, float b, float a, float sr, float sg, float sb, float sa)
    {
        Rareness = rareness;
        m_locKey_Name = nameKey;
        TextColor = new Vector4(r, g, b, a);
        TextShadowColor = new Vector4(sr, sg, sb, sa);
    }

    private static UberDictionary<RarityID, Rarity> Build()
    {
        var table = new UberDictionary<RarityID, Rarity>("Rarities", "Rarity", 6);
        void Put(RarityID id, string key, Vector4 text, Vector4 effect) =>
            table.Add(id, new Rarity { Rareness = id, m_locKey_Name = key, TextColor = text, TextShadowColor = effect });
        Put(RarityID.Common, "Script/Rarity_Common", Color_RareGray, Color_RareBlackBG);
        Put(RarityID.Uncommon, "Script/Rarity_Uncommon", Color_RareGreen, Color_RareBlackBG);
        // Rare is the one grade here with the light shadow; the other five use the black one.
        Put(RarityID.Rare, "Script/Rarity_Rare", Color_RareBlue, Color_RareWhiteBG);
        Put(RarityID.Epic, "Script/Rarity_Epic", Color_RareOrange, Color_RareBlackBG);
        Put(RarityID.Legendary, "Script/Rarity_Legendary", Color_RareYellow, Color_RareBlackBG);
        Put(RarityID.Mythical, "Script/Rarity_Mythical", Color_RarePink, Color_RareBlackBG);
        return table;
    }

    /// <summary>
    /// The ordering operators compare the numeric RarityID values, so the enum's order decides
    /// which grade is higher. They read both operands directly and throw on null, unlike == and !=.
    /// </summary>
    public static bool operator >(Rarity a, Rarity b) => a.Rareness > b.Rareness;
    public static bool operator <(Rarity a, Rarity b) => a.Rareness < b.Rareness;
    public static bool operator >=(Rarity a, Rarity b) => a.Rareness >= b.Rareness;
    public static bool operator <=(Rarity a, Rarity b) => a.Rareness <= b.Rareness;
    /// <summary>
    /// Uses "is null" because writing a == null here would call this operator again without end.
    /// Two nulls are equal; null and a grade are not.
    /// </summary>
    public static bool operator ==(Rarity? a, Rarity? b) => a is null ? b is null : b is not null && a.Rareness == b.Rareness;
    public static bool operator !=(Rarity? a, Rarity? b) => !(a == b);

    /// <summary>
    /// Ignores name and colours: two Rare grades with different text colours are still equal.
    /// </summary>
    public override bool Equals(object? obj) => obj is Rarity other && other.Rareness == Rareness;

    /// <summary>
    /// Derived from the same field as Equals. Changing Rareness while a grade is a key in a hashed
    /// collection would make it unfindable there.
    /// </summary>
    public override int GetHashCode() => (int)Rareness;
}

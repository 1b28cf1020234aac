using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.ui;

/// <summary>
/// The name rules: the camp-name filter (look-alikes read as letters, whole safe names, the search of every
/// part) and the dragon name's limit by weight and its stored form in quotes.
/// </summary>
[Collection(RunsBeside.Others + nameof(NameRulesTests))]
public sealed class NameRulesTests
{
    [Theory]
    [InlineData("!@0123456789", "iaoizeasgtbg")]
    [InlineData("Big_Camp.Name", "bigcampname")]
    [InlineData("Drachen-Höhle 7", "drachen-hhle t")]
    [InlineData("龙之谷", "")]
    public void A_name_is_reduced_to_lower_case_letters_spaces_and_hyphens(string input, string reduced) =>
        Assert.Equal(reduced, ProfanityCheck.GetReducedInput(input));

    [Theory]
    // Look-alikes, case and the search of every part of the name.
    [InlineData("sh1t", true)]
    [InlineData("5H!T", true)]
    [InlineData("MyShitCamp", true)]
    [InlineData("Sunny Glade", false)]
    [InlineData("Dragon Haven", false)]
    // Under three characters once reduced: never profane.
    [InlineData("a$s", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    // Whole safe names pass; the same names with more around them are searched.
    [InlineData("Cassandra", false)]
    [InlineData("HANCOCK", false)]
    [InlineData("cassandras", true)]
    [InlineData("hancock camp", true)]
    // Spaces and hyphens stay and take part: the spelled-out word is listed with its hyphens.
    [InlineData("f-u-c-k", true)]
    [InlineData("f u c k", false)]
    public void A_camp_name_is_profane_when_its_reduced_form_holds_a_listed_name(string? name, bool profane) =>
        Assert.Equal(profane, ProfanityCheck.IsProfane(name));

    [Fact]
    public void A_long_name_is_searched_to_its_end()
    {
        string name = new string('a', 300) + "shit";
        Assert.True(ProfanityCheck.IsProfane(name));
        Assert.False(ProfanityCheck.IsProfane(new string('a', 300)));
    }

    [Fact]
    public void Every_listed_name_is_lower_case()
    {
        // A listed name with a capital could never match: the reduced name is lower case.
        Assert.All(ProfanityCheck.K_BAD_NAMES, w => Assert.Equal(w.ToLowerInvariant(), w));
    }

    [Theory]
    [InlineData("abcdefghijk", "abcdefghij")]
    [InlineData("龙龙龙龙龙龙", "龙龙龙龙龙")]
    [InlineData("龙a龙a龙a龙a", "龙a龙a龙a")]
    // An emoji (four bytes) weighs 2 and is kept whole or left out.
    [InlineData("abcdefgh😀", "abcdefgh😀")]
    [InlineData("abcdefghi😀", "abcdefghi")]
    // Two-byte letters weigh 1.
    [InlineData("ééééééééééé", "éééééééééé")]
    [InlineData("", "")]
    public void A_name_is_cut_at_ten_by_weight_never_inside_a_character(string typed, string kept) =>
        Assert.Equal(kept, Modal_SetDragonName.LimitByWeight(typed, Modal_SetDragonName.k_nameCharacterLimit));

    [Fact]
    public void A_stray_half_of_a_pair_is_dropped_not_counted() =>
        Assert.Equal("abcd", Modal_SetDragonName.LimitByWeight("ab" + '\uD83D' + "cd", Modal_SetDragonName.k_nameCharacterLimit));

    [Theory]
    [InlineData("\"Sparky\"", "Sparky")]
    [InlineData("\"\"", "\"\"")]
    [InlineData("\"a\"", "a")]
    [InlineData("Ash", "Ash")]
    [InlineData("\"Ash", "\"Ash")]
    [InlineData(null, "")]
    public void A_stored_name_is_edited_without_its_quotes(string? stored, string edited) =>
        Assert.Equal(edited, Modal_SetDragonName.EditableName(stored));

    [Theory]
    [InlineData("Sparky", "\"Sparky\"")]
    [InlineData("  Ash ", "\"Ash\"")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    public void A_confirmed_name_is_stored_in_quotes_and_an_empty_one_as_empty(string typed, string stored) =>
        Assert.Equal(stored, Modal_SetDragonName.StoredName(typed));
}

/*
 * Checks how typed and predefined event names become the full names used in a request. Typed names
 * go through DebugOptions.NormalizeEventName, and enum members through EventNameOf.
 */
using Orrowin.debug;

namespace Orrowin.Game.Tests.debug;

/// <summary>The names the debug-event loader asks the live-event service for.</summary>
public sealed class DebugLevelToolsTests
{
    /// <summary>
    /// A leading "#" is dropped and the rest taken as typed, even when nothing is left. Otherwise
    /// "Level_Event_" is put in front unless the text already starts with it in exactly that case.
    /// </summary>
    [Theory]
    [InlineData("Berry", "Level_Event_Berry")]
    [InlineData("#Event_B612_", "Event_B612_")]
    [InlineData("Level_Event_Frozen", "Level_Event_Frozen")]
    [InlineData("level_event_Frozen", "Level_Event_level_event_Frozen")]
    [InlineData("#", "")]
    public void A_typed_event_name_becomes_the_full_name(string typed, string asked) =>
        Assert.Equal(asked, DebugOptions.NormalizeEventName(typed));

    [Fact]
    public void Every_predefined_event_but_none_names_its_event_as_it_stands()
    {
        Assert.Null(DebugEventName.None.EventNameOf());
        Assert.Equal("Level_Event_Berry", DebugEventName.浆果乐园.EventNameOf());
        Assert.Equal("Event_Diwali_", DebugEventName.排灯节.EventNameOf());
        // An event added to the enum without a name fails here.
        Assert.All(Enum.GetValues<DebugEventName>().Where(v => v != DebugEventName.None), v => Assert.False(string.IsNullOrEmpty(v.EventNameOf())));
    }
}

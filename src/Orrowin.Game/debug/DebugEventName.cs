using System.ComponentModel;

namespace Orrowin.debug;

/// <summary>The events a tester can load from the panel; each description is the event name the loader asks for.</summary>
public enum DebugEventName
{
    None = 0,
    [Description("Level_Event_Beach")] 夏日海风 = 1,
    [Description("Level_Event_Berry")] 浆果乐园 = 2,
    [Description("Level_Event_Christmas_2020")] 圣诞假日 = 3,
    [Description("Level_Event_Desert")] 云雀戈壁 = 4,
    [Description("Level_Event_Forest")] 清晨的庇护所 = 5,
    [Description("Level_Event_Halloween")] 奇妙万圣夜 = 6,
    [Description("Level_Event_Valentine_2021")] 甜蜜情人节 = 7,
    [Description("Level_Event_Frozen")] 冰雪奇缘 = 8,
    [Description("Level_Event_IceCream")] 冰激凌 = 9,
    [Description("Level_Event_Masquerade")] 化装舞会 = 10,
    [Description("Level_Event_ChristmasEve")] 平安夜 = 11,
    [Description("Event_B612_")] B612物语 = 12,
    [Description("Event_Diwali_")] 排灯节 = 13,
}

public static class DebugEventNames
{
    /// <summary>The event name a value stands for; none for <see cref="DebugEventName.None"/> or a value without one.</summary>
    public static string? EventNameOf(this DebugEventName value) =>
        value == DebugEventName.None ? null
        : typeof(DebugEventName).GetField(value.ToString())?.GetCustomAttributes(typeof(DescriptionAttribute), false) is [DescriptionAttribute d, ..] ? d.Description : null;
}

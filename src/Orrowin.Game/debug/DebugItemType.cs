using System.ComponentModel;
using System.Reflection;

namespace Orrowin.debug;

/// <summary>The objects the options panel spawns by name; each value's description is the object template it spawns.</summary>
public enum DebugItemType
{
    None = 0,
    [Description("GhostCrucible_Test")] 测试物品 = 1,
    [Description("Loot_Orb_2_Root")] 能量球2 = 2,
    [Description("Loot_Orb_4_Root")] 能量球4 = 3,
    [Description("Loot_Orb_5_Root")] 能量球5 = 4,
    [Description("Loot_Orb_6_Root")] 能量球6 = 5,
    [Description("Valentine_Stage_Test_1")] 测试进入关卡道具 = 6,
    [Description("B612_Land_KeyA")] B612_Land_KeyA = 7,
    [Description("B612_Land_KeyB")] B612_Land_KeyB = 8,
}

public static class DebugItemTypeExtensions
{
    /// <summary>The template the value spawns; empty for <see cref="DebugItemType.None"/> and values without a description.</summary>
    public static string Template(this DebugItemType value) =>
        typeof(DebugItemType).GetField(value.ToString())?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? "";
}

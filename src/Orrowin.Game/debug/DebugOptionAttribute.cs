namespace Orrowin.debug;

/// <summary>
/// Marks a member of an option container (<see cref="DebugOptions"/>, <see cref="DebugOptionsSuperRoot"/>) as an
/// option of the debug panel: a property is a field the tester reads and edits (read-only without a setter), a
/// method without parameters a button. Options group by <see cref="Category"/>; within a category a lower
/// <see cref="Sort"/> comes first (0 when not given), then the order of declaration. Members without the
/// attribute are internal and never shown.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class DebugOptionAttribute(string category, string label) : Attribute
{
    /// <summary>The group the option is shown in (one of <see cref="DebugCategories.k_order"/>).</summary>
    public string Category { get; } = category;

    /// <summary>The text beside the field or on the button.</summary>
    public string Label { get; } = label;

    /// <summary>Lower first within the category.</summary>
    public int Sort { get; init; }
}

/// <summary>The panel's categories, in the order it shows them.</summary>
public static class DebugCategories
{
    public static readonly string[] k_order =
    [
        "登录", "生成物品", "生成预定义物品", "精灵之力", "精灵", "资源", "家园", "家园工具", "自动点击", "切换自动状态",
        "功能测试", "测试orb", "orb位置调整", "动画速度", "关卡", "指定关卡", "奖励测试", "测试活动", "加载预定义活动", "活动",
        "活动bug", "BugFix", "家园任务", "加载指定存档", "修复变气泡存档-上传", "Debug", "开发测试", "测试", "游戏速度",
        "清晰度设置", "内购", "分析", "原生测试", "配置文件", "帮助", "测试Pain", "Showcases",
    ];
}

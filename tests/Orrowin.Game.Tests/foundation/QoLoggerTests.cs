/*
 * Checks how the logger builds a line, names and shares its categories, and turns filter rules
 * into switched levels. The constructor fixes the clock so that timestamps can be compared as
 * text, and written lines are read back from m_logs. Rules are first tried alone through
 * LoggerRuleProcessor, which tells the levels one rule touches for one category, and then stored
 * through QoLogger.SetFilterRule, where their effect shows in the categories' enabled levels.
 */
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.foundation;

public sealed class QoLoggerTests : FoundationTestBase
{
    public QoLoggerTests() => QoLogger.Clock = () => new DateTime(2024, 5, 1, 13, 45, 7, DateTimeKind.Local);

    [Fact]
    public void A_line_has_the_tag_time_level_category_and_message()
    {
        QoLogger.GetLogWriter("ServiceLocator").Warning("boot done");
        Assert.Equal("[Qo] [2024-05-01 13:45:07] [Warning] [ServiceLocator] boot done", m_logs.Pop()!.BuildMessage());

        // A colour wraps the whole line in a colour tag, and the Custom level is printed as Debug.
        QoLogger.GetLogWriter("Core").Log(LogLevel.Custom, "banner", QoLogger.COLOR__YELLOW);
        Assert.Equal("<color=#ffff00ff>[Qo] [2024-05-01 13:45:07] [Debug] [Core] banner</color>", m_logs.Pop()!.BuildMessage());

        // With timestamp off the time bracket goes, and with formatCategoryManually on the
        // category bracket goes, which leaves "[Qo] [Info] x".
        QoLogger.GetInstance().configuration.timestamp = false;
        QoLogger.GetInstance().configuration.formatCategoryManually = true;
        QoLogger.GetLogWriter("Core").Info("x");
        Assert.Equal("[Qo] [Info] x", m_logs.Pop()!.BuildMessage());
        Assert.Same(m_logs.Pop(), m_logs.Pop());
    }

    [Fact]
    public void Writers_are_named_after_the_short_type_name_and_share_categories()
    {
        LogWriter a = QoLogger.GetLogWriter(typeof(QoLoggerTests));
        Assert.Equal("QoLoggerTests", a.Category.GetName());
        // Separate calls for the same type must end at one Category object, so a level switched on
        // it holds for both writers.
        Assert.Same(a.Category, QoLogger.GetLogWriter<QoLoggerTests>().Category);
        Assert.Equal(typeof(QoLoggerTests).FullName, QoLogger.GetLogWriter(typeof(QoLoggerTests), true).Category.GetName());
        Assert.Throws<ArgumentException>(() => QoLogger.GetLogWriter(""));
        // A new instance is refused as well, since plugins are told apart by their type.
        var ex = Assert.Throws<ArgumentException>(() => QoLogger.GetPluginContainer().AddPlugin(new TestPlugin()));
        Assert.Equal("The plugin of " + typeof(TestPlugin).FullName + " is already added.", ex.Message);
    }

    [Fact]
    public void A_new_category_has_verbose_off()
    {
        LogWriter w = QoLogger.GetLogWriter("Fresh");
        w.Verbose("hidden");
        Assert.Empty(m_logs.Records);
        w.Debug("shown");
        Assert.Equal("shown", m_logs.Pop()!.message);
    }

    /// <summary>
    /// A rule reads as category, dot, levels joined by "|", "=" and true, 1, false or 0. The star
    /// stands for at least one character: "Game*" takes "GameX" and "Game.Sub" but not "Game".
    /// After a star pattern an empty level list means every level; a rule without the dot touches
    /// none, and an unknown level such as "bogus" is passed over.
    /// </summary>
    public static TheoryData<string, string, LogLevel[], LogLevel[]> Rules => new()
    {
        // rule, category, levels switched on, levels switched off
        { "ServiceLocator.debug|info=false", "ServiceLocator", [], [LogLevel.Debug, LogLevel.Info] },
        { "ServiceLocator.debug|info=false", "ServiceLocatorX", [], [] },
        { "  ServiceLocator.verbose=1  ", "ServiceLocator", [LogLevel.Verbose], [] },
        { "*.=true", "Any", Enum.GetValues<LogLevel>(), [] },
        { "*.verbose=1", "Any", [LogLevel.Verbose], [] },
        { "Game*.debug=false", "GameX", [], [LogLevel.Debug] },
        { "Game*.debug=false", "Game.Sub", [], [LogLevel.Debug] },
        { "Game*.debug=false", "Game", [], [] },
        { "Game*.=0", "GameY", [], Enum.GetValues<LogLevel>() },
        { "ServiceLocator=true", "ServiceLocator", [], [] },
        { "ServiceLocator.debug|bogus=true", "ServiceLocator", [LogLevel.Debug], [] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Filter_rules_switch_the_levels_they_name(string rule, string category, LogLevel[] on, LogLevel[] off)
    {
        // The result holds only the levels the rule touches, so an untouched level must be missing
        // from both lists. Sorting makes the order irrelevant.
        Dictionary<LogLevel, bool> affected = LoggerRuleProcessor.GetAffectedLogLevelsByRule(rule, category);
        Assert.Equal(on.OrderBy(l => l), affected.Where(p => p.Value).Select(p => p.Key).OrderBy(l => l));
        Assert.Equal(off.OrderBy(l => l), affected.Where(p => !p.Value).Select(p => p.Key).OrderBy(l => l));
    }

    [Theory]
    [InlineData("x.debug", "Invalid Rule. For example: category.subcategory=true")]
    [InlineData("x.debug=yes", "Invalid Rule. For example: category.subcategory=true")]
    [InlineData("ServiceLocator.=true", "Invalid rule for Logger. You should also enter a log level at the end of rule. For Example: logcategory.debug|info|verbose")]
    public void Malformed_rules_fail_with_the_rule_errors(string rule, string message)
    {
        // The form is checked even when the category does not match, as "x.debug" fails for
        // "ServiceLocator". An empty level list is refused here, though a star pattern may have
        // one.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => LoggerRuleProcessor.GetAffectedLogLevelsByRule(rule, "ServiceLocator")).Message);
        Assert.Throws<ArgumentException>(() => LoggerRuleProcessor.GetAffectedLogLevelsByRule("ServiceLocator.debug|debug=true", "ServiceLocator"));
    }

    [Fact]
    public void Stored_rules_apply_to_categories_created_later_in_arrival_order()
    {
        Category early = QoLogger.CreateCategoryInstance("Early");
        QoLogger.SetFilterRule("*.debug=false");
        QoLogger.SetFilterRule("Late.debug=true");
        // The rule reaches the category that already existed. "Late" gets both rules in turn,
        // false and then true, so the later one wins, while "Other" matches only the star.
        Assert.False(early.IsEnabled(LogLevel.Debug));
        Assert.True(QoLogger.CreateCategoryInstance("Late").IsEnabled(LogLevel.Debug));
        Assert.False(QoLogger.CreateCategoryInstance("Other").IsEnabled(LogLevel.Debug));
        Assert.Contains("[Category] Setting Log Level: Debug -> NO", EngineLines(EngineLogLevel.Log));
        Assert.False(early.SetFilterRule("Early=true"));
    }
}

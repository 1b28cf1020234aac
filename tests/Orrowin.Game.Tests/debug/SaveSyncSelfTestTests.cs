using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.debug;

/// <summary>The self-test of the save form's JSON, digest and key-value object, run on a scene object as the panel starts it.</summary>
public sealed class SaveSyncSelfTestTests : FoundationTestBase
{
    [Fact]
    public void Every_check_of_the_three_tests_passes_in_order_between_its_start_and_end_lines()
    {
        QoSyncObject_TestBehaviour test = new SceneObject(m_host, DebugOptions.k_selfTestObject).AddComponent<QoSyncObject_TestBehaviour>();
        Frame();

        Assert.Empty(EngineLines(EngineLogLevel.Error));
        string[] lines = EngineLines(EngineLogLevel.Log);
        string[] expected =
        [
            " ===== START TEST: JSON Encoding =====", "decode int: PASSED!", "decode float: PASSED!", "decode string: PASSED!", "decode unicode: PASSED!",
            "decode nested int: PASSED!", "re-encode json: PASSED!", " ===== END TEST: JSON Encoding =====",
            " ===== START TEST: SHA256 Hash =====", "multi-hash: PASSED!", "single-hash: PASSED!", " ===== END TEST: SHA256 Hash =====",
            " ===== START TEST: QoSyncData =====", "int: PASSED!", "float: PASSED!", "bool: PASSED!", "missing value: PASSED!", "nested int: PASSED!",
            "nested float: PASSED!", "nested bool: PASSED!", "json encoding: PASSED!", "decoded int: PASSED!", "decoded float: PASSED!", "decoded bool: PASSED!",
        ];
        Assert.Equal(expected, lines.Where(l => l.EndsWith("PASSED!", StringComparison.Ordinal) || l.Contains("=====", StringComparison.Ordinal)).Take(expected.Length));
        // The object's text as the writer writes it: decimal keys in order, shortest floats, no blanks.
        Assert.Contains("{\"0\":3,\"1\":3.14159,\"2\":true,\"3\":{\"0\":345,\"1\":7.89,\"2\":true}}", lines);
        // The standard digest of "123456789", fed in three parts and in one.
        Assert.Equal(2, lines.Count(l => l == "FeKw08M4keuw8e9gnsQZQgwg4yDOlMZfvIwzEkSOsiU="));
        // The wrong-kind read fails with an invalid cast, which is what the check expects.
        Assert.Single(lines, l => l.StartsWith("invalid value: PASSED!  Exception caught: ", StringComparison.Ordinal));
        Assert.Equal(" ===== END TEST: QoSyncData =====", lines[^1]);
        Assert.Equal((20, 0), (test.Passed, test.Failed));
    }

    [Fact]
    public void The_re_encoded_sample_is_the_writers_compact_text_with_escapes()
    {
        new SceneObject(m_host, "SelfTest").AddComponent<QoSyncObject_TestBehaviour>();
        Frame();
        string[] lines = EngineLines(EngineLogLevel.Log);
        // Logged twice, the text written and the text expected, and they are the same.
        Assert.Equal(2, lines.Count(l => l == QoSyncObject_TestBehaviour.k_jsonReencoded));
        Assert.Contains("\\u3041 Men\\u00fa sesi\\u00f3n", QoSyncObject_TestBehaviour.k_jsonReencoded, StringComparison.Ordinal);
        Assert.Contains("over the lazy dog.\"", QoSyncObject_TestBehaviour.k_jsonReencoded, StringComparison.Ordinal);
    }

    [Fact]
    public void The_side_tests_report_integer_keys_as_unsupported_and_boxing_passes_on_every_run()
    {
        QoSyncObject_TestBehaviour test = new SceneObject(m_host, "SelfTest").AddComponent<QoSyncObject_TestBehaviour>();
        test.RunTest_IntKeys();
        Assert.Contains(EngineLines(EngineLogLevel.Warning), l => l == "integer keys: the JSON reader does not support integer keys");

        var boxing = new Test_Boxing();
        Assert.True(boxing.RunTest_Boxing("x"));
        Assert.True(boxing.RunTest_Boxing(null));
        Assert.Equal(["0", "1", "2", "3", "4"], Enum.GetValues<Test_SyncData.Keys>().Select(Test_SyncData.GetKey));
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.save.records;

namespace Orrowin.debug;

/// <summary>
/// The self-test of the save form's building blocks: when it starts it checks the JSON reader and writer, the
/// SHA-256 digest and the key-value form <see cref="QoSyncObject"/>, one engine log line per check ending in
/// "PASSED!" (or an error line with "FAILED!"), between a start and an end line per test. A failure outside a
/// guarded check ends that test and the ones after it. Started from the debug panel's "Showcases".
/// </summary>
public sealed class QoSyncObject_TestBehaviour : Component
{
    public const string k_passed = "PASSED!";
    public const string k_failed = "FAILED!";

    /// <summary>The sample the JSON test decodes.</summary>
    public const string k_jsonSample = "{ \"array\": [1.44,2,3,\"hello\",15], \"obj\": {\"key1\":\"value1\", \"key2\":256}, \"str\": \"The quick brown fox \\\"jumps\\\" over the lazy dog.\", "
        + "\"unicode\": \"ぁ Menú sesión\", \"int\": 65536, \"float\": 3.1415926, \"b\": true, \"null\": null }";

    /// <summary>
    /// The sample written back as the save form's writer writes it: no blanks, members in their order, every
    /// character outside printable ASCII as a lower-case \u escape.
    /// </summary>
    public const string k_jsonReencoded = "{\"array\":[1.44,2,3,\"hello\",15],\"obj\":{\"key1\":\"value1\",\"key2\":256},\"str\":\"The quick brown fox \\\"jumps\\\" over the lazy dog.\","
        + "\"unicode\":\"\\u3041 Men\\u00fa sesi\\u00f3n\",\"int\":65536,\"float\":3.1415926,\"b\":true,\"null\":null}";

    /// <summary>The text the save-form test's object must write.</summary>
    public const string k_syncJson = "{\"0\":3,\"1\":3.14159,\"2\":true,\"3\":{\"0\":345,\"1\":7.89,\"2\":true}}";

    /// <summary>Checks that passed and failed in the last run.</summary>
    public int Passed { get; private set; }

    public int Failed { get; private set; }

    protected override void Start() => RunAll();

    /// <summary>The three tests in their order; each one that throws outside its guarded checks ends the run.</summary>
    public void RunAll()
    {
        Passed = 0;
        Failed = 0;
        try
        {
            RunTest_Json();
            RunTest_Sha256();
            RunTest_SyncData();
        }
        catch (Exception ex)
        {
            Fail("self-test stopped: " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    // ---- JSON ----------------------------------------------------------------------------------

    public void RunTest_Json()
    {
        EngineLog.Log(" ===== START TEST: JSON Encoding =====");
        if (!QoJsonText.TryRead(k_jsonSample, out object? decoded) || decoded is not QoSyncObject.Map root)
        {
            Fail("decode: " + k_failed + "  the sample is no JSON object");
            return;
        }
        var sample = JsonSample.From(root);
        Check("decode int", sample._int == 65536, 65536, sample._int);
        float first = Convert.ToSingle(sample.array[0], CultureInfo.InvariantCulture);
        Check("decode float", first == 1.44f, 1.44f, first);
        Check("decode string", sample.str == "The quick brown fox \"jumps\" over the lazy dog.", "The quick brown fox \"jumps\" over the lazy dog.", sample.str);
        Check("decode unicode", sample.unicode == "ぁ Menú sesión", "ぁ Menú sesión", sample.unicode);
        Check("decode nested int", sample.obj.key2 == 256, 256, sample.obj.key2);

        string reencoded = QoJsonText.Write(root);
        EngineLog.Log(reencoded);
        EngineLog.Log(k_jsonReencoded);
        Check("re-encode json", reencoded == k_jsonReencoded, k_jsonReencoded, reencoded);
        EngineLog.Log(" ===== END TEST: JSON Encoding =====");
    }

    /// <summary>
    /// JSON with bare integer keys, which the save form's reader refuses: a warning says so (a passed line when a
    /// reader takes them). Called by nothing in the game.
    /// </summary>
    public void RunTest_IntKeys()
    {
        EngineLog.Log(" ===== START TEST: JSON Integer Keys =====");
        const string text = "{ 1: [1.44,2,3,\"hello\",15], 2: {\"key1\":\"value1\", \"key2\":256}, 3: \"The quick brown fox \\\"jumps\\\" over the lazy dog \" }";
        if (QoJsonText.TryRead(text, out object? result) && result is QoSyncObject.Map)
        {
            Pass("integer keys");
        }
        else
        {
            EngineLog.Warning("integer keys: the JSON reader does not support integer keys");
        }
        EngineLog.Log(" ===== END TEST: JSON Integer Keys =====");
    }

    // ---- SHA-256 -------------------------------------------------------------------------------

    public void RunTest_Sha256()
    {
        EngineLog.Log(" ===== START TEST: SHA256 Hash =====");
        string expected = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes("123456789")));

        using (var multi = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            multi.AppendData(Encoding.ASCII.GetBytes("123"));
            multi.AppendData(Encoding.ASCII.GetBytes("456"));
            multi.AppendData(Encoding.ASCII.GetBytes("789"));
            string digest = Convert.ToBase64String(multi.GetHashAndReset());
            EngineLog.Log(digest);
            Check("multi-hash", digest == expected, expected, digest);
        }
        using (var single = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            single.AppendData(Encoding.ASCII.GetBytes("123456789"));
            string digest = Convert.ToBase64String(single.GetHashAndReset());
            EngineLog.Log(digest);
            Check("single-hash", digest == expected, expected, digest);
        }
        EngineLog.Log(" ===== END TEST: SHA256 Hash =====");
    }

    // ---- the key-value form --------------------------------------------------------------------

    public void RunTest_SyncData()
    {
        EngineLog.Log(" ===== START TEST: QoSyncData =====");
        var data = new QoSyncObject();
        data.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestInt), (object)3);
        data.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestFloat), (object)3.14159f);
        data.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestBool), (object)true);
        var nested = new QoSyncObject();
        nested.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestInt), (object)345);
        nested.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestFloat), (object)7.89f);
        nested.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestBool), (object)true);
        data.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestNested), nested);

        CheckReads("", data);

        try
        {
            int missing = data.GetInt((int)Test_SyncData.Keys.TestMissing);
            Check("missing value", missing == 0, 0, missing);
        }
        catch (Exception ex)
        {
            Fail("missing value: " + k_failed + "  Exception caught: " + ex.Message);
        }

        Test_SyncData inner = data.GetSyncObjectAs<Test_SyncData>((int)Test_SyncData.Keys.TestNested);
        Check("nested int", inner.GetInt((int)Test_SyncData.Keys.TestInt) == 345, 345, inner.GetInt((int)Test_SyncData.Keys.TestInt));
        Check("nested float", inner.GetFloat((int)Test_SyncData.Keys.TestFloat) == 7.89f, 7.89f, inner.GetFloat((int)Test_SyncData.Keys.TestFloat));
        Check("nested bool", inner.GetBool((int)Test_SyncData.Keys.TestBool), true, inner.GetBool((int)Test_SyncData.Keys.TestBool));

        string json = data.WriteToJson();
        EngineLog.Log(json);
        Check("json encoding", json == k_syncJson, k_syncJson, json);

        var decoded = new Test_SyncData();
        decoded.ReadFromJson(json);
        CheckReads("decoded ", decoded);

        // A key read as a kind it cannot be: the save form converts between numbers, so the nested object
        // asked for as a float is the wrong kind, and the read must fail with an invalid cast.
        try
        {
            float wrong = data.GetFloat((int)Test_SyncData.Keys.TestNested);
            Fail("invalid value: " + k_failed + "  expected=" + nameof(InvalidCastException) + "  result=" + wrong.ToString(CultureInfo.InvariantCulture));
        }
        catch (InvalidCastException ex)
        {
            Pass("invalid value", "  Exception caught: " + ex.Message);
        }
        catch (Exception ex)
        {
            Fail("invalid value: " + k_failed + "  expected=" + nameof(InvalidCastException) + "  result=" + ex.GetType().Name + ": " + ex.Message);
        }
        EngineLog.Log(" ===== END TEST: QoSyncData =====");
    }

    private void CheckReads(string prefix, QoSyncObject data)
    {
        int i = data.GetInt((int)Test_SyncData.Keys.TestInt);
        Check(prefix + "int", i == 3, 3, i);
        float f = data.GetFloat((int)Test_SyncData.Keys.TestFloat);
        Check(prefix + "float", f == 3.14159f, 3.14159f, f);
        bool b = data.GetBool((int)Test_SyncData.Keys.TestBool);
        Check(prefix + "bool", b, true, b);
    }

    // ---- lines ---------------------------------------------------------------------------------

    private void Check(string name, bool ok, object? expected, object? result)
    {
        if (ok)
        {
            Pass(name);
        }
        else
        {
            Fail(name + ": " + k_failed + "  expected=" + Text(expected) + "  result=" + Text(result));
        }
    }

    private void Pass(string name, string detail = "")
    {
        Passed++;
        EngineLog.Log(name + ": " + k_passed + detail);
    }

    private void Fail(string line)
    {
        Failed++;
        EngineLog.Error(line);
    }

    private static string Text(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The decoded sample: each member taken from the decoded map by name.</summary>
    private sealed class JsonSample
    {
        public QoSyncObject.Map root = null!;
        public List<object?> array = null!;
        public Nested obj = null!;
        public string str = "";
        public string unicode = "";
        public int _int;
        public float _float;
        public bool b;

        public sealed class Nested
        {
            public string key1 = "";
            public int key2;
        }

        public static JsonSample From(QoSyncObject.Map root)
        {
            // The nested record goes through its own text, as a typed reader would take it.
            if (!QoJsonText.TryRead(QoJsonText.WriteValue(root["obj"]), out object? objValue) || objValue is not QoSyncObject.Map obj)
            {
                throw new InvalidDataException("the member \"obj\" is no object");
            }
            return new JsonSample
            {
                root = root,
                array = (List<object?>)root["array"]!,
                obj = new Nested { key1 = (string)obj["key1"]!, key2 = checked((int)(long)obj["key2"]!) },
                str = (string)root["str"]!,
                unicode = (string)root["unicode"]!,
                _int = checked((int)(long)root["int"]!),
                _float = (float)(double)root["float"]!,
                b = (bool)root["b"]!,
            };
        }
    }
}

/// <summary>The self-test's key set: five numbered keys, the last one never set.</summary>
public sealed class Test_SyncData : QoSyncObject
{
    public enum Keys
    {
        TestInt = 0,
        TestFloat = 1,
        TestBool = 2,
        TestNested = 3,
        TestMissing = 4,
    }

    /// <summary>The key's decimal text ("0" to "4").</summary>
    public static string GetKey(Keys key) => ((int)key).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A boxing check kept beside the self-test and called by nothing: values boxed in several ways go into a map
/// under the keys 0 to 5 and key 5 is read back. Each run starts from an empty map, so a second run passes too.
/// </summary>
public sealed class Test_Boxing
{
    public sealed class Holder
    {
        public int value;
    }

    public sealed class Sync<T>
    {
        public T? value { get; set; }
    }

    private readonly Holder m_syncFormat = new() { value = 4 };
    private readonly Dictionary<int, object?> m_map = new();

    /// <summary>True when key 5 reads back as the generic holder of 4.</summary>
    public bool RunTest_Boxing(string? argument)
    {
        m_map.Clear();
        m_map.Add(0, 4);
        m_map.Add(1, new Holder { value = 4 });
        m_map.Add(2, m_syncFormat);
        m_map.Add(3, (object)4);
        m_map.Add(4, argument != null ? 4 : (int?)null);
        m_map.Add(5, new Sync<int> { value = 4 });
        return m_map[5] is Sync<int> { value: 4 };
    }
}
